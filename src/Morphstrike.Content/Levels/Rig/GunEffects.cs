using System.Numerics;
using Morphstrike.Content.Levels.Targets;
using Morphstrike.Game.Combat;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels.Rig;

/// <summary>
/// What every particle gun of the player shows: its bullets as bright streaks along their flight, a
/// muzzle flash at the emitter for a few frames per shot, and yellow sparks where the bullets strike.
/// The flash and the sparks are made once with the gun and reused, never spawned.
/// </summary>
public static class GunEffects
{
    public const string FlashName = "ShotFlash";
    public const string HitName = "BulletHit";

    /// <summary>Seconds of flight each tracer streak shows behind its bullet.</summary>
    public const float TracerStretch = 0.07f;

    /// <summary>Frames a muzzle flash shows per shot, the shot's own frame included.</summary>
    public const int FlashFrames = 3;

    /// <summary>The glow the flashes of one rig share; its name must be its own in the scene.</summary>
    public static Material FlashMaterial(string name) => new() { name = name, color = new Color(1f, 0.93f, 0.62f, 0.92f), glow = 1f };

    /// <summary>Makes the emitter's bullets tracers: additive streaks along the velocity, each throwing up a little white water where it goes into the sea.</summary>
    public static void Tracers(ParticleSystem p)
    {
        p.look = ParticleLook.Streak;
        p.stretch = TracerStretch;
        p.additive = true;
        p.splashOnWater = true;
    }

    /// <summary>
    /// Puts a flash just ahead of the emitter (child 1, after the tracer marker) and the component that
    /// shows it for <see cref="FlashFrames"/> frames whenever the emitter lets a shot go.
    /// </summary>
    public static MuzzleFlash Flash(SceneObject emitter, Material glow, float size)
    {
        var flash = new SceneObject(FlashName);
        flash.SetParent(emitter, keepWorldPose: false);
        flash.Transform.LocalPosition = new Vector3(0f, 0f, 0.12f * size);

        // A hot round core, a flame cone along the barrel and a four-point star across it.
        Glow(flash, "Core", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.34f, 0.34f, 0.4f) * size, Vector3.Zero, glow);
        Glow(flash, "Flame", PrimitiveShape.Cone, new Vector3(0f, 0f, 0.28f * size), new Vector3(0.26f, 0.42f, 0.26f) * size, new Vector3(90f, 0f, 0f), glow);
        Glow(flash, "StarA", PrimitiveShape.Cube, new Vector3(0f, 0f, 0.08f * size), new Vector3(0.8f, 0.08f, 0.08f) * size, Vector3.Zero, glow);
        Glow(flash, "StarB", PrimitiveShape.Cube, new Vector3(0f, 0f, 0.08f * size), new Vector3(0.08f, 0.8f, 0.08f) * size, Vector3.Zero, glow);
        flash.SetActive(false);

        var component = emitter.AddComponent<MuzzleFlash>();
        component.gun = emitter.GetComponent<ParticleSystem>();
        component.flash = flash;
        component.flashFrames = FlashFrames;
        return component;
    }

    /// <summary>Sparks replayed where the gun's bullets strike anything solid.</summary>
    public static void HitSparks(SceneObject emitter, BulletScript script) =>
        script.hitEffect = TargetEffects.BulletHit(emitter, HitName);

    private static void Glow(SceneObject parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Vector3 euler, Material glow)
    {
        var part = new SceneObject(name);
        part.SetParent(parent, keepWorldPose: false);
        part.Transform.LocalPosition = at;
        part.Transform.LocalRotation = Rotation.Euler(euler);
        part.Transform.LocalScale = size;
        part.Add<MeshRenderer>(r =>
        {
            r.shape = shape;
            r.material = glow;
            r.color = glow.color;
            r.castsShadow = false;
        });
    }
}
