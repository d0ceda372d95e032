using Morphstrike.Game.Enemies;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Combat;

/// <summary>
/// The blasts a level can set off, each made once while the level opens: a soldier's, a car's, a
/// dragon's and the player's death blasts, and the impacts of the missiles, bombs and bazooka shells
/// fired in it. One copy of each is parked with its particle buffers sized, its sound made and the
/// scene's scorch decals built, so the first kill of each kind takes it as every later kill takes a
/// parked one, instead of copying the template and making its sound mid-fight.
/// </summary>
public static class BlastPrewarm
{
    /// <summary>Parks a copy of every blast the objects of the runtime (shown or hidden) can spawn; returns how many it made.</summary>
    public static int Run(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var blasts = Blasts(runtime.Roots);
        var made = 0;
        foreach (var blast in blasts)
        {
            if (runtime.Prewarm(blast) is not { } copy)
            {
                continue;
            }

            ParticleSystem.PrepareAll(copy);
            foreach (var sound in copy.GetComponentsInChildren<AudioSource>())
            {
                sound.clip?.Prepare();
            }

            if (copy.GetComponentInChildren<ScorchMark>() is not null)
            {
                ScorchMarks.For(runtime).Prepare();
            }

            made++;
        }

        return made;
    }

    /// <summary>The distinct blast templates that components under <paramref name="roots"/> spawn, in the order first met.</summary>
    public static List<SceneObject> Blasts(IEnumerable<SceneObject> roots)
    {
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var blasts = new List<SceneObject>();
        void Add(SceneObject? blast)
        {
            if (blast is not null && seen.Add(blast))
            {
                blasts.Add(blast);
            }
        }

        foreach (var root in roots)
        {
            foreach (var component in root.GetComponentsInChildren<Component>())
            {
                Add(BlastOf(component));
                Impacts(ProjectileOf(component), Add);
                if (component is VLM_PlayerController robot)
                {
                    Impacts(robot.bomb, Add);
                }
            }
        }

        return blasts;
    }

    private static SceneObject? BlastOf(Component component) => component switch
    {
        EnemyShooter e => e.blast,
        CarDamage c => c.blast,
        DragonHealth d => d.blast,
        EnableExpolosion x => x.Explosion,
        GameManager g => g.blast,
        MissileMover m => m.collisionEffect,
        _ => null,
    };

    private static void Impacts(SceneObject? projectile, Action<SceneObject?> add)
    {
        if (projectile is null)
        {
            return;
        }

        foreach (var mover in projectile.GetComponentsInChildren<MissileMover>())
        {
            add(mover.collisionEffect);
        }
    }

    /// <summary>A template of something fired that bursts where it strikes.</summary>
    private static SceneObject? ProjectileOf(Component component) => component switch
    {
        PlayerController p => p.missile,
        DragonWithBazooka d => d.bazooka,
        EnemyShooter e => e.bullet,
        _ => null,
    };
}
