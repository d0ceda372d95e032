using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>
/// A plain clip player without a state machine: it plays its default clip (a car wreck settling),
/// from the start each time its object is shown when <see cref="playAutomatically"/> is set. A clip
/// that does not loop holds its last pose and stops. Clip events are raised as for an animator.
/// </summary>
public sealed class LegacyAnimation : Component
{
    public AnimationClip? clip;
    public bool playAutomatically = true;
    public float speed = 1f;

    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private PoseRig? _rig;
    private AnimationClip? _playing;
    private double _time;
    private bool _justStarted;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the playing clip, counting on past the end of a looping clip.</summary>
    public float Time => (float)_time;

    public AnimationClip? PlayingClip => _playing;

    /// <summary>Plays the default clip from its beginning.</summary>
    public void Play() => Play(clip);

    public void Play(AnimationClip? which)
    {
        if (which is null)
        {
            WarnOnce("no clip", "has no clip to play");
            return;
        }

        _playing = which;
        _time = 0;
        _justStarted = true;
        IsPlaying = true;
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => IsPlaying = false;

    protected internal override void OnEnabled()
    {
        // The clip is mapped onto the bones up front, so the first frame it plays (a wreck's) allocates nothing.
        _rig ??= new PoseRig(SceneObject, m => WarnOnce(m, m));
        _rig.Prepare(clip);
        AnimationSystem.For(Runtime!).Register(this);
        if (playAutomatically)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Runtime?.GetSystem<AnimationSystem>()?.Unregister(this);

    protected internal override void OnRemoved() => Runtime?.GetSystem<AnimationSystem>()?.Unregister(this);

    internal void Evaluate(float delta)
    {
        if (!IsPlaying || _playing is not { } c)
        {
            return;
        }

        var from = _time;
        var dt = float.IsFinite(speed) && speed > 0f ? delta * speed : 0f;
        _time += dt;
        if (!c.loop && _time >= c.length)
        {
            _time = c.length;
            IsPlaying = false;
        }

        var local = c.loop && c.length > 0f ? (float)(_time - (Math.Floor(_time / c.length) * c.length)) : (float)_time;
        _rig ??= new PoseRig(SceneObject, m => WarnOnce(m, m));
        _rig.Begin();
        _rig.Add(c, local, c.loop, 1f);
        _rig.Apply();
        RaiseEvents(c, from, _time);
        _justStarted = false;
    }

    private void RaiseEvents(AnimationClip c, double from, double to)
    {
        var log = Runtime?.Log;
        if (log is null || c.events.Count == 0)
        {
            return;
        }

        foreach (var e in c.events)
        {
            var length = (double)c.length;
            var first = c.loop && length > 0 ? Math.Floor(from / length) : 0;
            var last = c.loop && length > 0 ? Math.Floor(to / length) : 0;
            for (var k = first; k <= last && k <= first + 4; k++)
            {
                var at = e.time + (k * length);
                if ((at > from || (_justStarted && at >= from)) && at <= to)
                {
                    if (AnimationEventInvoker.Invoke(SceneObject, e, log) == 0)
                    {
                        WarnOnce("event " + e.function, $"animation event '{e.function}' reached nobody: {AnimationEventInvoker.DescribeMissing(SceneObject, e.function ?? "")}");
                    }
                }
            }
        }
    }

    private void WarnOnce(string key, string message)
    {
        if (Runtime is not null && _warned.Add(key))
        {
            Runtime.Log.Error($"LegacyAnimation on '{SceneObject.Name}': {message}");
        }
    }
}
