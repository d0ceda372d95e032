using System.Numerics;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Timing;

namespace Morphstrike.Platform.Scenes;

/// <summary>
/// Runs the game: scene objects, their components and the frame. Every frame follows one order:
/// <list type="number">
/// <item>input is sampled (devices or a script) and pointer events reach the interface;</item>
/// <item>created steps (<c>OnCreated</c>) run when an object is first active, at scene load or spawn,
/// each object of a load or spawn placed first and then called in document order;</item>
/// <item>enabled and disabled steps (<c>OnEnabled</c>/<c>OnDisabled</c>) run inside the call that changes the
/// enabled or active state;</item>
/// <item>before-first-frame steps (<c>OnFirstFrame</c>) run once per component, in creation order, before its
/// first per-step or per-frame call (checked before the physics steps, before the per-frame calls and
/// before the after-frame calls);</item>
/// <item>for each fixed physics step due this frame: per-step calls (<c>OnPhysicsStep</c>), then the
/// simulation with its contact reports (<c>OnTriggerEntered</c>/<c>Staying</c>/<c>Exited</c>, <c>OnContact</c>,
/// <c>OnParticleHit</c>); then interpolated poses are written;</item>
/// <item>per-frame calls (<c>OnFrame</c>);</item>
/// <item>delayed calls due this frame, then timed routines resumed;</item>
/// <item>navigation: agents walk towards the destinations that this frame's calls set, at the speed
/// they set, and write their poses;</item>
/// <item>animation: evaluation, root motion (<c>OnRootMotion</c>), animation events;</item>
/// <item>after-frame calls (<c>OnAfterFrame</c>);</item>
/// <item>end of frame: pending removals take effect, then a requested scene switch happens.</item>
/// </list>
/// Ties are broken by document order, then creation order. Only components whose type overrides a
/// per-step, per-frame or after-frame call sit on that call's list, and only while enabled and active.
/// </summary>
public sealed class Runtime
{
    private static readonly List<Action> StaticResets = new();

    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _pendingStarts = new();
    // Asked-for removals, each with the incarnation of the object it was asked on, side by side: lists
    // of a reference and of an int, whose code comes precompiled with the framework (a list of a
    // tuple is compiled when first used, in the frame of the first removal).
    private readonly List<SceneObject> _pendingRemovals = new();
    private readonly List<int> _pendingIncarnations = new();
    private readonly CallList _stepCalls = new();
    private readonly CallList _frameCalls = new();
    private readonly CallList _afterFrameCalls = new();
    private readonly List<IRuntimeSystem> _systems = new();
    private readonly List<Component> _activationBuffer = new();
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _pools = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _parking = new();
    private readonly Stack<List<Component>> _idleBuffers = new();
    private long _sequence;

    public Runtime(IRealTimeSource? timeSource = null, ILog? log = null, int seed = 0)
    {
        // The resets run outside the lock: a reset may touch a class whose first use is still
        // registering its own reset on another thread, and that thread needs the lock to finish.
        Action[] resets;
        lock (StaticResets)
        {
            resets = StaticResets.ToArray();
        }

        foreach (var reset in resets)
        {
            reset();
        }

        TimeSource = timeSource ?? new ManualTimeSource();
        Log = log ?? new RecordingLog();
        Clock = new GameClock(TimeSource);
        Scheduler = new Scheduler(Clock, Log);
        Routines = new RoutineRunner(Clock, Log);
        Random = new GameRandom(seed);
        Scenes = new SceneManager(this, Log);
    }

    public IRealTimeSource TimeSource { get; }

    public ILog Log { get; }

    public GameClock Clock { get; }

    public Scheduler Scheduler { get; }

    public RoutineRunner Routines { get; }

    public GameRandom Random { get; }

    public SceneManager Scenes { get; }

    public ServiceRegistry Services { get; } = new();

    /// <summary>Top-level objects of the running scene, in document then creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Told where each frame spends its time, for profilers and benches; null in play.</summary>
    public IFrameProbe? Probe { get; set; }

