using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Timing;

namespace Morphstrike.Platform.Headless;

/// <summary>
/// A runtime driven by exact frames of real time (60 per second unless told otherwise): the fixture
/// of every headless test and of the headless runner. Failures name the frame reached.
/// </summary>
public sealed class Simulation
{
    private readonly ManualTimeSource _time = new();

    public Simulation(int framesPerSecond = 60, int seed = 0, ILog? log = null)
    {
        if (framesPerSecond <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "frames per second must be positive");
        }

        FramesPerSecond = framesPerSecond;
        Log = log ?? new RecordingLog();
        Runtime = new Runtime(_time, Log, seed);
    }

    public Runtime Runtime { get; }

    public ILog Log { get; }

    public int FramesPerSecond { get; }

    public double FrameSeconds => 1.0 / FramesPerSecond;

    /// <summary>Frames run so far.</summary>
    public long Frame => Runtime.Clock.FrameCount;

    /// <summary>Raised after every frame (the headless runner takes screenshots and traces here).</summary>
    public event Action<Simulation>? FrameEnded;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _time.Advance(FrameSeconds);
            Runtime.Frame();
            FrameEnded?.Invoke(this);
        }
    }

    /// <summary>Runs the frames that <paramref name="realSeconds"/> of real time take at this frame rate.</summary>
    public void StepSeconds(double realSeconds) => Step((int)Math.Round(realSeconds * FramesPerSecond));

    /// <summary>Steps until the condition holds; throws naming the frame reached when it never does.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Step();
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new TimeoutException($"{what ?? "condition"} did not hold within {maxFrames} frames (reached frame {Frame}, game time {Runtime.Clock.Time:0.###} s)");
    }

    /// <summary>Real time moves without a frame (a stall inside a frame, for tests of the delta cap).</summary>
    public void Stall(double realSeconds) => _time.Advance(realSeconds);
}
