using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>
/// Poses this object's children from the clips of a controller (a state machine authored as data) and
/// moves the object by the clips' root motion. It evaluates once per frame in the animation phase,
/// after the timeline and before the after-frame calls, so a bone pose written in an after-frame call
/// holds for that frame's drawing. Each evaluation: states advance by frame delta × <see cref="speed"/>
/// × state speed; one transition may start; the pose is written; clip curves update parameters; the root
/// motion is applied; then the events the clips passed are raised.
/// <para>
/// Root motion: when an enabled component on this object overrides <c>OnRootMotion</c>, it is called
/// and takes over (it reads <see cref="DeltaPosition"/> and <see cref="DeltaRotation"/>). Otherwise, with
/// <see cref="applyRootMotion"/>, a component implementing <see cref="IRootMotionTarget"/> (a rigid body)
/// applies it, or else the transform is moved directly.
/// </para>
/// Showing the object (or enabling the animator) restarts the default state from its beginning and
/// clears the triggers; floats and bools keep their values.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;

    /// <summary>Playback speed; it scales root motion too, because root motion is read from the clips' time.</summary>
    public float speed = 1f;

    public bool applyRootMotion = true;

    private const int MaxLoopsPerFrame = 4;

    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly HashSet<(string Kind, string Name)> _warnedAbout = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly List<AnimationEvent> _pendingEvents = new();
    private readonly MotionSet _currentMotions = new();
    private readonly MotionSet _nextMotions = new();
    private AnimatorController? _bound;
    private AnimatorParameterType[] _types = Array.Empty<AnimatorParameterType>();
    private float[] _values = Array.Empty<float>();
    private float[] _rates = Array.Empty<float>();
    private float[] _curveSum = Array.Empty<float>();
    private float[] _curveWeight = Array.Empty<float>();
    private ResolvedTransition[] _transitions = Array.Empty<ResolvedTransition>();
    private PoseRig? _rig;
    private Playing _current;
    private Playing _next;
    private bool _fading;
    private float _fadeElapsed;
    private float _fadeDuration;
    private int _defaultState;

    /// <summary>This frame's root displacement in world space, scaled by the playback speed and by the object's scale.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>This frame's root turn, applied on the left of the world rotation.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The playing state (the one being left, during a cross-fade), or "" without a controller.</summary>
    public string CurrentStateName => StateName(_current.State);

    /// <summary>The state being faded in, or "".</summary>
    public string NextStateName => _fading ? StateName(_next.State) : "";

    public bool IsInTransition => _fading;

    /// <summary>Normalised time of the current state: 1 per loop, counting on past 1.</summary>
    public float NormalizedTime => (float)_current.Norm;

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    public bool HasParameter(string name)
    {
        EnsureBound();
        return _parameterIndex.ContainsKey(name);
    }

    public void SetFloat(string name, float value)
    {
        if (Parameter(name, AnimatorParameterType.Float) is { } i && float.IsFinite(value))
        {
            _values[i] = value;
            _rates[i] = 0f;
        }
    }

    /// <summary>Moves the parameter towards <paramref name="value"/> by <see cref="ParameterDamping"/> over <paramref name="deltaTime"/>.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (Parameter(name, AnimatorParameterType.Float) is { } i && float.IsFinite(value))
        {
            _values[i] = ParameterDamping.Step(_values[i], ref _rates[i], value, dampTime, deltaTime);
        }
    }

    public float GetFloat(string name) => Parameter(name, AnimatorParameterType.Float) is { } i ? _values[i] : 0f;

    public void SetBool(string name, bool value)
    {
        if (Parameter(name, AnimatorParameterType.Bool) is { } i)
        {
            _values[i] = value ? 1f : 0f;
        }
    }

    public bool GetBool(string name) => Parameter(name, AnimatorParameterType.Bool) is { } i && _values[i] != 0f;

    /// <summary>Sets a trigger until a transition uses it; setting it again meanwhile changes nothing.</summary>
    public void SetTrigger(string name)
    {
        if (Parameter(name, AnimatorParameterType.Trigger) is { } i)
        {
            _values[i] = 1f;
        }
    }

    public void ResetTrigger(string name)
    {
        if (Parameter(name, AnimatorParameterType.Trigger) is { } i)
        {
            _values[i] = 0f;
        }
    }

    public bool IsTriggerSet(string name) => Parameter(name, AnimatorParameterType.Trigger) is { } i && _values[i] != 0f;

    /// <summary>Jumps to a state at a normalised time, without a cross-fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (FindState(stateName, "Play") is { } s)
        {
            _fading = false;
            _current = Playing.Enter(s, Math.Max(0f, normalizedTime));
        }
    }

    /// <summary>Cross-fades to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        if (FindState(stateName, "CrossFade") is { } s)
        {
            Begin(s, duration);
        }
    }

    /// <summary>Restarts the default state from its beginning and clears the triggers.</summary>
    public void Restart()
    {
        // Components are often added first and given their controller after, so no warning here.
        if (!EnsureBound(warn: false))
        {
            return;
        }

        for (var i = 0; i < _types.Length; i++)
        {
            if (_types[i] == AnimatorParameterType.Trigger)
            {
                _values[i] = 0f;
            }
        }

        _fading = false;
        _current = Playing.Enter(_defaultState, 0f);
    }

    /// <summary>Finds the children again and re-reads the controller (after rebuilding the model or editing the controller).</summary>
    public void Rebind()
    {
        _rig?.Rebind();
        _bound = null;
        EnsureBound();
    }

    protected internal override void OnEnabled()
    {
        AnimationSystem.For(Runtime!).Register(this);
        Restart();
    }

    protected internal override void OnDisabled() => Runtime?.GetSystem<AnimationSystem>()?.Unregister(this);

    protected internal override void OnRemoved() => Runtime?.GetSystem<AnimationSystem>()?.Unregister(this);

    /// <summary>One evaluation; the animation system calls it for every enabled animator on an active object.</summary>
    internal void Evaluate(float delta)
    {
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        if (!EnsureBound())
        {
            return;
        }

        var dt = float.IsFinite(speed) && speed > 0f ? delta * speed : 0f;
        _pendingEvents.Clear();

        Gather(_current.State, _currentMotions);
        var currentRoot = Advance(ref _current, _currentMotions, dt, out var currentYaw);
        var nextRoot = Vector3.Zero;
        var nextYaw = 0f;
        if (_fading)
        {
            Gather(_next.State, _nextMotions);
            nextRoot = Advance(ref _next, _nextMotions, dt, out nextYaw);
            _fadeElapsed += dt;
        }

        var w = _fading ? Mathx.Clamp01(_fadeElapsed / _fadeDuration) : 0f;
        var localDelta = Vector3.Lerp(currentRoot, nextRoot, w);
        var yaw = currentYaw + ((nextYaw - currentYaw) * w);
        if (_fading && _fadeElapsed >= _fadeDuration)
        {
            _current = _next;
            _fading = false;
        }

        CheckTransitions();

        Gather(_current.State, _currentMotions);
        w = 0f;
        if (_fading)
        {
            Gather(_next.State, _nextMotions);
            w = Mathx.Clamp01(_fadeElapsed / _fadeDuration);
        }

        Pose(w);
        DriveParameters(w);
        ApplyRootMotion(localDelta, yaw);
        RaiseEvents();
    }

    private bool EnsureBound(bool warn = true)
    {
        if (controller is null)
        {
            _bound = null;
            if (warn)
            {
                WarnOnce("no controller", "has no controller; it does nothing");
            }

            return false;
        }

        if (ReferenceEquals(controller, _bound))
        {
            return _bound.states.Count > 0;
        }

        Bind(controller);
        return controller.states.Count > 0;
    }

    private void Bind(AnimatorController c)
    {
        _bound = c;
        _rig ??= new PoseRig(SceneObject, m => WarnOnce(m, m));
        _rig.Rebind();

        _parameterIndex.Clear();
        var n = c.parameters.Count;
        _types = new AnimatorParameterType[n];
        _values = new float[n];
        _rates = new float[n];
        _curveSum = new float[n];
        _curveWeight = new float[n];
        for (var i = 0; i < n; i++)
        {
            var p = c.parameters[i];
            _parameterIndex.TryAdd(p.name, i);
            _types[i] = p.type;
            _values[i] = p.type == AnimatorParameterType.Float ? p.defaultFloat : p.type == AnimatorParameterType.Bool && p.defaultBool ? 1f : 0f;
        }

        _stateIndex.Clear();
        for (var i = 0; i < c.states.Count; i++)
        {
            var state = c.states[i];
            _stateIndex.TryAdd(state.name, i);

            // Every clip the controller can play is mapped onto the bones up front.
            _rig.Prepare(state.clip);
            if (state.blendTree is { } tree)
            {
                foreach (var motion in tree.motions)
                {
                    _rig.Prepare(motion.clip);
                }
            }
        }

        if (c.states.Count == 0)
        {
            WarnOnce("no states", $"controller '{c.name}' has no states; nothing plays");
        }

        _defaultState = 0;
        if (!string.IsNullOrEmpty(c.defaultState))
        {
            if (_stateIndex.TryGetValue(c.defaultState, out var d))
            {
                _defaultState = d;
            }
            else
            {
                if (FirstWarning("default", c.defaultState))
                {
                    WarnOnce("default " + c.defaultState, $"controller '{c.name}' names a missing default state '{c.defaultState}'; the first state plays instead");
                }
            }
        }

        var resolved = new List<ResolvedTransition>();
        foreach (var t in c.transitions)
        {
            if (!_stateIndex.TryGetValue(t.to ?? "", out var to))
            {
                if (FirstWarning("to", t.to))
                {
                    WarnOnce("to " + t.to, $"controller '{c.name}' has a transition to a missing state '{t.to}'; it is never taken");
                }
                continue;
            }

            var from = -1;
            if (!t.fromAnyState && !_stateIndex.TryGetValue(t.from ?? "", out from))
            {
                if (FirstWarning("from", t.from))
                {
                    WarnOnce("from " + t.from, $"controller '{c.name}' has a transition from a missing state '{t.from}'; it is never taken");
                }
                continue;
            }

            var conditions = new ResolvedCondition[t.conditions.Count];
            var ok = true;
            for (var i = 0; i < conditions.Length; i++)
            {
                var cond = t.conditions[i];
                if (!_parameterIndex.TryGetValue(cond.parameter ?? "", out var p))
                {
                    if (FirstWarning("cond", cond.parameter))
                    {
                        WarnOnce("cond " + cond.parameter, $"controller '{c.name}' has a condition on a missing parameter '{cond.parameter}'; its transition is never taken");
                    }
                    ok = false;
                    break;
                }

                conditions[i] = new ResolvedCondition(cond.mode, p, cond.threshold);
            }

            if (ok)
            {
                resolved.Add(new ResolvedTransition(t, from, to, conditions));
            }
        }

        // Any-state transitions first, then per-state ones, each group in authored order.
        resolved.Sort((a, b) => (a.From < 0 ? 0 : 1).CompareTo(b.From < 0 ? 0 : 1));
        _transitions = resolved.ToArray();
        _fading = false;
        _current = Playing.Enter(_defaultState, 0f);
    }

    private int? Parameter(string name, AnimatorParameterType type)
    {
        if (!EnsureBound() && _bound is null)
        {
            return null;
        }

        if (!_parameterIndex.TryGetValue(name ?? "", out var i))
        {
            if (FirstWarning("param", name))
            {
                WarnOnce("param " + name, $"has no parameter '{name}'");
            }
            return null;
        }

        if (_types[i] != type)
        {
            if (FirstWarning("type", name))
            {
                WarnOnce("type " + name, $"parameter '{name}' is a {_types[i]}, not a {type}");
            }
            return null;
        }

        return i;
    }

    private int? FindState(string stateName, string caller)
    {
        if (!EnsureBound())
        {
            return null;
        }

        if (_stateIndex.TryGetValue(stateName ?? "", out var s))
        {
            return s;
        }

        if (FirstWarning("state", stateName))
        {
            WarnOnce("state " + stateName, $"{caller}: controller '{_bound!.name}' has no state '{stateName}'");
        }

        return null;
    }

    private void Begin(int state, float duration)
    {
        if (!(duration > 0f))
        {
            _fading = false;
            _current = Playing.Enter(state, 0f);
            return;
        }

        // Interrupting a fade keeps whichever side dominates, so the pose jumps as little as possible.
        if (_fading && _fadeElapsed >= _fadeDuration * 0.5f)
        {
            _current = _next;
        }

        _fading = true;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
        _next = Playing.Enter(state, 0f);
    }

    private void CheckTransitions()
    {
        var states = _bound!.states;
        foreach (var t in _transitions)
        {
            if (t.From >= 0)
            {
                if (_fading || t.From != _current.State)
                {
                    continue;
                }

                if (t.Source.hasExitTime && !ExitReached(_current, states[_current.State], t.Source.exitTime))
                {
                    continue;
                }
            }
            else
            {
                var playing = _fading ? _next.State : _current.State;
                if (t.To == playing && !t.Source.canTransitionToSelf)
                {
                    continue;
                }
            }

            if (!ConditionsHold(t.Conditions))
            {
                continue;
            }

            foreach (var c in t.Conditions)
            {
                if (_types[c.Parameter] == AnimatorParameterType.Trigger)
                {
                    _values[c.Parameter] = 0f;
                }
            }

            Begin(t.To, t.Source.duration);
            return;
        }
    }

    private static bool ExitReached(in Playing p, AnimatorState state, float exitTime)
    {
        if (!state.loop)
        {
            return p.Norm >= exitTime;
        }

        // A looping state passes its exit time once per loop.
        return Math.Floor(p.Norm - exitTime) > Math.Floor(p.PreviousNorm - exitTime) || (p.Norm >= exitTime && p.PreviousNorm < exitTime);
    }

    private bool ConditionsHold(ResolvedCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            var v = _values[c.Parameter];
            var holds = c.Mode switch
            {
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.True or AnimatorConditionMode.Trigger => v != 0f,
                AnimatorConditionMode.False => v == 0f,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Works out which clips a state plays this frame and with what weights.</summary>
    private void Gather(int stateIndex, MotionSet set)
    {
        set.Clear();
        var state = _bound!.states[stateIndex];
        if (state.blendTree is { } tree)
        {
            var motions = tree.motions;
            if (motions.Count == 0)
            {
                if (FirstWarning("empty", state.name))
                {
                    WarnOnce("empty " + state.name, $"state '{state.name}' has an empty blend tree");
                }
                return;
            }

            var value = 0f;
            if (_parameterIndex.TryGetValue(tree.parameter ?? "", out var p))
            {
                value = _values[p];
            }
            else
            {
                if (FirstWarning("blend", tree.parameter))
                {
                    WarnOnce("blend " + tree.parameter, $"state '{state.name}' blends by a missing parameter '{tree.parameter}'");
                }
            }

            if (motions.Count == 1 || value <= motions[0].threshold)
            {
                AddMotion(set, state, motions[0].clip, 1f);
                return;
            }

            for (var i = 0; i + 1 < motions.Count; i++)
            {
                var a = motions[i];
                var b = motions[i + 1];
                if (value <= b.threshold)
                {
                    var t = Mathx.InverseLerp(a.threshold, b.threshold, value);
                    AddMotion(set, state, a.clip, 1f - t);
                    AddMotion(set, state, b.clip, t);
                    return;
                }
            }

            AddMotion(set, state, motions[^1].clip, 1f);
            return;
        }

        AddMotion(set, state, state.clip, 1f);
    }

    private void AddMotion(MotionSet set, AnimatorState state, AnimationClip? clip, float weight)
    {
        if (clip is null)
        {
            if (FirstWarning("clip", state.name))
            {
                WarnOnce("clip " + state.name, $"state '{state.name}' of controller '{_bound!.name}' has no clip; it holds the pose");
            }
            return;
        }

        set.Add(clip, weight);
    }

    /// <summary>Advances a state by <paramref name="dt"/> and returns its root displacement in local axes; queues the events it passed.</summary>
    private Vector3 Advance(ref Playing p, MotionSet set, float dt, out float yaw)
    {
        var state = _bound!.states[p.State];
        var length = set.WeightedLength();
        var step = dt * Math.Max(0f, state.speed);
        p.PreviousNorm = p.Norm;
        p.Norm += length > 1e-4f ? step / length : (step > 0f ? 1.0 : 0.0);

        var root = Vector3.Zero;
        yaw = 0f;
        for (var i = 0; i < set.Count; i++)
        {
            var clip = set.Clips[i];
            var wgt = set.Weights[i];
            var a = ClipTime(p.PreviousNorm, clip, state.loop);
            var b = ClipTime(p.Norm, clip, state.loop);
            if (clip.rootPosition is { } rp)
            {
                root += RootChange(rp, a, b, clip, state.loop) * wgt;
            }

            if (clip.rootYaw is { } ry)
            {
                yaw += RootChange(ry, a, b, clip, state.loop) * wgt;
            }
        }

        if (set.Dominant() is { } main)
        {
            QueueEvents(main, ClipTime(p.PreviousNorm, main, state.loop), ClipTime(p.Norm, main, state.loop), state.loop, p.JustEntered);
        }

        p.JustEntered = false;
        return root;
    }

    /// <summary>Unwrapped clip time for a looping state, clamped to the clip for one that holds.</summary>
    private static double ClipTime(double norm, AnimationClip clip, bool loop)
    {
        var t = norm * clip.length;
        return loop ? t : Math.Clamp(t, 0.0, clip.length);
    }

    /// <summary>
    /// How far a root curve moves from one unwrapped clip time to another: a looping state carries
    /// each whole loop's change on, worked out once for both ends.
    /// </summary>
    private static T RootChange<T>(Curve<T> curve, double from, double to, AnimationClip clip, bool loop)
        where T : struct
    {
        if (!loop)
        {
            return CurveArithmetic.Subtract(curve.Evaluate((float)to), curve.Evaluate((float)from));
        }

        var perLoop = clip.length > 0f ? curve.LoopChange(clip.length) : default;
        return CurveArithmetic.Subtract(curve.EvaluateRepeating(to, clip.length, perLoop), curve.EvaluateRepeating(from, clip.length, perLoop));
    }

    private void QueueEvents(AnimationClip clip, double from, double to, bool loop, bool includeStart)
    {
        if (clip.events.Count == 0 || to < from || (to == from && !includeStart))
        {
            return;
        }

        var length = (double)clip.length;
        foreach (var e in clip.events)
        {
            if (!loop || length <= 0)
            {
                if ((e.time > from || (includeStart && e.time >= from)) && e.time <= to)
                {
                    _pendingEvents.Add(e);
                }

                continue;
            }

            var first = Math.Floor(from / length);
            var last = Math.Min(Math.Floor(to / length), first + MaxLoopsPerFrame);
            for (var k = first; k <= last; k++)
            {
                var at = e.time + (k * length);
                if ((at > from || (includeStart && at >= from)) && at <= to)
                {
                    _pendingEvents.Add(e);
                }
            }
        }
    }

    private void Pose(float nextWeight)
    {
        var states = _bound!.states;
        _rig!.Begin();
        AddToRig(_currentMotions, _current, states[_current.State], 1f - nextWeight);
        if (_fading)
        {
            AddToRig(_nextMotions, _next, states[_next.State], nextWeight);
        }

        _rig.Apply();
    }

    private void AddToRig(MotionSet set, in Playing p, AnimatorState state, float weight)
    {
        for (var i = 0; i < set.Count; i++)
        {
            var clip = set.Clips[i];
            var t = ClipTime(p.Norm, clip, state.loop);
            var local = state.loop && clip.length > 0f ? (float)(t - (Math.Floor(t / clip.length) * clip.length)) : (float)t;
            _rig!.Add(clip, local, state.loop, set.Weights[i] * weight);
        }
    }

    /// <summary>Clip curves write their parameters, weighted over the clips that have a curve for it.</summary>
    private void DriveParameters(float nextWeight)
    {
        var any = false;
        any |= SumCurves(_currentMotions, _current, 1f - nextWeight);
        if (_fading)
        {
            any |= SumCurves(_nextMotions, _next, nextWeight);
        }

        if (!any)
        {
            return;
        }

        for (var i = 0; i < _values.Length; i++)
        {
            if (_curveWeight[i] > 0f)
            {
                _values[i] = _curveSum[i] / _curveWeight[i];
                _rates[i] = 0f;
            }

            _curveSum[i] = 0f;
            _curveWeight[i] = 0f;
        }
    }

    private bool SumCurves(MotionSet set, in Playing p, float weight)
    {
        var any = false;
        var state = _bound!.states[p.State];
        for (var i = 0; i < set.Count; i++)
        {
            var clip = set.Clips[i];
            var w = set.Weights[i] * weight;
            if (w <= 0f)
            {
                continue;
            }

            foreach (var pc in clip.parameterCurves)
            {
                if (!_parameterIndex.TryGetValue(pc.parameter ?? "", out var index) || _types[index] != AnimatorParameterType.Float)
                {
                    if (FirstWarning("curve", pc.parameter))
                    {
                        WarnOnce("curve " + pc.parameter, $"clip '{clip.name}' drives a missing float parameter '{pc.parameter}'");
                    }
                    continue;
                }

                var t = ClipTime(p.Norm, clip, state.loop);
                var local = state.loop && clip.length > 0f ? (float)(t - (Math.Floor(t / clip.length) * clip.length)) : (float)t;
                _curveSum[index] += pc.curve.Evaluate(local, state.loop ? clip.length : 0f) * w;
                _curveWeight[index] += w;
                any = true;
            }
        }

        return any;
    }

    private void ApplyRootMotion(Vector3 localDelta, float yawDegrees)
    {
        var rotation = Transform.Rotation;
        DeltaPosition = Vector3.Transform(localDelta * Transform.LossyScale, rotation);
        DeltaRotation = yawDegrees == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Transform(Vector3.UnitY, rotation), yawDegrees * Mathx.Deg2Rad);

        var hooked = false;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Enabled && c.TypeInfo.HasRootMotion)
            {
                hooked = true;
                try
                {
                    c.OnRootMotion();
                }
                catch (Exception e)
                {
                    Runtime?.Log.Error($"{c.GetType().Name}.OnRootMotion on '{SceneObject.Name}' failed: {e}");
                }
            }
        }

        if (hooked || !applyRootMotion || (DeltaPosition == Vector3.Zero && yawDegrees == 0f))
        {
            return;
        }

        if (SceneObject.GetComponent<IRootMotionTarget>() is { } target)
        {
            target.ApplyRootMotion(DeltaPosition, DeltaRotation);
            return;
        }

        if (yawDegrees != 0f)
        {
            Transform.SetPositionAndRotation(Transform.Position + DeltaPosition, Quaternion.Normalize(DeltaRotation * rotation));
        }
        else
        {
            Transform.Position += DeltaPosition;
        }
    }

    private void RaiseEvents()
    {
        var log = Runtime?.Log;
        for (var i = 0; i < _pendingEvents.Count; i++)
        {
            // A receiver may disable the animator or hide its object; the rest of the events then stay silent.
            if (!IsActiveAndEnabled || log is null)
            {
                break;
            }

            var e = _pendingEvents[i];
            if (AnimationEventInvoker.Invoke(SceneObject, e, log) == 0 && FirstWarning("event", e.function))
            {
                WarnOnce("event " + e.function, $"animation event '{e.function}' reached nobody: {AnimationEventInvoker.DescribeMissing(SceneObject, e.function ?? "")}");
            }
        }

        _pendingEvents.Clear();
    }

    private string StateName(int index) => _bound is not null && index >= 0 && index < _bound.states.Count ? _bound.states[index].name : "";

    /// <summary>
    /// Whether a warning about this kind and name is new. Checked before a warning's key and text are
    /// built, since the paths that warn run every frame and must not allocate once they have warned.
    /// </summary>
    private bool FirstWarning(string kind, string? name) => Runtime is not null && _warnedAbout.Add((kind, name ?? ""));

    private void WarnOnce(string key, string message)
    {
        if (Runtime is not null && _warned.Add(key))
        {
            Runtime?.Log.Error($"Animator on '{SceneObject?.Name}': {message}");
        }
    }

    private struct Playing
    {
        public int State;
        public double Norm;
        public double PreviousNorm;
        public bool JustEntered;

        public static Playing Enter(int state, double norm) => new() { State = state, Norm = norm, PreviousNorm = norm, JustEntered = true };
    }

    private readonly record struct ResolvedCondition(AnimatorConditionMode Mode, int Parameter, float Threshold);

    private sealed record ResolvedTransition(AnimatorTransition Source, int From, int To, ResolvedCondition[] Conditions);

    /// <summary>The clips one state plays this frame; reused every frame so evaluation does not allocate.</summary>
    private sealed class MotionSet
    {
        public AnimationClip[] Clips = new AnimationClip[2];
        public float[] Weights = new float[2];
        public int Count;

        public void Clear() => Count = 0;

        public void Add(AnimationClip clip, float weight)
        {
            if (weight <= 0f)
            {
                return;
            }

            if (Count == Clips.Length)
            {
                Array.Resize(ref Clips, Count * 2);
                Array.Resize(ref Weights, Count * 2);
            }

            Clips[Count] = clip;
            Weights[Count] = weight;
            Count++;
        }

        public float WeightedLength()
        {
            var sum = 0f;
            for (var i = 0; i < Count; i++)
            {
                sum += Clips[i].length * Weights[i];
            }

            return sum;
        }

        public AnimationClip? Dominant()
        {
            AnimationClip? best = null;
            var bestWeight = 0f;
            for (var i = 0; i < Count; i++)
            {
                if (Weights[i] > bestWeight)
                {
                    best = Clips[i];
                    bestWeight = Weights[i];
                }
            }

            return best;
        }
    }
}
