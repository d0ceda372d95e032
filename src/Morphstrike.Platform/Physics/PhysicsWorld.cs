using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Physics;

/// <summary>
/// The physics of one runtime, on a Jitter2 world stepped single-threaded at the fixed step.
/// <see cref="For"/> creates it on first use (the first collider or rigid body to be enabled does
/// so), registers it as a runtime system, as a service and as the particles' collision world
/// (<see cref="IParticleCollisionWorld"/>), and returns the same world afterwards.
/// <para>
/// Each fixed step, after the components' per-step calls: transforms moved by code since the last
/// step are pushed into Jitter (teleports), as are changed fields; forces wait for this moment;
/// Jitter steps; the exact poses of moving bodies are written to their transforms; trigger overlaps
/// are worked out; then the reports are delivered, triggers first, then solid contacts. After the
/// frame's steps, interpolated bodies show the pose between their last two steps.
/// </para>
/// <para>
/// Reports go to every component, enabled or not, on the collider's own object and, when the
/// collider belongs to a body on another object, on the body's object too. Handlers may change
/// the world: spawn, hide, remove, switch kinematic, add forces; forces act in the next step.
/// Trigger reports come once per collider pair and step (enter on the first step of an overlap,
/// stay on each step after, exit on the step it ends), for trigger-solid and trigger-trigger
/// pairs where at least one side has a body, kinematic or sleeping ones included. A collider that
/// stops taking part (disabled, hidden, removed) ends its overlaps without an exit report; shown
/// again, it enters afresh. Switching kinematic, gravity or a capsule's direction ends nothing.
/// </para>
/// <para>
/// Queries (ray cast, line cast, overlap sphere) see every collider that takes part, trigger
/// volumes included, on the layers of their mask: whatever a cast must pass through belongs on a
/// layer outside its mask. A cast that starts inside a collider does not report that collider.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IRuntimeSystem, IParticleCollisionWorld, IDisposable
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    private World? _jitterWorld;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _statics = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggerColliders = new();
    private readonly List<Rigidbody> _dirtyRigidbodies = new();
    private readonly List<Collider> _dirtyColliders = new();

    // What changed since the last sync, as reported by the components and the transforms: a sync
    // looks at these only, so a step where code changed nothing touches no body and no collider.
    private readonly List<Rigidbody> _changedSettings = new();
    private readonly List<Collider> _refresh = new();
    private readonly List<PhysicsBody> _massDirtyBodies = new();

    /// <summary>Rigid bodies with interpolation on, in the order of <see cref="_bodies"/> (parents first).</summary>
    private readonly List<PhysicsBody> _interpolated = new();
    private readonly List<PhysicsBody> _pending = new();
    private readonly uint[] _layerCollides = new uint[32];
    private ColliderPairFilter? _pairFilter;
    private bool _layersIgnored;
    private bool _structureDirty;
    private bool _triggersDirty;
    private bool _orderDirty;
    private int _nextColliderId;
    private float _stepSeconds = Timing.GameClock.FixedStep;
    private bool _disposed;

    // What lets a step with every body asleep skip the pose write-back: bodies awake after the last
    // step's write-back, and whether a kinematic body is driven in this one.
    private int _awakeAfterLastStep;
    private bool _drivenThisStep;

    private PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        Log = runtime.Log;
        Array.Fill(_layerCollides, uint.MaxValue);
        _rayPre = RayPre;
        _onBroadPhasePair = OnBroadPhasePair;
        _rayPost = RayPost;
    }

    public Runtime Runtime { get; }

    public ILog Log { get; }

    /// <summary>World gravity in m/s², (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!IsFinite(value))
            {
                Log.Error($"Physics gravity {value} is not finite; it stays {_gravity}");
                return;
            }

            _gravity = value;
            if (_jitterWorld is { } world)
            {
                world.Gravity = value;
            }
        }
    }

    /// <summary>Bodies (rigid and static) in the Jitter world, for diagnostics and the benchmark.</summary>
    public int BodyCount
    {
        get
        {
            SyncForQuery();
            return _bodies.Count + _statics.Count;
        }
    }

    /// <summary>
    /// Bytes allocated so far inside the physics steps and the structure syncs (bodies made, shapes
    /// put on and taken off), contact handlers excluded, on the thread that ran them: for diagnostics
    /// and the benchmark, it tells the physics share of a frame's allocations from the game's own.
    /// </summary>
    public long PhysicsBytes { get; private set; }

    /// <summary>
    /// The Jitter world, made when the first body needs it: a scene without physics (a menu) never
    /// pays for its pools.
    /// </summary>
    internal World Jitter => _jitterWorld ??= CreateJitterWorld();

    /// <summary>Whether the Jitter world was made yet (for diagnostics and tests).</summary>
    internal bool HasJitterWorld => _jitterWorld is not null;

    /// <summary>The physics world of a runtime, created on first use and registered as a runtime system, a service and the particles' collision world.</summary>
    public static PhysicsWorld For(Runtime runtime)
    {
        var existing = runtime.GetSystem<PhysicsWorld>();
        if (existing is not null)
        {
            return existing;
        }

        var world = new PhysicsWorld(runtime);
        runtime.AddSystem(world);
        runtime.Services.Register(world);
        runtime.Services.Register<IParticleCollisionWorld>(world);
        return world;
    }

    /// <summary>Stops or restores contacts between two layers (both ways). Every layer collides with every layer by default.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            Log.Error($"Physics layers {layerA} and {layerB} must both be 0..31");
            return;
        }

        if (ignore)
        {
            _layerCollides[layerA] &= ~(1u << layerB);
            _layerCollides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollides[layerA] |= 1u << layerB;
            _layerCollides[layerB] |= 1u << layerA;
        }

        _layersIgnored = Array.Exists(_layerCollides, static bits => bits != uint.MaxValue);
        RedoTriggerPairs();

        // Cached contacts would keep the pair touching otherwise.
        foreach (var body in _bodies)
        {
            body.Jitter.ClearContactCache();
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && (_layerCollides[layerA] & (1u << layerB)) == 0;

    public void PhysicsStep(float stepSeconds)
    {
        if (_disposed || !(stepSeconds > 0f) || !float.IsFinite(stepSeconds))
        {
            return;
        }

        _stepSeconds = stepSeconds;
        var before = GC.GetAllocatedBytesForCurrentThread();
        SyncStructure();
        if (_jitterWorld is null)
        {
            // No body was ever made: there is nothing to step, touch or report.
            PhysicsBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            _syncEpoch++;
            return;
        }

        SyncPoses(settings: true);
        UsePairFilterWhenNeeded(_jitterWorld);
        BeforeStep(stepSeconds);
        try
        {
            _jitterWorld.Step(stepSeconds, multiThread: false);
        }
        catch (Exception e)
        {
            Log.Error($"Physics step failed: {e.Message}");
        }

        AfterStep();
        DetectTriggers();
        PhysicsBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        DeliverReports();

        // Handlers may have moved things: the next particle cast syncs afresh.
        _syncEpoch++;
    }

    public void AfterPhysics(float stepFraction)
    {
        if (_disposed)
        {
            return;
        }

        // An interpolated body that code moved since the last step shows that move, not the blend.
        SyncStructure();
        var f = float.IsFinite(stepFraction) ? Math.Clamp(stepFraction, 0f, 1f) : 1f;
        foreach (var body in _interpolated)
        {
            if (body.Owner.Transform.Version != body.SyncedVersion)
            {
                TeleportFromTransform(body);
            }

            var position = Vector3.Lerp(body.PreviousPosition, body.CurrentPosition, f);
            var rotation = Quaternion.Slerp(body.PreviousRotation, body.CurrentRotation, f);
            WritePose(body, position, rotation);
        }

        _syncEpoch++;
    }

    /// <summary>Lets go of the bodies and shapes of what this frame removed, so a removed copy can be reused cleanly.</summary>
    void IRuntimeSystem.EndFrame()
    {
        if (!_disposed)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            SyncStructure();
            PhysicsBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        StopWatchingAll();
        _jitterWorld?.Dispose();
        foreach (var c in _colliders)
        {
            c.Body = null;
            c.Shape = null;
        }

        foreach (var b in _bodies)
        {
            b.Component!.Body = null;
        }

        _bodies.Clear();
        _statics.Clear();
        _colliders.Clear();
        _interpolated.Clear();
        _changedSettings.Clear();
        _refresh.Clear();
        _massDirtyBodies.Clear();
        _triggerMoved.Clear();
    }

    /// <summary>Brings Jitter up to date with code changes before a query.</summary>
    internal void SyncForQuery()
    {
        if (_disposed)
        {
            return;
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        SyncStructure();
        SyncPoses(settings: false);
        PhysicsBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Pushes code changes into Jitter: moved transforms and changed collider fields, and with
    /// <paramref name="settings"/> the rigid body fields and masses too (queries do not need those).
    /// Only what reported a change is looked at.
    /// </summary>
    private void SyncPoses(bool settings)
    {
        if (settings)
        {
            for (var i = 0; i < _changedSettings.Count; i++)
            {
                var rb = _changedSettings[i];
                rb.SettingsQueued = false;
                if (rb.Body is { } changed)
                {
                    ApplySettings(changed, rb, force: false);
                }
            }

            _changedSettings.Clear();

            // Where an interpolated body starts the step; a teleport below starts it afresh.
            foreach (var body in _interpolated)
            {
                body.PreviousPosition = body.Jitter.Position;
                body.PreviousRotation = body.Jitter.Orientation;
            }
        }

        TakeMoves();
        for (var i = 0; i < _refresh.Count; i++)
        {
            var c = _refresh[i];
            c.RefreshQueued = false;
            if (c.Body is not null)
            {
                RefreshCollider(c, force: false);
            }
        }

        _refresh.Clear();
        if (settings)
        {
            UpdateMasses();
        }

        SortBodies();
    }

    /// <summary>A rigid body setting changed: the body takes it before the next step (a body still to be made takes all of them anyway).</summary>
    internal void SettingsChanged(Rigidbody rb)
    {
        if (rb.Body is not null && !rb.SettingsQueued && !_disposed)
        {
            rb.SettingsQueued = true;
            _changedSettings.Add(rb);
        }
    }

    /// <summary>A collider setting changed: it is refreshed at the next sync (a collider still to be attached is built from all of them anyway).</summary>
    internal void FieldsChanged(Collider c)
    {
        if (c.Body is not null)
        {
            QueueRefresh(c);
        }
    }

    private void QueueRefresh(Collider c)
    {
        if (!c.RefreshQueued && !_disposed)
        {
            c.RefreshQueued = true;
            _refresh.Add(c);
        }
    }

    /// <summary>Works out the masses and inertias that wait, after shapes or masses changed.</summary>
    private void UpdateMasses()
    {
        for (var i = 0; i < _massDirtyBodies.Count; i++)
        {
            var body = _massDirtyBodies[i];
            if (!body.MassDirty)
            {
                continue;
            }

            if (body.Component is { } rb && rb.Body == body)
            {
                UpdateMass(body);
            }
            else
            {
                body.MassDirty = false;
            }
        }

        _massDirtyBodies.Clear();
    }

    private void TeleportFromTransform(PhysicsBody body)
    {
        var t = body.Owner.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        body.Jitter.Position = position;
        body.Jitter.Orientation = rotation;
        body.ResetInterpolation(position, rotation);
        body.SyncedVersion = t.Version;
        MovedForTriggers(body);
        var depth = DepthOf(body.Owner);
        if (depth != body.Depth)
        {
            body.Depth = depth;
            _orderDirty = true;
        }
    }

    private void SortBodies()
    {
        if (!_orderDirty)
        {
            return;
        }

        _orderDirty = false;
        _bodies.Sort(ParentsFirst);
        _interpolated.Sort(ParentsFirst);
    }

    private static int ParentsFirst(PhysicsBody a, PhysicsBody b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Owner.Sequence.CompareTo(b.Owner.Sequence);

    /// <summary>Applies waiting forces and moves (interpolated bodies' starting poses were taken by the sync).</summary>
    private void BeforeStep(float dt)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var body = _pending[i];
            var jitter = body.Jitter;
            if (body.AppliedKinematic)
            {
                if (body.HasMoveTarget)
                {
                    jitter.Velocity = (body.MoveTarget - (Vector3)jitter.Position) / dt;
                    body.DrivenThisStep = true;
                    _drivenThisStep = true;
                }

                if (body.HasRotateTarget)
                {
                    jitter.AngularVelocity = AngularVelocityBetween(jitter.Orientation, body.RotateTarget, dt);
                    body.DrivenThisStep = true;
                    _drivenThisStep = true;
                }
            }
            else
            {
                if (body.HasPending)
                {
                    jitter.Velocity = (Vector3)jitter.Velocity + body.PendingVelocity;
                }

                if (body.HasMoveTarget)
                {
                    jitter.Position = body.MoveTarget;
                    MovedForTriggers(body);
                }

                if (body.HasRotateTarget)
                {
                    jitter.Orientation = body.RotateTarget;
                    MovedForTriggers(body);
                }
            }

            body.HasPending = false;
            body.PendingVelocity = Vector3.Zero;
            if (!body.DrivenThisStep)
            {
                body.HasMoveTarget = false;
                body.HasRotateTarget = false;
            }
        }

        _pending.Clear();
    }

    /// <summary>Writes the exact poses of bodies that moved to their transforms, parents first.</summary>
    private void AfterStep()
    {
        // Nothing awake now or after the last step and nothing driven: every pose is as last written.
        if (Jitter.RigidBodies.ActiveCount == 0 && _awakeAfterLastStep == 0 && !_drivenThisStep)
        {
            return;
        }

        _drivenThisStep = false;
        _awakeAfterLastStep = 0;
        foreach (var body in _bodies)
        {
            var jitter = body.Jitter;
            if (body.DrivenThisStep)
            {
                body.DrivenThisStep = false;
                jitter.Velocity = JVector.Zero;
                jitter.AngularVelocity = JVector.Zero;
                if (body.HasMoveTarget)
                {
                    jitter.Position = body.MoveTarget;
                }

                if (body.HasRotateTarget)
                {
                    jitter.Orientation = body.RotateTarget;
                }

                body.HasMoveTarget = false;
                body.HasRotateTarget = false;
            }
            else if (body.AppliedKinematic)
            {
                continue;
            }
            else
            {
                var active = jitter.IsActive;
                if (!active && !body.WasActive)
                {
                    continue;
                }

                body.WasActive = active;
                if (active)
                {
                    _awakeAfterLastStep++;
                }
            }

            Vector3 position = jitter.Position;
            Quaternion rotation = jitter.Orientation;
            if (!IsFinite(position) || !IsFinite(rotation))
            {
                Log.Error($"Physics: the body on '{body.Owner.Name}' reached a non-finite pose; it is put back at {body.CurrentPosition} and stopped");
                jitter.Position = body.CurrentPosition;
                jitter.Orientation = body.CurrentRotation;
                jitter.Velocity = JVector.Zero;
                jitter.AngularVelocity = JVector.Zero;
                position = body.CurrentPosition;
                rotation = body.CurrentRotation;
            }

            body.CurrentPosition = position;
            body.CurrentRotation = rotation;
            WritePose(body, position, rotation);
            MovedForTriggers(body);
        }
    }

    /// <summary>
    /// Sets a body's transform and remembers the versions, so the write is not taken for a teleport
    /// by code. The transform itself is not put on the moved list (the body and its colliders on it
    /// agree with the write); what hangs below it is, as a child may carry a body or collider of its own.
    /// </summary>
    private void WritePose(PhysicsBody body, Vector3 position, Quaternion rotation)
    {
        var t = body.Owner.Transform;
        _writing = t;
        t.SetPositionAndRotation(position, rotation);
        _writing = null;
        body.SyncedVersion = t.Version;
        var colliders = body.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].SyncedVersion = colliders[i].Transform.Version;
        }
    }

    private void ApplySettings(PhysicsBody body, Rigidbody rb, bool force)
    {
        var jitter = body.Jitter;
        if (force || rb.isKinematic != body.AppliedKinematic)
        {
            body.AppliedKinematic = rb.isKinematic;
            jitter.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (rb.isKinematic)
            {
                jitter.Velocity = JVector.Zero;
                jitter.AngularVelocity = JVector.Zero;
                body.PendingVelocity = Vector3.Zero;
                body.HasPending = false;
            }
            else
            {
                jitter.SetActivationState(true);
            }
        }

        if (force || rb.useGravity != body.AppliedGravity)
        {
            body.AppliedGravity = rb.useGravity;
            jitter.AffectedByGravity = rb.useGravity;
            jitter.SetActivationState(true);
        }

        if (rb.interpolate != body.AppliedInterpolate)
        {
            // A new or reused body starts with it off and off the list.
            body.AppliedInterpolate = rb.interpolate;
            if (rb.interpolate)
            {
                _interpolated.Add(body);
                _orderDirty = true;
            }
            else
            {
                _interpolated.Remove(body);
            }
        }

        if (force || rb.freezeRotation != body.AppliedFreeze)
        {
            body.AppliedFreeze = rb.freezeRotation;
            jitter.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
            if (rb.freezeRotation && !body.AppliedKinematic)
            {
                jitter.AngularVelocity = JVector.Zero;
            }
        }

        if (force || !rb.drag.Equals(body.AppliedDrag) || !rb.angularDrag.Equals(body.AppliedAngularDrag))
        {
            body.AppliedDrag = rb.drag;
            body.AppliedAngularDrag = rb.angularDrag;
            jitter.Damping = (StepDamping(rb, "drag", rb.drag), StepDamping(rb, "angular drag", rb.angularDrag));
        }

        if (force || !rb.mass.Equals(body.AppliedMass))
        {
            body.AppliedMass = rb.mass;
            MarkMassDirty(body);
            if (!(rb.mass > 0f) || !float.IsFinite(rb.mass))
            {
                Log.Error($"Rigidbody on '{rb.SceneObject.Name}' has a mass of {rb.mass}; it must be a positive number, so 1 is used");
            }
        }
    }

    /// <summary>Drag per second as Jitter's per-step damping factor: v ← v / (1 + drag · step).</summary>
    private float StepDamping(Rigidbody rb, string what, float drag)
    {
        if (!(drag >= 0f) || !float.IsFinite(drag))
        {
            Log.Error($"Rigidbody on '{rb.SceneObject.Name}' has an {what} of {drag}; it must be zero or more, so 0 is used");
            return 0f;
        }

        var k = drag * _stepSeconds;
        return k / (1f + k);
    }

    private World CreateJitterWorld()
    {
        var world = new World { Gravity = _gravity };
        _pairFilter = new ColliderPairFilter(_layerCollides);
        UsePairFilterWhenNeeded(world);
        return world;
    }

    /// <summary>
    /// Jitter asks the pair filter about every pair its broad phase holds, each step: with no
    /// trigger and every layer colliding with every layer it has nothing to keep apart, so it is
    /// left out. The step after a trigger or an ignored layer pair appears puts it back before
    /// Jitter looks at any pair (queries do not use it).
    /// </summary>
    private void UsePairFilterWhenNeeded(World world)
    {
        var needed = _layersIgnored || Triggers().Count > 0;
        if (needed != (world.BroadPhaseFilter is not null))
        {
            world.BroadPhaseFilter = needed ? _pairFilter : null;
        }
    }

    private void MarkMassDirty(PhysicsBody body)
    {
        // Static geometry has no mass to work out.
        if (!body.MassDirty && !body.IsStatic)
        {
            body.MassDirty = true;
            _massDirtyBodies.Add(body);
        }
    }

    private static float EffectiveMass(Rigidbody rb) => rb.mass > 0f && float.IsFinite(rb.mass) ? rb.mass : 1f;

    /// <summary>Mass from the rigid body, inertia from the shape of its solid colliders (its triggers when it has no solid one).</summary>
    private static void UpdateMass(PhysicsBody body)
    {
        body.MassDirty = false;
        var mass = EffectiveMass(body.Component!);
        var inertia = default(JSymmetricMatrix);
        var unitMass = 0f;
        for (var pass = 0; pass < 2 && unitMass <= 0f; pass++)
        {
            foreach (var c in body.Colliders)
            {
                if (c.Shape is null || (pass == 0 && c.AppliedTrigger))
                {
                    continue;
                }

                c.Shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
                if (shapeMass > 0f && float.IsFinite(shapeMass))
                {
                    inertia = Add(inertia, shapeInertia);
                    unitMass += shapeMass;
                }
            }
        }

        if (unitMass <= 0f)
        {
            body.Jitter.SetMassInertia(JSymmetricMatrix.Identity, mass);
            return;
        }

        body.Jitter.SetMassInertia(Scale(inertia, mass / unitMass), mass);
    }

    private void RefreshMaterials(PhysicsBody body)
    {
        foreach (var arbiter in body.Jitter.Contacts)
        {
            if (FindColliders(arbiter, out var a, out var b))
            {
                ref var data = ref arbiter.Handle.Data;
                data.Friction = PhysicsMaterial.CombineFriction(a.AppliedFriction, b.AppliedFriction);
                data.Restitution = PhysicsMaterial.CombineBounciness(a.AppliedBounciness, b.AppliedBounciness);
            }
        }
    }

    private float SanitiseFriction(Collider c)
    {
        c.AuthoredFriction = c.friction;
        if (c.friction >= 0f && float.IsFinite(c.friction))
        {
            return c.friction;
        }

        Log.Error($"{c.Describe()} has a friction of {c.friction}; it must be zero or more, so 0 is used");
        return 0f;
    }

    private float SanitiseBounciness(Collider c)
    {
        c.AuthoredBounciness = c.bounciness;
        if (c.bounciness is >= 0f and <= 1f)
        {
            return c.bounciness;
        }

        var used = float.IsFinite(c.bounciness) ? Math.Clamp(c.bounciness, 0f, 1f) : 0f;
        Log.Error($"{c.Describe()} has a bounciness of {c.bounciness}; it must be 0..1, so {used} is used");
        return used;
    }

    private static int DepthOf(SceneObject obj)
    {
        var depth = 0;
        for (var p = obj.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }

        var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    private static JSymmetricMatrix Add(in JSymmetricMatrix a, in JSymmetricMatrix b) => new(
        a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M22 + b.M22, a.M23 + b.M23, a.M33 + b.M33);

    private static JSymmetricMatrix Scale(in JSymmetricMatrix a, float s) => new(
        a.M11 * s, a.M12 * s, a.M13 * s, a.M22 * s, a.M23 * s, a.M33 * s);

    private static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-6f;

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
