using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Physics;

/// <summary>Ray casts, line casts, sphere overlaps and particle paths against the colliders that take part.</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private int _queryMask;
    private bool _queryTriggers;
    private long _syncEpoch;
    private long _castEpoch = -1;
    private long _castFrame = -1;
    private FramePhase _castPhase;

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> along the ray, within
    /// <paramref name="maxDistance"/>; a collider the ray starts inside is passed through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (_disposed)
        {
            return false;
        }

        if (!IsFinite(origin) || !IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Error($"Physics ray cast from {origin} along {direction} up to {maxDistance} has a non-finite value; it hits nothing");
            return false;
        }

        SyncForQuery();
        return Cast(origin, direction, maxDistance, layerMask, triggers: true, out hit);
    }

    /// <summary>A ray cast on every layer.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, AllLayers, out hit);

    /// <summary>The first collider on a layer of <paramref name="layerMask"/> between two points, seen from <paramref name="start"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!IsFinite(start) || !IsFinite(end))
        {
            Log.Error($"Physics line cast from {start} to {end} has a non-finite point; it hits nothing");
            return false;
        }

        var delta = end - start;
        return Raycast(start, delta, delta.Length(), layerMask, out hit);
    }

    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit) => Linecast(start, end, AllLayers, out hit);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider on a layer of
    /// <paramref name="layerMask"/> that overlaps the sphere, one entry per collider, and returns how many.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, int layerMask, List<Collider> results)
    {
        results.Clear();
        if (_disposed)
        {
            return 0;
        }

        if (!IsFinite(centre) || !float.IsFinite(radius))
        {
            Log.Error($"Physics overlap sphere at {centre} with radius {radius} has a non-finite value; it finds nothing");
            return 0;
        }

        if (radius < 0f)
        {
            return 0;
        }

        SyncForQuery();
        _candidates.Clear();
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        _jitterWorld?.DynamicTree.Query(_candidates, box);
        var sphere = SupportPrimitives.CreateSphere(Math.Max(radius, 1e-4f));
        JVector position = centre;
        var identity = JQuaternion.Identity;
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape { Collider: var collider } || (layerMask & (1 << collider.AppliedLayer)) == 0)
            {
                continue;
            }

            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var bodyPosition = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, position, bodyPosition))
            {
                results.Add(collider);
            }
        }

        _candidates.Clear();
        return results.Count;
    }

    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results) => OverlapSphere(centre, radius, AllLayers, results);

    /// <summary>
    /// A particle's path through one step (<see cref="IParticleCollisionWorld"/>): like a line cast,
    /// but trigger volumes are never struck, and the struck object is the body's object (the
    /// collider's own without a body). The particle pass casts many paths with no game code in
    /// between, so the world is synced once per step for all of them.
    /// </summary>
    public bool CastSegment(Vector3 from, Vector3 to, int layerMask, out ParticleCastHit hit)
    {
        hit = default;
        if (_disposed || !IsFinite(from) || !IsFinite(to))
        {
            return false;
        }

        var frame = Runtime.Clock.FrameCount;
        if (_castEpoch != _syncEpoch || _castFrame != frame || _castPhase != Runtime.Phase)
        {
            SyncForQuery();
            _castEpoch = _syncEpoch;
            _castFrame = frame;
            _castPhase = Runtime.Phase;
        }

        var delta = to - from;
        if (!Cast(from, delta, delta.Length(), layerMask, triggers: false, out var found))
        {
            return false;
        }

        var struck = found.Rigidbody?.SceneObject ?? found.SceneObject;
        hit = new ParticleCastHit(struck, found.Point, found.Normal, found.Distance);
        return true;
    }

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (length < 1e-9f || !(maxDistance > 0f))
        {
            return false;
        }

        var unit = direction / length;
        _queryMask = layerMask;
        _queryTriggers = triggers;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (_jitterWorld is null)
        {
            return false;
        }

        var found = float.IsPositiveInfinity(maxDistance)
            ? _jitterWorld.DynamicTree.RayCast(origin, unit, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _jitterWorld.DynamicTree.RayCast(origin, unit, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape { Collider: var collider })
        {
            return false;
        }

        hit = new RaycastHit
        {
            Point = origin + (unit * lambda),
            Normal = normal,
            Distance = lambda,
            Collider = collider,
            Rigidbody = collider.AttachedRigidbody,
        };
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Collider: var c } && (_queryMask & (1 << c.AppliedLayer)) != 0 && (_queryTriggers || !c.AppliedTrigger);

    // Jitter reports a ray that starts inside a shape as a hit at 0 with no normal; skip it and go on.
    private static bool RayPost(DynamicTree.RayCastResult result) =>
        result.Lambda > 0f || result.Normal.LengthSquared() > 1e-12f;
}
