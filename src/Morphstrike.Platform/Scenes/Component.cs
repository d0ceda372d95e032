using System.Collections;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Timing;

namespace Morphstrike.Platform.Scenes;

/// <summary>
/// A piece of behaviour on a scene object. The runtime calls the lifecycle methods below in the one
/// order written down on <see cref="Runtime"/>. Public fields are design-time values that scenes fill
/// before the created step. A component only gets per-frame, per-step or after-frame calls if its
/// type overrides them.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private DelayedCall? _firstCall;
    private List<Routine>? _routines;
    private ComponentTypeInfo? _typeInfo;

    /// <summary>The object this component sits on. Set before any lifecycle call.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The runtime running this component's object; null while it is design-time data or a template.</summary>
    public Runtime? Runtime => SceneObject.Runtime;

    /// <summary>
    /// Whether the component takes part. Changing it calls the enabled or disabled step at once,
    /// inside this setter, when the object is active.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject?.Runtime?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>True when the component is enabled and its object is active in the running scene.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject is { ActiveInHierarchy: true };

    /// <summary>What the runtime knows of this component's type (which calls it overrides), looked up once per component.</summary>
    internal ComponentTypeInfo TypeInfo => _typeInfo ??= ComponentTypeInfo.Of(GetType());

    internal bool CreatedStepRun { get; set; }

    internal bool FirstFrameRun { get; set; }

    internal bool EnabledStepRun { get; set; }

    internal bool FirstFramePending { get; set; }

    internal int FrameSlot { get; set; } = -1;

    internal int StepSlot { get; set; } = -1;

    internal int AfterFrameSlot { get; set; } = -1;

    /// <summary>Position of this component in creation order; breaks ties deterministically.</summary>
    internal long Sequence { get; set; }

    internal bool EnabledRaw
    {
        get => _enabled;
        set => _enabled = value;
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>Calls one of this component's own operations by name after a delay of game time.</summary>
    public void Schedule(string operationName, double delaySeconds) =>
        RuntimeOrThrow().Scheduler.Schedule(this, operationName, delaySeconds, 0);

    /// <summary>Calls an operation by name after a delay, then again every interval, on a timeline without drift.</summary>
    public void ScheduleRepeating(string operationName, double delaySeconds, double intervalSeconds) =>
        RuntimeOrThrow().Scheduler.Schedule(this, operationName, delaySeconds, intervalSeconds);

    /// <summary>Cancels every pending call of that name on this component, and nothing else.</summary>
    public void CancelScheduled(string operationName) => CancelCalls(operationName);

    /// <summary>Cancels every pending call on this component.</summary>
    public void CancelAllScheduled() => CancelCalls(null);

    public bool IsScheduled(string operationName)
    {
        for (var call = _firstCall; call is not null; call = call.NextOnTarget)
        {
            if (!call.Cancelled && call.Name == operationName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts a routine that runs to its first wait at once and is owned by this component.</summary>
    public Routine StartRoutine(IEnumerator routine) => RuntimeOrThrow().Routines.Start(this, routine);

    /// <summary>Starts a run of reusable steps, owned by this component: see <see cref="RoutineSteps"/>.</summary>
    public Routine StartRoutine(RoutineSteps steps) => RuntimeOrThrow().Routines.Start(this, steps);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            RoutineRunner.Stop(routine);
        }
    }

    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }

        // Stopping a routine takes it off this list.
        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            if (i < _routines.Count)
            {
                RoutineRunner.Stop(_routines[i]);
            }
        }
    }

    /// <summary>First time the object is active (scene load or spawn), with design-time values already set.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Whenever the component becomes enabled while its object is active, including at load.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Whenever the component stops being enabled and active (disabled, hidden, removed).</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Once, before the component's first per-step or per-frame call.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Once per fixed physics step, before the simulation.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Once per frame.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>After the frame's updates and animation, before drawing.</summary>
    protected internal virtual void OnAfterFrame()
    {
    }

    /// <summary>When the object is removed; engine components release what they hold here.</summary>
    protected internal virtual void OnRemoved()
    {
    }

    /// <summary>Another collider entered a trigger on this object (or this object's trigger entered another).</summary>
    protected internal virtual void OnTriggerEntered(Collider other)
    {
    }

    protected internal virtual void OnTriggerStaying(Collider other)
    {
    }

    protected internal virtual void OnTriggerExited(Collider other)
    {
    }

    /// <summary>A solid contact began.</summary>
    protected internal virtual void OnContact(Collision collision)
    {
    }

    /// <summary>A particle of an emitter on this object struck <paramref name="other"/> (once per object per step).</summary>
    protected internal virtual void OnParticleHit(SceneObject other)
    {
    }

    /// <summary>
    /// Root motion of this object's animator for this frame. A component that overrides this takes
    /// over applying the motion.
    /// </summary>
    protected internal virtual void OnRootMotion()
    {
    }

    /// <summary>Back to the state of a component that no runtime has seen yet, for a reused copy.</summary>
    internal void ResetLifecycle(bool enabled)
    {
        _enabled = enabled;
        CreatedStepRun = false;
        FirstFrameRun = false;
        EnabledStepRun = false;
        FirstFramePending = false;
        FrameSlot = -1;
        StepSlot = -1;
        AfterFrameSlot = -1;
        CancelCalls(null);
        _routines?.Clear();
    }

    /// <summary>Puts a pending call on this component's chain; the chain is the calls' own links, so it never allocates.</summary>
    internal void TrackCall(DelayedCall call)
    {
        call.PreviousOnTarget = null;
        call.NextOnTarget = _firstCall;
        if (_firstCall is not null)
        {
            _firstCall.PreviousOnTarget = call;
        }

        _firstCall = call;
        call.OnTarget = true;
    }

    internal void UntrackCall(DelayedCall call)
    {
        if (!call.OnTarget)
        {
            return;
        }

        if (call.PreviousOnTarget is { } previous)
        {
            previous.NextOnTarget = call.NextOnTarget;
        }
        else
        {
            _firstCall = call.NextOnTarget;
        }

        if (call.NextOnTarget is { } next)
        {
            next.PreviousOnTarget = call.PreviousOnTarget;
        }

        call.PreviousOnTarget = null;
        call.NextOnTarget = null;
        call.OnTarget = false;
    }

    internal void CancelCalls(string? name)
    {
        var call = _firstCall;
        while (call is not null)
        {
            var next = call.NextOnTarget;
            if (name is null || call.Name == name)
            {
                call.Cancelled = true;
                UntrackCall(call);
            }

            call = next;
        }
    }

    internal void TrackRoutine(Routine routine) => (_routines ??= new()).Add(routine);

    internal void UntrackRoutine(Routine routine) => _routines?.Remove(routine);

    private Runtime RuntimeOrThrow() =>
        SceneObject?.Runtime ?? throw new InvalidOperationException($"{GetType().Name} is not in a running scene");
}
