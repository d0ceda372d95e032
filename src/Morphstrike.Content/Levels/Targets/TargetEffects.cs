using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Platform.Animation;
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

    /// <summary>A blast's smoke: dark, a little lighter than the fire's soot so it reads against the street.</summary>
    public static readonly Color BlastSmoke = Color.FromHex("#3d3935");

    /// <summary>Seconds a blast's scorch mark stays on the ground.</summary>
    public const float ScorchSeconds = 24f;

    /// <summary>The most particles one blast of scale 1 holds at once, all its parts together.</summary>
    public const int BlastParticleCap = 160;

    public static readonly Color Debris = Color.FromHex("#35302b");

    /// <summary>
    /// An explosion template, stood upright when it shows: a white-hot flash, a fireball that swells from
    /// yellow through orange to red and fades, dark smoke that rises and spreads as it thins, chunks of
    /// debris thrown up that fall back under gravity, yellow sparks, a scorch mark on the ground below,
    /// and its boom. Every part fits inside the two seconds the game keeps a blast.
    /// </summary>
    public static SceneObject Explosion(SceneBuilder b, string name, AudioClip? boom, float scale)
    {
        var blast = b.Template(name);
        blast.Add<Upright>();
        Part(blast, "Flash", Vector3.Zero, Vector3.Zero).Add<ParticleSystem>(p =>
        {
            OneShot(p, duration: 0.1f, count: 2, lifetime: 0.16f, speed: 0f, size: 5.5f * scale, Color.FromHex("#fff6d8"), angle: 0f);
            p.sizeOverLifetime = Grow(0.5f, 1f);
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Color.White), new GradientKey(1f, Color.White with { A = 0f }));
            p.additive = true;
            p.maxParticles = 2;
        });
        Part(blast, "Fireball", new Vector3(0f, 0.3f * scale, 0f), new Vector3(-90f, 0f, 0f)).Add<ParticleSystem>(p =>
        {
            OneShot(p, duration: 0.15f, count: (int)(22 * scale) + 6, lifetime: 0.75f, speed: 5.5f * scale, size: 1.5f * scale, Flame, angle: 120f);
            p.bursts.Add(new ParticleBurst(0.08f, (int)(10 * scale) + 3));
            p.shapeRadius = 0.5f * scale;
            p.damping = 3.5f;
            p.gravityModifier = -0.25f;
            p.sizeJitter = 0.35f;
            p.sizeOverLifetime = Grow(0.55f, 1.9f);
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Core with { A = 0.85f }), new GradientKey(0.25f, Flame with { A = 0.75f }), new GradientKey(0.65f, Ember with { A = 0.5f }), new GradientKey(1f, Ember with { A = 0f }));
            p.additive = true;
            p.maxParticles = 50;
        });
        Part(blast, "Smoke", new Vector3(0f, 0.6f * scale, 0f), new Vector3(-90f, 0f, 0f)).Add<ParticleSystem>(p =>
        {
            OneShot(p, duration: 0.45f, count: (int)(10 * scale) + 3, lifetime: 1.45f, speed: 3.2f * scale, size: 1.7f * scale, BlastSmoke, angle: 70f);
            p.rateOverTime = 30f * scale;
            p.shapeRadius = 0.7f * scale;
            p.damping = 2.2f;
            p.gravityModifier = -0.32f;
            p.sizeJitter = 0.3f;
            p.sizeOverLifetime = Grow(0.7f, 2.4f);
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Color.White with { A = 0f }), new GradientKey(0.1f, Color.White with { A = 0.62f }), new GradientKey(0.55f, Color.FromHex("#d8d4d0") with { A = 0.45f }), new GradientKey(1f, Color.FromHex("#e8e4e0") with { A = 0f }));
            p.maxParticles = 40;
        });
        Part(blast, "Debris", new Vector3(0f, 0.4f, 0f), new Vector3(-90f, 0f, 0f)).Add<ParticleSystem>(p =>
        {
            OneShot(p, duration: 0.1f, count: (int)(14 * scale) + 4, lifetime: 1.5f, speed: 10f * scale, size: 0.42f * scale, Debris, angle: 55f);
            p.look = ParticleLook.Chunk;
            p.gravityModifier = 1.6f;
            p.damping = 0.4f;
            p.sizeJitter = 0.5f;
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Color.FromHex("#ffb060")), new GradientKey(0.12f, Color.White), new GradientKey(0.75f, Color.White), new GradientKey(1f, Color.White with { A = 0f }));
            p.maxParticles = 30;
        });
        Part(blast, "BlastSparks", new Vector3(0f, 0.3f, 0f), new Vector3(-90f, 0f, 0f)).Add<ParticleSystem>(p =>
        {
            OneShot(p, duration: 0.1f, count: (int)(18 * scale) + 4, lifetime: 0.6f, speed: 14f * scale, size: 0.14f, Color.FromHex("#fff0a0"), angle: 80f);
            p.look = ParticleLook.Streak;
            p.stretch = 0.05f;
            p.additive = true;
            p.gravityModifier = 1.2f;
            p.damping = 1.2f;
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Color.White), new GradientKey(0.7f, Color.FromHex("#ffc040")), new GradientKey(1f, Color.FromHex("#ff8020") with { A = 0f }));
            p.maxParticles = 30;
        });
        blast.Add<ScorchMark>(m =>
        {
            m.radius = 2.3f * scale;
            m.lifetime = ScorchSeconds;
            m.reach = 3f + (2f * scale);
            m.groundLayers = LevelLayers.AimMask;
        });
        if (boom is not null)
        {
            blast.Add<AudioSource>(a =>
            {
                a.clip = boom;
                a.spatial = true;
                a.volume = 0.35f * scale;
                a.playWhenEnabled = true;
            });
        }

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

    /// <summary>Yellow sparks that one burst throws, as short glowing streaks that fall; replayed where a particle gun strikes.</summary>
    public static ParticleSystem Sparks(SceneObject parent, int count, bool playOnAwake = true)
    {
        var sparks = new SceneObject("Sparks");
        sparks.SetParent(parent, keepWorldPose: false);
        return Burst(sparks, count, duration: 0.3f, lifetime: 0.35f, speed: 6f, size: 0.09f, Color.FromHex("#fff3a0"), angle: 80f, p =>
        {
            p.playOnAwake = playOnAwake;
            p.gravityModifier = 1f;
            p.maxParticles = 4 * count;
            p.look = ParticleLook.Streak;
            p.stretch = 0.035f;
            p.additive = true;
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Color.White), new GradientKey(1f, Color.FromHex("#ffb030") with { A = 0f }));
        });
    }

    /// <summary>
    /// Where a gun's bullets strike anything solid: a spray of yellow sparks, one object moved to each
    /// hit and replayed. The object stays with the gun; its particles fly in the world.
    /// </summary>
    public static SceneObject BulletHit(SceneObject parent, string name)
    {
        var hit = new SceneObject(name);
        hit.SetParent(parent, keepWorldPose: false);
        var sparks = Sparks(hit, 9, playOnAwake: false);
        sparks.shapeAngle = 180f;
        return hit;
    }

    /// <summary>
    /// A ring of dust thrown out along the ground each time <paramref name="obj"/> shows (its forward must
    /// point up): puffs leave a circle round the feet, roll outwards, slow, swell and settle.
    /// </summary>
    public static SceneObject DustRing(SceneObject obj, Color dust)
    {
        Burst(obj, 40, duration: 0.3f, lifetime: 0.95f, speed: 8f, size: 0.9f, dust, angle: 14f, p =>
        {
            p.shape = ParticleShape.Ring;
            p.shapeRadius = 0.9f;
            p.bursts.Add(new ParticleBurst(0.06f, 16));
            p.damping = 3.2f;
            p.gravityModifier = -0.04f;
            p.sizeJitter = 0.35f;
            p.sizeOverLifetime = Grow(0.6f, 2.4f);
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Color.White with { A = 0.85f }), new GradientKey(0.55f, Color.White with { A = 0.55f }), new GradientKey(1f, Color.White with { A = 0f }));
            p.maxParticles = 60;
        });
        return obj;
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

    /// <summary>A missile's exhaust: a short glowing flame at the tail and a grey trail that swells, drifts up and thins behind it.</summary>
    public static void Trail(SceneObject parent, Vector3 position)
    {
        var trail = new SceneObject("SmokeTrail");
        trail.SetParent(parent, keepWorldPose: false);
        trail.Transform.LocalPosition = position;
        trail.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        trail.Add<ParticleSystem>(p =>
        {
            p.rateOverTime = 45f;
            p.startSpeed = 0.8f;
            p.startLifetime = 1f;
            p.startSize = 0.4f;
            p.startColor = Color.FromHex("#c8c4bc");
            p.damping = 2f;
            p.gravityModifier = -0.05f;
            p.sizeJitter = 0.25f;
            p.sizeOverLifetime = Grow(0.6f, 2.6f);
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Color.FromHex("#f0ece4") with { A = 0.85f }), new GradientKey(0.5f, Color.FromHex("#b8b4ac") with { A = 0.5f }), new GradientKey(1f, Color.FromHex("#8a8680") with { A = 0f }));
            p.shapeAngle = 8f;
            p.maxParticles = 60;
        });
        var flame = new SceneObject("Exhaust");
        flame.SetParent(trail, keepWorldPose: false);
        flame.Add<ParticleSystem>(p =>
        {
            p.rateOverTime = 40f;
            p.startSpeed = 3f;
            p.startLifetime = 0.1f;
            p.startSize = 0.55f;
            p.startColor = Flame;
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Core), new GradientKey(1f, Ember with { A = 0f }));
            p.shapeAngle = 5f;
            p.additive = true;
            p.maxParticles = 8;
        });
    }

    /// <summary>A size over life from <paramref name="from"/> to <paramref name="to"/> times the start size, easing out.</summary>
    public static Curve<float> Grow(float from, float to) =>
        new(CurveInterpolation.Smooth, new CurveKey<float>(0f, from), new CurveKey<float>(0.35f, from + ((to - from) * 0.7f)), new CurveKey<float>(1f, to));

    private static SceneObject Part(SceneObject parent, string name, Vector3 at, Vector3 euler)
    {
        var part = new SceneObject(name);
        part.SetParent(parent, keepWorldPose: false);
        part.Transform.LocalPosition = at;
        part.Transform.LocalRotation = Rotation.Euler(euler.X, euler.Y, euler.Z);
        return part;
    }

    private static void OneShot(ParticleSystem p, float duration, int count, float lifetime, float speed, float size, Color color, float angle)
    {
        p.looping = false;
        p.duration = duration;
        p.rateOverTime = 0f;
        p.bursts.Add(new ParticleBurst(0f, count));
        p.startLifetime = lifetime;
        p.startSpeed = speed;
        p.startSize = size;
        p.startColor = color;
        p.shapeAngle = angle;
    }
}
