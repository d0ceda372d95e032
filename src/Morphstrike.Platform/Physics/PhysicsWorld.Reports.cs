using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Physics;

/// <summary>Trigger overlaps and solid contact starts, worked out each step and delivered after it.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<ContactReport> _contactReports = new();
    private readonly List<TriggerReport> _triggerReports = new();
    // This pass's pairs and the last pass's, in the order of their keys (the two lists swap after
    // each pass); where each of the last pass's pairs stands in its list, by key. A pair carries
    // its pose, which is large, so the pairs are put in order through their keys.
    private List<TriggerPair> _pairs = new();
    private List<TriggerPair> _previousPairs = new();
    private List<TriggerPair> _sortedPairs = new();
    private readonly List<(long Key, int Index)> _pairOrder = new();
    private readonly HashSet<long> _pairKeys = new();
    private readonly Dictionary<long, int> _previousIndex = new();
    private readonly List<IDynamicTreeProxy> _triggerCandidates = new();

    /// <summary>Bodies whose pose or shapes changed since the last trigger pass.</summary>
    private readonly List<PhysicsBody> _triggerMoved = new();
    private bool _redoTriggerPairs = true;
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _onBroadPhasePair;

    /// <summary>Every trigger pass searches every pair, as after a change (for tests that hold the quicker passes against it).</summary>
    internal bool SearchAllTriggerPairs { get; set; }

    /// <summary>Trigger passes that searched only around moved bodies, or kept every pair as it was (for diagnostics and tests).</summary>
    internal long TriggerPassesOverMoves { get; private set; }

    /// <summary>Those of them that went through the broad phase's pairs (for diagnostics and tests).</summary>
    internal long TriggerPassesThroughBroadPhase { get; private set; }
    private readonly Collision _collision = new();

    /// <summary>
    /// Called by Jitter inside the step when a shape pair starts touching. Only the first body of
    /// the pair records it, so each contact is reported once; the points are copied now because
    /// Jitter recycles the arbiter.
    /// </summary>
    private void OnBeginCollide(PhysicsBody me, Arbiter arbiter)
    {
        if (arbiter.Body1 != me.Jitter || !FindColliders(arbiter, out var a, out var b))
        {
            return;
        }

        ref var data = ref arbiter.Handle.Data;
        data.Friction = PhysicsMaterial.CombineFriction(a.AppliedFriction, b.AppliedFriction);
        data.Restitution = PhysicsMaterial.CombineBounciness(a.AppliedBounciness, b.AppliedBounciness);

        var report = new ContactReport
        {
            A = a,
            B = b,
            VelocityA = arbiter.Body1.Velocity,
            VelocityB = arbiter.Body2.Velocity,
        };
        Vector3 origin = arbiter.Body1.Position;
        var mask = data.UsageMask;
        if ((mask & 1u) != 0)
        {
            AddPoint(ref report, origin, data.Contact0);
        }

        if ((mask & 2u) != 0)
        {
            AddPoint(ref report, origin, data.Contact1);
        }

        if ((mask & 4u) != 0)
        {
            AddPoint(ref report, origin, data.Contact2);
        }

        if ((mask & 8u) != 0)
        {
            AddPoint(ref report, origin, data.Contact3);
        }

        _contactReports.Add(report);
    }

    private static void AddPoint(ref ContactReport report, Vector3 origin, in ContactData.Contact contact)
    {
        if (report.Count == 0)
        {
            report.Normal = contact.Normal;
        }

        report.Add(origin + (Vector3)contact.RelativePosition1);
    }

    /// <summary>The colliders of an arbiter's two shapes, in body order.</summary>
    private static bool FindColliders(Arbiter arbiter, out Collider a, out Collider b)
    {
        var key = arbiter.Handle.Data.Key;
        var first = FindShape(arbiter.Body1, key.Key1) ?? FindShape(arbiter.Body1, key.Key2);
        var second = FindShape(arbiter.Body2, key.Key2) ?? FindShape(arbiter.Body2, key.Key1);
        a = first!;
        b = second!;
        return first is not null && second is not null;

        static Collider? FindShape(RigidBody body, ulong id)
        {
            var shapes = body.Shapes;
            for (var i = 0; i < shapes.Count; i++)
            {
                if (shapes[i].ShapeId == id && shapes[i] is IColliderShape s)
                {
                    return s.Collider;
                }
            }

            return null;
        }
    }

    /// <summary>The colliders that are triggers now, in the order of all colliders.</summary>
    private List<Collider> Triggers()
    {
        if (_triggersDirty)
        {
            _triggersDirty = false;
            _triggerColliders.Clear();
            foreach (var c in _colliders)
            {
                if (c.AppliedTrigger)
                {
                    _triggerColliders.Add(c);
                }
            }
        }

        return _triggerColliders;
    }

    /// <summary>A body's pose or shapes changed: the next trigger pass looks for its colliders' pairs afresh.</summary>
    private void MovedForTriggers(PhysicsBody body)
    {
        if (!body.TriggerMoved)
        {
            body.TriggerMoved = true;
            _triggerMoved.Add(body);
        }
    }

    /// <summary>What may pair changed (colliders came or went, a shape, a layer, a trigger flag, the layer matrix): the next trigger pass starts from scratch.</summary>
    private void RedoTriggerPairs() => _redoTriggerPairs = true;

    /// <summary>
    /// Finds every trigger pair overlapping now and turns the difference with the last step into
    /// reports, in the order of their colliders' ids. A pair can only change when one of its sides
    /// moved, so when nothing was added, removed or changed since the last pass, the pairs of
    /// bodies that did not move (asleep, static, kinematic at rest) stay as they were, and only the
    /// pairs of the bodies that moved are looked for; with nothing moved at all, every pair simply
    /// stays. Otherwise, or when the triggers are fewer than what moved, every trigger pair is
    /// searched for.
    /// </summary>
    private void DetectTriggers()
    {
        _redoTriggerPairs |= SearchAllTriggerPairs;
        if (!_redoTriggerPairs && _triggerMoved.Count == 0)
        {
            TriggerPassesOverMoves++;
            foreach (ref readonly var pair in CollectionsMarshal.AsSpan(_previousPairs))
            {
                _triggerReports.Add(new TriggerReport(TriggerPhase.Staying, pair.A, pair.B));
            }

            return;
        }

        var triggers = Triggers();
        var movedColliders = 0;
        foreach (var body in _triggerMoved)
        {
            movedColliders += body.Colliders.Count;
        }

        _pairs.Clear();
        _pairKeys.Clear();
        var (slots, held) = Jitter.DynamicTree.HashSetInfo;
        var broadPhasePass = SearchesPerBroadPhasePass(slots, held);
        if (_redoTriggerPairs || triggers.Count <= Math.Min(movedColliders, broadPhasePass))
        {
            FindAllTriggerPairs(triggers);
        }
        else
        {
            TriggerPassesOverMoves++;
            FindMovedTriggerPairs(movedColliders > broadPhasePass);
        }

        _redoTriggerPairs = false;
        foreach (var body in _triggerMoved)
        {
            body.TriggerMoved = false;
        }

        _triggerMoved.Clear();
        _triggerCandidates.Clear();
        SortPairs();
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        for (var i = 0; i < pairs.Length; i++)
        {
            ref readonly var pair = ref pairs[i];
            var phase = _previousIndex.ContainsKey(pair.Key) ? TriggerPhase.Staying : TriggerPhase.Entered;
            _triggerReports.Add(new TriggerReport(phase, pair.A, pair.B));
        }

        var previous = CollectionsMarshal.AsSpan(_previousPairs);
        for (var i = 0; i < previous.Length; i++)
        {
            // A pair whose collider left the physics ends silently, and so does one whose collider
            // has since come back as a new copy (a new id).
            ref readonly var pair = ref previous[i];
            if (!_pairKeys.Contains(pair.Key) && pair.A.Shape is not null && pair.B.Shape is not null && PairKey(pair.A, pair.B) == pair.Key)
            {
                _triggerReports.Add(new TriggerReport(TriggerPhase.Exited, pair.A, pair.B));
            }
        }

        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        _pairs.Clear();
        _previousIndex.Clear();
        for (var i = 0; i < pairs.Length; i++)
        {
            _previousIndex[pairs[i].Key] = i;
        }
    }

    /// <summary>Puts this pass's pairs in the order of their keys, sorting only when they are not in it already (the pairs kept from the last pass are).</summary>
    private void SortPairs()
    {
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        var sorted = true;
        for (var i = 1; i < pairs.Length && sorted; i++)
        {
            sorted = pairs[i - 1].Key < pairs[i].Key;
        }

        if (sorted)
        {
            return;
        }

        _pairOrder.Clear();
        for (var i = 0; i < pairs.Length; i++)
        {
            _pairOrder.Add((pairs[i].Key, i));
        }

        _pairOrder.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        _sortedPairs.Clear();
        foreach (var (_, index) in _pairOrder)
        {
            _sortedPairs.Add(pairs[index]);
        }

        (_pairs, _sortedPairs) = (_sortedPairs, _pairs);
        _sortedPairs.Clear();
    }

    /// <summary>
    /// Every trigger pair. A static trigger can only pair with a collider on a body, so when the
    /// bodies have fewer colliders than there are static triggers (a level's many markers and
    /// volumes), the bodies' colliders look for the static triggers around them instead of each
    /// trigger looking for bodies; either way the same pairs are found.
    /// </summary>
    private void FindAllTriggerPairs(List<Collider> triggers)
    {
        var tree = Jitter.DynamicTree;
        var staticTriggers = 0;
        foreach (var trigger in triggers)
        {
            if (trigger.AppliedTrigger && trigger.Shape is not null && trigger.Body!.IsStatic)
            {
                staticTriggers++;
            }
        }

        var bodyColliders = 0;
        if (staticTriggers > 0)
        {
            foreach (var body in _bodies)
            {
                bodyColliders += body.Colliders.Count;
            }
        }

        var fromBodies = bodyColliders < staticTriggers;
        foreach (var trigger in triggers)
        {
            if (!trigger.AppliedTrigger || trigger.Shape is not { } shape || (fromBodies && trigger.Body!.IsStatic))
            {
                continue;
            }

            _triggerCandidates.Clear();
            tree.Query(_triggerCandidates, shape.WorldBoundingBox);
            foreach (var proxy in _triggerCandidates)
            {
                if (proxy is IColliderShape { Collider: var other })
                {
                    CheckTriggerPair(trigger, other);
                }
            }
        }

        if (fromBodies)
        {
            foreach (var body in _bodies)
            {
                var colliders = body.Colliders;
                for (var i = 0; i < colliders.Count; i++)
                {
                    if (colliders[i].Shape is not { } shape)
                    {
                        continue;
                    }

                    _triggerCandidates.Clear();
                    tree.Query(_triggerCandidates, shape.WorldBoundingBox);
                    foreach (var proxy in _triggerCandidates)
                    {
                        if (proxy is IColliderShape { Collider: { AppliedTrigger: true, Body.IsStatic: true } trigger })
                        {
                            CheckTriggerPair(trigger, colliders[i]);
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// The pairs after some bodies moved and nothing else changed: the last pass's pairs between
    /// bodies that did not move stand, and the pairs of the moved bodies' colliders are looked for
    /// afresh. Each moved collider can search the tree around itself; when many moved, it costs
    /// less to go once through the pairs Jitter's broad phase holds, which are all the pairs whose
    /// bounds overlap with a side awake (Jitter's next step relies on that for its contacts). A
    /// body that is not awake now (static geometry moved by code, a body that just fell asleep,
    /// whose pairs Jitter may already have let go) searches around itself either way.
    /// </summary>
    private void FindMovedTriggerPairs(bool throughBroadPhase)
    {
        foreach (ref readonly var pair in CollectionsMarshal.AsSpan(_previousPairs))
        {
            if (pair.A.Body is { TriggerMoved: false } && pair.B.Body is { TriggerMoved: false })
            {
                _pairKeys.Add(pair.Key);
                _pairs.Add(pair);
            }
        }

        var tree = Jitter.DynamicTree;
        if (throughBroadPhase)
        {
            TriggerPassesThroughBroadPhase++;
            tree.EnumerateOverlaps(_onBroadPhasePair, multiThread: false);
        }

        foreach (var body in _triggerMoved)
        {
            if (throughBroadPhase && body.Jitter.IsActive)
            {
                continue;
            }

            var colliders = body.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.Shape is not { } shape)
                {
                    continue;
                }

                _triggerCandidates.Clear();
                tree.Query(_triggerCandidates, shape.WorldBoundingBox);
                foreach (var proxy in _triggerCandidates)
                {
                    if (proxy is IColliderShape { Collider: var other })
                    {
                        CheckEitherWay(c, other);
                    }
                }
            }
        }
    }

    /// <summary>
    /// About how many tree searches cost as much as one pass through the broad phase's pairs: it
    /// reads every slot of their table (16384 in the physics bench) and the pairs in it.
    /// </summary>
    private static int SearchesPerBroadPhasePass(int slots, int held) => 8 + (slots / 2048) + (held / 64);

    /// <summary>A pair from Jitter's broad phase with a trigger on a side and a moved body on a side.</summary>
    private void OnBroadPhasePair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is IColliderShape { Collider: var a } && proxyB is IColliderShape { Collider: var b }
            && (a.AppliedTrigger || b.AppliedTrigger) && (a.Body!.TriggerMoved || b.Body!.TriggerMoved))
        {
            CheckEitherWay(a, b);
        }
    }

    /// <summary>Looks at a pair from its trigger, the one with the lower id when both are.</summary>
    private void CheckEitherWay(Collider a, Collider b)
    {
        if (a.AppliedTrigger && (!b.AppliedTrigger || a.Id < b.Id))
        {
            CheckTriggerPair(a, b);
        }
        else if (b.AppliedTrigger)
        {
            CheckTriggerPair(b, a);
        }
    }

    /// <summary>Records the pair of a trigger and a collider its bounds touch when they take part, may pair and overlap.</summary>
    private void CheckTriggerPair(Collider trigger, Collider other)
    {
        if (other == trigger || other.Shape is not { } shapeB || trigger.Shape is not { } shapeA)
        {
            return;
        }

        var bodyA = trigger.Body!;
        var bodyB = other.Body!;
        if (bodyB == bodyA || (bodyA.IsStatic && bodyB.IsStatic) || (other.AppliedTrigger && other.Id < trigger.Id))
        {
            return;
        }

        if ((_layerCollides[trigger.AppliedLayer] & (1u << other.AppliedLayer)) == 0)
        {
            return;
        }

        var jitterA = bodyA.Jitter;
        var jitterB = bodyB.Jitter;
        var key = PairKey(trigger, other);
        var pose = new PairPose(trigger, jitterA, other, jitterB);
        var unchanged = _previousIndex.TryGetValue(key, out var last) && CollectionsMarshal.AsSpan(_previousPairs)[last].Pose.Same(pose);
        if (!unchanged && !Overlaps(trigger, jitterA, shapeA, other, jitterB, shapeB))
        {
            return;
        }

        if (_pairKeys.Add(key))
        {
            _pairs.Add(new TriggerPair(trigger, other, key, pose));
        }
    }

    /// <summary>Whether two colliders' shapes overlap now: boxes and spheres tested directly, anything else by Jitter.</summary>
    private static bool Overlaps(Collider a, RigidBody bodyA, RigidBodyShape shapeA, Collider b, RigidBody bodyB, RigidBodyShape shapeB)
    {
        var overlap = ShapeOverlap.Test(a, bodyA.Position, bodyA.Orientation, b, bodyB.Position, bodyB.Orientation, out var known);
        return known ? overlap : NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Triggers first, then solid contacts; each side of a pair hears about the other.</summary>
    private void DeliverReports()
    {
        // Handlers may cause more reports only through later steps, so the lists stay put here.
        for (var i = 0; i < _triggerReports.Count; i++)
        {
            var report = _triggerReports[i];
            DeliverTrigger(report.Phase, report.A, report.B);
            DeliverTrigger(report.Phase, report.B, report.A);
        }

        _triggerReports.Clear();
        for (var i = 0; i < _contactReports.Count; i++)
        {
            var report = _contactReports[i];
            DeliverContact(report, report.A, report.B, -report.Normal, report.VelocityA - report.VelocityB);
            DeliverContact(report, report.B, report.A, report.Normal, report.VelocityB - report.VelocityA);
        }

        _contactReports.Clear();
    }

    private void DeliverTrigger(TriggerPhase phase, Collider self, Collider other)
    {
        var own = self.SceneObject;
        NotifyTrigger(own, phase, other);
        if (self.AttachedRigidbody?.SceneObject is { } bodyObject && bodyObject != own)
        {
            NotifyTrigger(bodyObject, phase, other);
        }
    }

    private void NotifyTrigger(SceneObject obj, TriggerPhase phase, Collider other)
    {
        if (obj.IsRemoved)
        {
            return;
        }

        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Entered:
                        c.OnTriggerEntered(other);
                        break;
                    case TriggerPhase.Staying:
                        c.OnTriggerStaying(other);
                        break;
                    default:
                        c.OnTriggerExited(other);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} trigger handler on '{obj.Name}' failed: {e}");
            }
        }
    }

    private void DeliverContact(in ContactReport report, Collider self, Collider other, Vector3 normal, Vector3 relativeVelocity)
    {
        var struck = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        var own = self.SceneObject;
        NotifyContact(own, report, self, other, struck, normal, relativeVelocity);
        if (self.AttachedRigidbody?.SceneObject is { } bodyObject && bodyObject != own)
        {
            NotifyContact(bodyObject, report, self, other, struck, normal, relativeVelocity);
        }
    }

    private void NotifyContact(SceneObject obj, in ContactReport report, Collider self, Collider other, SceneObject struck, Vector3 normal, Vector3 relativeVelocity)
    {
        if (obj.IsRemoved)
        {
            return;
        }

        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];

            // Each handler gets a freshly filled report, so one handler cannot spoil the next one's.
            _collision.Reset(self, other, struck, relativeVelocity);
            for (var p = 0; p < report.Count; p++)
            {
                _collision.AddContact(report.Point(p), normal);
            }

            try
            {
                c.OnContact(_collision);
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name}.OnContact on '{obj.Name}' failed: {e}");
            }
        }
    }
}
