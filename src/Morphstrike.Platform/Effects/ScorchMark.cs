using System.Numerics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Effects;

/// <summary>
/// On a blast: when the blast shows (is spawned), it looks straight down for the ground within
/// <see cref="reach"/> and lays a scorch mark there (<see cref="ScorchMarks"/>). Bodies (cars, barrels,
/// soldiers, loose parts) and trigger volumes are looked through, so the mark lands on the street
/// under a wreck, not on its roof; a blast in the air or over the sea leaves none.
/// </summary>
public sealed class ScorchMark : Component
{
    /// <summary>How many bodies and volumes a look may pass through before it gives up.</summary>
    private const int MaxPassThrough = 6;

    public float radius = 2f;

    /// <summary>Seconds the mark stays, fading over the last part of it.</summary>
    public float lifetime = 25f;

    /// <summary>How far below the blast the ground may be, in units.</summary>
    public float reach = 4f;

    /// <summary>The layers that count as ground (bit n for layer n).</summary>
    public int groundLayers = -1;

    /// <summary>The mark this blast left, while it is on the ground; for tests.</summary>
    [NotAuthored]
    public SceneObject? left;

    /// <summary>Where straight below <paramref name="from"/>, within <paramref name="reach"/>, the first solid surface without a body is.</summary>
    public static bool FindGround(PhysicsWorld world, Vector3 from, float reach, int layers, out RaycastHit ground)
    {
        var origin = from + new Vector3(0f, 0.25f, 0f);
        var left = reach + 0.25f;
        for (var i = 0; i <= MaxPassThrough && left > 0f; i++)
        {
            if (!world.Raycast(origin, -Vector3.UnitY, left, layers, out ground))
            {
                return false;
            }

            if (ground.Rigidbody is null && !ground.Collider.isTrigger)
            {
                return true;
            }

            var step = ground.Distance + 0.02f;
            origin.Y -= step;
            left -= step;
        }

        ground = default;
        return false;
    }

    protected internal override void OnEnabled()
    {
        left = null;
        if (Runtime is not { } runtime || !FindGround(PhysicsWorld.For(runtime), Transform.Position, reach, groundLayers, out var ground))
        {
            return;
        }

        left = ScorchMarks.For(runtime).Place(ground.Point, ground.Normal, radius, lifetime);
    }
}
