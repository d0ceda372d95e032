using System.Numerics;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels.Targets;

/// <summary>
/// The fight's effects, all particles: explosions as an orange-yellow burst under dark smoke, impact
/// puffs, the fire inside a blown barrel, a dragon's fire breath, smoke trails and yellow hit sparks.
/// </summary>
public static class TargetEffects
{
    public static readonly Color Flame = Color.FromHex("#ffb020");
    public static readonly Color Core = Color.FromHex("#fff08a");
    public static readonly Color Ember = Color.FromHex("#e2461e");
    public static readonly Color Smoke = Color.FromHex("#2b2926");

    /// <summary>An explosion template: a fast burst fading from yellow to red and a slow column of dark smoke, with its boom.</summary>
    public static SceneObject Explosion(SceneBuilder b, string name, AudioClip? boom, float scale)
    {
        var blast = b.Template(name);
        blast.Add<ParticleSystem>(p =>
        {
            p.looping = false;
            p.duration = 0.4f;
            p.rateOverTime = 0f;
            p.bursts.Add(new ParticleBurst(0f, (int)(36 * scale) + 6));
            p.startSpeed = 8f * scale;
            p.startLifetime = 0.7f;
            p.startSize = 1.6f * scale;
            p.startColor = Flame;
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Core), new GradientKey(0.4f, Flame), new GradientKey(1f, Ember with { A = 0f }));
            p.shapeAngle = 90f;
            p.shapeRadius = 0.4f * scale;
            p.maxParticles = 80;
        });
        var smoke = new SceneObject("Smoke");
        smoke.SetParent(blast, keepWorldPose: false);
        smoke.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        smoke.Add<ParticleSystem>(p =>
        {
            p.looping = false;
            p.duration = 0.8f;
            p.rateOverTime = 18f * scale;
            p.bursts.Add(new ParticleBurst(0f, (int)(12 * scale) + 2));
            p.startSpeed = 2.5f * scale;
            p.startLifetime = 1.6f;
            p.startSize = 2.4f * scale;
            p.startColor = Smoke;
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Smoke), new GradientKey(1f, Smoke with { A = 0f }));
            p.gravityModifier = -0.15f;
            p.shapeAngle = 35f;
            p.shapeRadius = 0.6f * scale;
            p.maxParticles = 60;
        });
        blast.Add<AudioSource>(a =>
        {
            a.clip = boom;
            a.spatial = true;
            a.volume = 0.35f * scale;
            a.playWhenEnabled = true;
        });
        return blast;
    }

    /// <summary>A missile's impact: a small flash with sparks and a boom; the burst that throws bodies is the missile's own.</summary>
    public static SceneObject Impact(SceneBuilder b, string name, AudioClip? boom)
    {
        var impact = Explosion(b, name, boom, 0.6f);
        Sparks(impact, 16);
        return impact;
    }

    /// <summary>
    /// Makes <paramref name="obj"/> a one-shot burst: <paramref name="count"/> particles thrown at once
    /// into a cone of <paramref name="angle"/> degrees, and nothing after. <paramref name="more"/> sets
    /// whatever else a burst needs (gravity, a cap, not playing on show).
    /// </summary>
    public static ParticleSystem Burst(SceneObject obj, int count, float duration, float lifetime, float speed, float size, Color color, float angle, Action<ParticleSystem>? more = null) =>
        obj.Add<ParticleSystem>(p =>
        {
            p.looping = false;
            p.duration = duration;
            p.startLifetime = lifetime;
            p.startSpeed = speed;
            p.startSize = size;
            p.startColor = color;
            p.rateOverTime = 0f;
            p.shapeAngle = angle;
            p.bursts.Add(new ParticleBurst(0f, count));
            more?.Invoke(p);
        });

    /// <summary>Yellow sparks that one burst throws; replayed where a particle gun strikes.</summary>
    public static ParticleSystem Sparks(SceneObject parent, int count, bool playOnAwake = true)
    {
        var sparks = new SceneObject("Sparks");
        sparks.SetParent(parent, keepWorldPose: false);
        return Burst(sparks, count, duration: 0.3f, lifetime: 0.4f, speed: 5f, size: 0.16f, Color.FromHex("#fff3a0"), angle: 80f, p =>
        {
            p.playOnAwake = playOnAwake;
            p.gravityModifier = 1f;
            p.maxParticles = 4 * count;
        });
    }

    /// <summary>A fire that burns while its object is shown: flames rising and a thin smoke.</summary>
    public static SceneObject Fire(SceneObject parent, string name, Vector3 position, float size)
    {
        var fire = new SceneObject(name);
        fire.SetParent(parent, keepWorldPose: false);
        fire.Transform.LocalPosition = position;
        fire.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        fire.Add<ParticleSystem>(p =>
        {
            p.rateOverTime = 30f;
            p.startSpeed = 2.2f * size;
            p.startLifetime = 0.7f;
            p.startSize = 0.9f * size;
            p.startColor = Flame;
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Core), new GradientKey(0.5f, Flame), new GradientKey(1f, Smoke with { A = 0f }));
            p.shapeAngle = 15f;
            p.shapeRadius = 0.35f * size;
            p.maxParticles = 60;
        });
        return fire;
    }

    /// <summary>A grey trail behind a flying missile, left in the world as it flies on.</summary>
    public static void Trail(SceneObject parent, Vector3 position)
    {
        var trail = new SceneObject("SmokeTrail");
        trail.SetParent(parent, keepWorldPose: false);
        trail.Transform.LocalPosition = position;
        trail.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        trail.Add<ParticleSystem>(p =>
        {
            p.rateOverTime = 40f;
            p.startSpeed = 0.6f;
            p.startLifetime = 0.8f;
            p.startSize = 0.45f;
            p.startColor = Color.FromHex("#c8c4bc");
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Color.FromHex("#f0ece4")), new GradientKey(1f, Color.FromHex("#8a8680") with { A = 0f }));
            p.shapeAngle = 8f;
            p.maxParticles = 60;
        });
    }
}