    /// <summary>The phase the frame is in; tests and diagnostics read it.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>
    /// Registers code that clears a class-wide slot (a static instance, a menu flag). Every new runtime
    /// runs them all, so no test sees another's state.
    /// </summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResets)
        {
            StaticResets.Add(reset);
        }
    }

    public void AddSystem(IRuntimeSystem system) => _systems.Add(system);

    public T? GetSystem<T>()
        where T : class, IRuntimeSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Creates an empty live object, top level or under a parent.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        Adopt(obj, parent, Scenes.ActiveScene?.Origin);
        CommitActivation(obj);
        return obj;
    }

    /// <summary>
    /// Makes a live copy of a template at a world pose. References inside the template point to the
    /// copy; the copy's created and enabled steps run before this returns.
    /// </summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = CopyOf(template);
        Adopt(copy, parent, Scenes.ActiveScene?.Origin);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        CommitActivation(copy);
        return copy;
    }

    /// <summary>A live copy at the template's own pose, under a parent.</summary>
    public SceneObject Spawn(SceneObject template, SceneObject? parent = null)
    {
        var copy = CopyOf(template);
        Adopt(copy, parent, Scenes.ActiveScene?.Origin);
        CommitActivation(copy);
        return copy;
    }

    /// <summary>Spawned copies so far that were made from a parked removed copy rather than anew.</summary>
    public long ReusedCopies { get; private set; }

    /// <summary>Removed copies of <paramref name="template"/> waiting to serve as its next copies.</summary>
    public int ParkedCopies(SceneObject template) => _pools.TryGetValue(template, out var pool) ? pool.Count : 0;

    /// <summary>
    /// Makes a copy of <paramref name="template"/> ahead of need and parks it, so that its first spawn
    /// takes it instead of copying the template in the middle of play. Returns the parked copy (for
    /// the caller to size its buffers), or null when one is parked already or the template's copies
    /// are never reused.
    /// </summary>
    public SceneObject? Prewarm(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsLive || ParkedCopies(template) > 0)
        {
            return null;
        }

        var copy = ObjectCloner.Clone(template);
        if (!ObjectCloner.CanReuse(template, copy))
        {
            return null;
        }

        // Made fresh once now, as a spawn will: what that first needs (the reset's work space) is made here.
        ObjectCloner.Reuse(template, copy);
        AddToPool(template, copy);
        return copy;
    }

    /// <summary>
    /// A copy of a template that is not live yet: a removed copy of the same template made fresh
    /// again when one is parked, otherwise a new one. Either way the game sees a new object.
    /// </summary>
    private SceneObject CopyOf(SceneObject template)
    {
        if (_pools.TryGetValue(template, out var pool))
        {
            while (pool.TryPop(out var parked))
            {
                // The template itself may have changed shape since the copy was parked.
                if (ObjectCloner.CanReuse(template, parked))
                {
                    ObjectCloner.Reuse(template, parked);
                    parked.SpawnedFrom = template;
                    ReusedCopies++;
                    return parked;
                }
            }
        }

        var copy = ObjectCloner.Clone(template, out var preparing);
        copy.SpawnedFrom = template;
        if (preparing is not null)
        {
            PlanPreparation = preparing;
        }

        return copy;
    }

    /// <summary>The last worker a spawn started to make the copy and reset plans of templates' types (see <see cref="ObjectCloner"/>).</summary>
    internal Task PlanPreparation { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Keeps a removed spawned copy for the template's next copy when its subtree can be made fresh
    /// again. It waits until the end of the frame, when the engine systems have let go of it.
    /// </summary>
    private void Park(SceneObject obj)
    {
        if (obj.SpawnedFrom is { } template && !template.IsLive && ObjectCloner.CanReuse(template, obj))
        {
            _parking.Add(obj);
        }
    }

    private void ReleaseParked()
    {
        for (var i = 0; i < _parking.Count; i++)
        {
            var obj = _parking[i];
            var template = obj.SpawnedFrom!;
            obj.SpawnedFrom = null;
            AddToPool(template, obj);
        }

        _parking.Clear();
    }

    /// <summary>Puts a copy in its template's pool, making the pool on the template's first.</summary>
    private void AddToPool(SceneObject template, SceneObject copy)
    {
        if (!_pools.TryGetValue(template, out var pool))
        {
            pool = new Stack<SceneObject>();
            _pools[template] = pool;
        }

        pool.Push(copy);
    }

    /// <summary>
    /// Removes an object at the end of this frame, or after a delay of game time. When several
    /// removals are asked for, the earliest wins. Until then the object is present and counted.
    /// </summary>
    public void Remove(SceneObject? obj, double delaySeconds = 0)
    {
        if (obj is null || !obj.IsLive)
        {
            return;
        }

        var due = delaySeconds > 0 ? Clock.TimelineNow + delaySeconds : double.NegativeInfinity;
        if (obj.RemovalDue is { } existing)
        {
            if (due < existing)
            {
                obj.RemovalDue = due;
            }

            return;
        }

        obj.RemovalDue = due;
        _pendingRemovals.Add(obj);
        _pendingIncarnations.Add(obj.Incarnation);
    }

    /// <summary>Removes every live object that came from <paramref name="origin"/> at once (unloading a pack).</summary>
    public void RemoveAllFrom(object origin)
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count && ReferenceEquals(_roots[i].Origin, origin))
            {
                Destroy(_roots[i]);
            }
        }
    }

    /// <summary>The first active object with the tag, in scene order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindTagged(root, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        foreach (var root in _roots)
        {
            CollectTagged(root, tag, results);
        }

        return results;
    }

    /// <summary>The first active object with the name, in scene order; hidden objects of that name are passed over.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (FindActive(root, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            if (FindActive(obj.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every enabled component of a type on active objects, in scene order.</summary>
    public void FindComponents<T>(List<T> results)
        where T : class
    {
        foreach (var root in _roots)
        {
            Collect(root, results);
        }

        static void Collect(SceneObject o, List<T> results)
        {
            if (!o.ActiveInHierarchy)
            {
                return;
            }

            foreach (var c in o.ComponentList)
            {
                if (c is T t && c.EnabledRaw)
                {
                    results.Add(t);
                }
            }

            foreach (var child in o.ChildrenList)
            {
                Collect(child, results);
            }
        }
    }

    /// <summary>Runs one frame in the order written on this class.</summary>
    public void Frame()
    {
        var steps = Clock.BeginFrame();

        Phase = FramePhase.Input;
        // By index: a system that a step creates (the first particle system of a scene, say) joins the list mid-frame.
        for (var k = 0; k < _systems.Count; k++)
        {
            var system = _systems[k];
            Probe?.Enter(Phase, system);
            Guard(system, static s => s.SampleInput());
            Probe?.Leave();
        }

        Phase = FramePhase.Physics;
        for (var i = 0; i < steps; i++)
        {
            FlushStarts();
            _stepCalls.Run(FramePhase.Physics, Log, Probe);
            for (var k = 0; k < _systems.Count; k++)
            {
                var system = _systems[k];
                Probe?.Enter(Phase, system);
                GuardStep(system);
                Probe?.Leave();
            }
        }

        var fraction = Clock.StepFraction;
        for (var k = 0; k < _systems.Count; k++)
        {
            var system = _systems[k];
            Probe?.Enter(Phase, system);
            try
            {
                system.AfterPhysics(fraction);
            }
            catch (Exception e)
            {
                Log.Error($"{system.GetType().Name} failed after physics: {e}");
            }

            Probe?.Leave();
        }

        Phase = FramePhase.Frame;
        FlushStarts();
        _frameCalls.Run(FramePhase.Frame, Log, Probe);

        Phase = FramePhase.Timeline;
        Probe?.Enter(Phase, Scheduler);
        Scheduler.RunDue();
        Probe?.Leave();
        Probe?.Enter(Phase, Routines);
        Routines.ResumeDue();
        Probe?.Leave();

        var delta = Clock.DeltaTime;
        Phase = FramePhase.Navigation;
        for (var k = 0; k < _systems.Count; k++)
        {
            var system = _systems[k];
            Probe?.Enter(Phase, system);
            try
            {
                system.Navigate(delta);
            }
            catch (Exception e)
            {
                Log.Error($"{system.GetType().Name} failed to navigate: {e}");
            }

            Probe?.Leave();
        }

        Phase = FramePhase.Animation;
        for (var k = 0; k < _systems.Count; k++)
        {
            var system = _systems[k];
            Probe?.Enter(Phase, system);
            try
            {
                system.Animate(delta);
            }
            catch (Exception e)
            {
                Log.Error($"{system.GetType().Name} failed to animate: {e}");
            }

            Probe?.Leave();
        }

        Phase = FramePhase.AfterFrame;
        FlushStarts();
        _afterFrameCalls.Run(FramePhase.AfterFrame, Log, Probe);

        Phase = FramePhase.EndOfFrame;
        Probe?.Enter(Phase, "removals");
        RunRemovals();
        Probe?.Leave();
        Probe?.Enter(Phase, "call lists");
        _stepCalls.Compact();
        _frameCalls.Compact();
        _afterFrameCalls.Compact();
        Probe?.Leave();
        Probe?.Enter(Phase, Scenes);
        Scenes.EndOfFrame();
        Probe?.Leave();
        for (var k = 0; k < _systems.Count; k++)
        {
            var system = _systems[k];
            Probe?.Enter(Phase, system);
            Guard(system, static s => s.EndFrame());
            Probe?.Leave();
        }

        Probe?.Enter(Phase, "parked copies");
        ReleaseParked();
        Probe?.Leave();

        Phase = FramePhase.Idle;
    }

    internal void ClearScene()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count)
            {
                Destroy(_roots[i]);
            }
        }

        _pendingRemovals.Clear();
        _pendingIncarnations.Clear();

        // A new scene brings its own templates.
        _parking.Clear();
        _pools.Clear();
    }

    /// <summary>Instantiates prototypes as live objects: all placed first, then their steps run in document order.</summary>
    internal void Instantiate(IReadOnlyList<SceneObject> prototypes, object? origin)
    {
        var copies = ObjectCloner.Clone(prototypes);
        foreach (var copy in copies)
        {
            Adopt(copy, null, origin);
        }

        _activationBuffer.Clear();
        foreach (var copy in copies)
        {
            MarkActivation(copy, parentActive: true, _activationBuffer);
        }

        RunActivation(_activationBuffer);
    }

    internal void RootAttached(SceneObject obj)
    {
        if (!obj.IsRemoved && !_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RootDetached(SceneObject obj) => _roots.Remove(obj);

    internal void ComponentAdded(Component component)
    {
        component.Sequence = ++_sequence;
        if (!component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        RunCreated(component);
        if (component.EnabledRaw)
        {
            RunEnabled(component);
        }
    }

    internal void ComponentEnabledChanged(Component component)
    {
        if (!component.SceneObject.ActiveInHierarchy || component.SceneObject.IsRemoved)
        {
            return;
        }

        if (component.EnabledRaw)
        {
            RunEnabled(component);
        }
        else
        {
            RunDisabled(component);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> after SetActive or a change of parent.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        if (obj.IsRemoved)
        {
            return;
        }

        var parentActive = obj.Parent is null ? obj.Runtime is not null : obj.Parent.ActiveInHierarchy;
        var nowActive = parentActive && obj.ActiveSelf;
        if (nowActive == obj.ActiveInHierarchy)
        {
            return;
        }

        if (nowActive)
        {
            var buffer = TakeBuffer();
            MarkActivation(obj, parentActive, buffer);
            RunActivation(buffer);
            GiveBuffer(buffer);
        }
        else
        {
            Deactivate(obj);
        }
    }

    private void Adopt(SceneObject root, SceneObject? parent, object? origin)
    {
        SetLive(root, origin);
        if (parent is not null && parent.IsLive)
        {
            root.SetParentRaw(parent);
            root.Transform.MarkDirty();
        }
        else
        {
            _roots.Add(root);
        }
    }

    private void SetLive(SceneObject obj, object? origin)
    {
        obj.Runtime = this;
        obj.Origin = origin;
        obj.Sequence = ++_sequence;
        foreach (var c in obj.ComponentList)
        {
            c.SceneObject = obj;
            c.Sequence = ++_sequence;
        }

        foreach (var child in obj.ChildrenList)
        {
            SetLive(child, origin);
        }
    }

    private void CommitActivation(SceneObject obj)
    {
        var parentActive = obj.Parent?.ActiveInHierarchy ?? true;
        var buffer = TakeBuffer();
        MarkActivation(obj, parentActive, buffer);
        RunActivation(buffer);
        GiveBuffer(buffer);
    }

    /// <summary>
    /// A list for the components that an activation wakes. Activations nest (an enabled step may show
    /// or spawn something), so each takes its own list from a stack of idle ones.
    /// </summary>
    private List<Component> TakeBuffer() => _idleBuffers.TryPop(out var buffer) ? buffer : new List<Component>(16);

    private void GiveBuffer(List<Component> buffer)
    {
        buffer.Clear();
        _idleBuffers.Push(buffer);
    }

    /// <summary>Marks the subtree's new active state and collects the components that just became active.</summary>
    private static void MarkActivation(SceneObject obj, bool parentActive, List<Component> becameActive)
    {
        var active = parentActive && obj.ActiveSelf && !obj.IsRemoved;
        if (active && !obj.ActiveInHierarchy)
        {
            obj.ActiveInHierarchy = true;
            becameActive.AddRange(obj.ComponentList);
        }

        if (!active)
        {
            return;
        }

        foreach (var child in obj.ChildrenList)
        {
            MarkActivation(child, true, becameActive);
        }
    }

    private void RunActivation(List<Component> components)
    {
        // Every created step first, so enabled steps can find siblings that are set up.
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            if (components[i].SceneObject.ActiveInHierarchy)
            {
                RunCreated(components[i]);
            }
        }

        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.EnabledRaw && c.SceneObject.ActiveInHierarchy && !c.EnabledStepRun)
            {
                RunEnabled(c);
            }
        }
    }

    private void Deactivate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        obj.ActiveInHierarchy = false;
        foreach (var c in obj.ComponentList)
        {
            RunDisabled(c);
            c.StopAllRoutines();
        }

        foreach (var child in obj.ChildrenList)
        {
            Deactivate(child);
        }
    }

    private void RunCreated(Component c)
    {
        if (c.CreatedStepRun)
        {
            return;
        }

        c.CreatedStepRun = true;
        Call(c, static x => x.OnCreated(), "OnCreated");
    }

    private void RunEnabled(Component c)
    {
        if (c.EnabledStepRun)
        {
            return;
        }

        c.EnabledStepRun = true;
        Call(c, static x => x.OnEnabled(), "OnEnabled");

        // The enabled step may have disabled or hidden it again.
        if (!c.EnabledStepRun || !c.IsActiveAndEnabled)
        {
            return;
        }

        if (c.FirstFrameRun)
        {
            Register(c);
        }
        else if (!c.FirstFramePending)
        {
            c.FirstFramePending = true;
            _pendingStarts.Add(c);
        }
    }

    private void RunDisabled(Component c)
    {
        c.FirstFramePending = false;
        Unregister(c);
        if (!c.EnabledStepRun)
        {
            return;
        }

        c.EnabledStepRun = false;
        Call(c, static x => x.OnDisabled(), "OnDisabled");
    }

    private void FlushStarts()
    {
        if (_pendingStarts.Count == 0)
        {
            return;
        }

        Probe?.Enter(Phase, "first frames");

        // Components that become pending during this pass start in the same pass.
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var c = _pendingStarts[i];
            if (!c.FirstFramePending || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.FirstFramePending = false;
            c.FirstFrameRun = true;
            Call(c, static x => x.OnFirstFrame(), "OnFirstFrame");
            if (c.IsActiveAndEnabled && c.EnabledStepRun)
            {
                Register(c);
            }
        }

        _pendingStarts.Clear();
        Probe?.Leave();
    }

    private void Register(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasPhysicsStep && c.StepSlot < 0)
        {
            c.StepSlot = _stepCalls.Add(c, static (x, slot) => x.StepSlot = slot);
        }

        if (info.HasFrame && c.FrameSlot < 0)
        {
            c.FrameSlot = _frameCalls.Add(c, static (x, slot) => x.FrameSlot = slot);
        }

        if (info.HasAfterFrame && c.AfterFrameSlot < 0)
        {
            c.AfterFrameSlot = _afterFrameCalls.Add(c, static (x, slot) => x.AfterFrameSlot = slot);
        }
    }

    private void Unregister(Component c)
    {
        if (c.StepSlot >= 0)
        {
            _stepCalls.Clear(c.StepSlot);
            c.StepSlot = -1;
        }

        if (c.FrameSlot >= 0)
        {
            _frameCalls.Clear(c.FrameSlot);
            c.FrameSlot = -1;
        }

        if (c.AfterFrameSlot >= 0)
        {
            _afterFrameCalls.Clear(c.AfterFrameSlot);
            c.AfterFrameSlot = -1;
        }
    }

    private void RunRemovals()
    {
        if (_pendingRemovals.Count == 0)
        {
            return;
        }

        var now = Clock.Time + 1e-9;
        var count = _pendingRemovals.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var obj = _pendingRemovals[i];
            var incarnation = _pendingIncarnations[i];

            // A request on an earlier life of reused storage does not reach the present one.
            if (obj.IsRemoved || obj.Incarnation != incarnation)
            {
                continue;
            }

            if (obj.RemovalDue <= now)
            {
                Destroy(obj);
                Park(obj);
            }
            else
            {
                _pendingRemovals[kept] = obj;
                _pendingIncarnations[kept++] = incarnation;
            }
        }

        // Removals requested by removal steps themselves stay for the next frame.
        for (var i = count; i < _pendingRemovals.Count; i++)
        {
            _pendingRemovals[kept] = _pendingRemovals[i];
            _pendingIncarnations[kept++] = _pendingIncarnations[i];
        }

        _pendingRemovals.RemoveRange(kept, _pendingRemovals.Count - kept);
        _pendingIncarnations.RemoveRange(kept, _pendingIncarnations.Count - kept);
    }

    /// <summary>Takes an object and its subtree out of the game at once, with their calls, routines and services.</summary>
    private void Destroy(SceneObject obj)
    {
        if (obj.IsRemoved)
        {
            return;
        }

        Deactivate(obj);
        MarkRemoved(obj);
        if (obj.Parent is { } parent)
        {
            parent.RemoveChildRaw(obj);
        }
        else
        {
            _roots.Remove(obj);
        }
    }

    private void MarkRemoved(SceneObject obj)
    {
        foreach (var child in obj.ChildrenList)
        {
            MarkRemoved(child);
        }

        obj.IsRemoved = true;
        obj.ActiveInHierarchy = false;
        foreach (var c in obj.ComponentList)
        {
            c.CancelAllScheduled();
            c.StopAllRoutines();
            c.FirstFramePending = false;
            Unregister(c);
            Call(c, static x => x.OnRemoved(), "OnRemoved");
        }
    }

    private static SceneObject? FindTagged(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.CompareTag(tag))
        {
            return obj;
        }

        foreach (var child in obj.ChildrenList)
        {
            var found = FindTagged(child, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectTagged(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (obj.CompareTag(tag))
        {
            results.Add(obj);
        }

        foreach (var child in obj.ChildrenList)
        {
            CollectTagged(child, tag, results);
        }
    }

    private void Call(Component c, Action<Component> step, string phase)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{phase} on '{c.SceneObject.Name}' failed: {e}");
        }
    }

    private void Guard(IRuntimeSystem system, Action<IRuntimeSystem> phase)
    {
        try
        {
            phase(system);
        }
        catch (Exception e)
        {
            Log.Error($"{system.GetType().Name} failed in {Phase}: {e}");
        }
    }

    private void GuardStep(IRuntimeSystem system)
    {
        try
        {
            system.PhysicsStep(GameClock.FixedStep);
        }
        catch (Exception e)
        {
            Log.Error($"{system.GetType().Name} failed in a physics step: {e}");
        }
    }
}
