using Jitter2.Collision;

namespace Morphstrike.Platform.Physics;

/// <summary>
/// Decides which shape pairs may form contacts: never a trigger, and only layers that the layer
/// matrix lets collide. It reads values the physics world changes only between steps. The world
/// installs it only while there is something to keep apart (a trigger, an ignored layer pair).
/// </summary>
internal sealed class ColliderPairFilter : IBroadPhaseFilter
{
    private readonly uint[] _collides;

    public ColliderPairFilter(uint[] collides) => _collides = collides;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }

        var ca = a.Collider;
        var cb = b.Collider;
        return !ca.AppliedTrigger && !cb.AppliedTrigger && (_collides[ca.AppliedLayer] & (1u << cb.AppliedLayer)) != 0;
    }
}
