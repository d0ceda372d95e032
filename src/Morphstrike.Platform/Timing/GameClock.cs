namespace Morphstrike.Platform.Timing;

/// <summary>
/// Game time for one runtime. Real time is sampled once per frame, capped, then scaled by the time
/// scale; a change of the time scale affects the next frame's delta. The fixed physics steps are
/// cut from scaled time by an accumulator, so at time scale 0 there are none.
/// </summary>
public sealed class GameClock
{
    /// <summary>The fixed physics step in game seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The longest real time one frame may account for; longer stalls are dropped.</summary>
    public const double MaxRealDelta = 0.1;

    /// <summary>No frame runs more physics steps than this; the excess is dropped.</summary>
    public const int MaxStepsPerFrame = 8;

    // Summed frame deltas can fall a hair short of a whole step; without this margin 60 frames of
    // 1/60 s would give 49 steps instead of 50.
    private const double StepEpsilon = 1e-9;

    private readonly IRealTimeSource _source;
    private double _lastReal;
    private double _accumulator;
    private double _smoothedReal;
    private bool _started;
    private float _timeScale = 1f;
    private int _holds;

    public GameClock(IRealTimeSource source)
    {
        _source = source;
        _lastReal = source.Now;
    }

    /// <summary>Scaled seconds since the app started; never reset by scene loads.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the app started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>This frame's real duration (capped) times the time scale.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The real delta smoothed over recent frames, times the time scale.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Number of frames begun so far; the first frame is number 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>How far the accumulator stands into the next step, 0..1, for interpolated bodies.</summary>
    public float StepFraction => (float)(_accumulator / FixedStep);

    /// <summary>Physics steps taken since the start.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// The moment that scheduling counts from. Outside delayed calls and routines it is <see cref="Time"/>;
    /// while a call or routine due at t runs, it is t, so chained waits do not drift.
    /// </summary>
    public double TimelineNow { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>
    /// True while something outside the game (an advert card) holds game time. Held frames have a
    /// scaled delta of 0, but <see cref="TimeScale"/> keeps whatever the game set, so the game finds its
    /// own value again when the hold ends.
    /// </summary>
    public bool IsHeld => _holds > 0;

    /// <summary>Starts holding game time from the next frame on; holds nest and each needs a <see cref="Release"/>.</summary>
    public void Hold() => _holds++;

    /// <summary>Ends one hold; game time runs again from the next frame once no hold is left.</summary>
    public void Release()
    {
        if (_holds > 0)
        {
            _holds--;
        }
    }

    /// <summary>Samples real time and advances game time; returns the number of physics steps due this frame.</summary>
    public int BeginFrame()
    {
        var now = _source.Now;
        var real = Math.Clamp(now - _lastReal, 0, MaxRealDelta);
        _lastReal = now;

        _smoothedReal = _started ? _smoothedReal + ((real - _smoothedReal) * 0.2) : real;
        _started = true;

        UnscaledDeltaTime = (float)real;
        UnscaledTime += real;
        var scale = IsHeld ? 0.0 : _timeScale;
        var scaled = real * scale;
        DeltaTime = (float)scaled;
        SmoothDeltaTime = (float)(_smoothedReal * scale);
        Time += scaled;
        TimelineNow = Time;
        FrameCount++;

        _accumulator += scaled;
        var steps = 0;
        while (_accumulator + StepEpsilon >= FixedStep && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            steps++;
        }

        if (steps == MaxStepsPerFrame && _accumulator >= FixedStep)
        {
            _accumulator %= FixedStep;
        }

        if (_accumulator < 0)
        {
            _accumulator = 0;
        }

        StepCount += steps;
        return steps;
    }
}
