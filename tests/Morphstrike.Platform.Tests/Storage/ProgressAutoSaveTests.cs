/*
 * Pins down the frames at which ProgressAutoSave flushes a store, using a simulation of 60 frames
 * per second so that times become exact frame numbers. The constructor installs the saver on the
 * simulated runtime and adds two scenes; tests then write values, step frames and open scenes.
 * Saves are seen through the memory store's flush count, or through recorded attempts where
 * writing fails.
 */
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Platform.Tests.Storage;

/// <summary>The store's own save schedule: a kill loses at most a few seconds of writes.</summary>
public sealed class ProgressAutoSaveTests
{
    private readonly Simulation _sim = new(framesPerSecond: 60);
    private readonly MemoryProgressStore _store = new();
    private readonly ProgressAutoSave _saves;

    public ProgressAutoSaveTests()
    {
        _saves = ProgressAutoSave.Install(_sim.Runtime, _store);
        _sim.Runtime.Scenes.AddToBuild(new SceneDefinition("A", [new SceneObject("a")], []));
        _sim.Runtime.Scenes.AddToBuild(new SceneDefinition("B", [new SceneObject("b")], []));
    }

    /// <summary>The frame at whose end the store was first saved, stepping at most <paramref name="frames"/>.</summary>
    private long? FrameOfFirstSave(int frames)
    {
        // Counting from the current value lets a test call this again after an earlier save.
        var before = _store.FlushCount;
        for (var i = 0; i < frames; i++)
        {
            _sim.Step();
            if (_store.FlushCount != before)
            {
                return _sim.Frame;
            }
        }

        return null;
    }

    [Fact]
    public void A_write_is_saved_once_the_interval_since_the_last_save_has_passed_and_not_again_while_nothing_changes()
    {
        _sim.Step(60);
        _store.SetInt("score", 100);
        // The interval is 300 frames, or 5 seconds, counted from the start and not from the write
        // at frame 60, which would give 360.
        Assert.Equal(300, FrameOfFirstSave(600));
        Assert.Equal(100, _store.Flushed["score"]);

        _store.SetInt("score", 200);
        // Written right after the save at frame 300, so the next one is due at 300 + 300 = 600.
        // The 900 idle frames that follow span three intervals without a save.
        Assert.Equal(600, FrameOfFirstSave(600));
        Assert.Null(FrameOfFirstSave(900));
        Assert.Equal(2, _saves.Saves);
    }

    [Fact]
    public void A_write_is_saved_at_the_end_of_the_frame_a_scene_opens_in()
    {
        _sim.Runtime.Scenes.Open("A");
        _sim.Step(30);
        _store.SetInt("IsFirstTime", 1);
        _sim.Step(10);
        Assert.Equal(0, _store.FlushCount);

        _sim.Runtime.Scenes.LoadScene("B");
        // After 30 + 10 frames the 300-frame interval is far off, so a save in frame 41 can only
        // come from the scene change.
        Assert.Equal(41, FrameOfFirstSave(1));
        Assert.Equal(1, _store.Flushed["IsFirstTime"]);
    }

    /// <summary>A store whose writes all fail, as on a full disk: its values stay unsaved.</summary>
    private sealed class FullDiskStore() : ProgressValues(new Dictionary<string, int>(StringComparer.Ordinal))
    {
        public List<long> Tries { get; } = new();

        public Func<long>? Frame { get; set; }

        /// <summary>
        /// Records the frame of the attempt and writes nothing. Frame must be set before the first
        /// flush, or the call throws.
        /// </summary>
        protected override void Write() => Tries.Add(Frame!());
    }

    [Fact]
    public void A_save_that_fails_is_tried_again_a_minute_later_not_at_every_scene_or_interval()
    {
        var sim = new Simulation(framesPerSecond: 60);
        var store = new FullDiskStore();
        store.Frame = () => sim.Frame;
        ProgressAutoSave.Install(sim.Runtime, store);
        sim.Runtime.Scenes.AddToBuild(new SceneDefinition("A", [new SceneObject("a")], []));

        store.SetInt("score", 100);
        sim.Step(400);
        sim.Runtime.Scenes.Open("A");
        sim.Step(4000);

        // The first try comes at the normal interval, frame 300. Opening the scene after frame 400
        // does not bring on another; the next comes 3600 frames later, at 3900, and the run ends
        // at 4400, before a third is due.
        Assert.Equal([300L, 3900L], store.Tries);
    }

    [Fact]
    public void Nothing_written_means_nothing_saved_whatever_scenes_open()
    {
        _sim.Runtime.Scenes.Open("A");
        _sim.Step(400);
        // Both triggers are covered here: two scene openings and more than two intervals of 300
        // frames.
        _sim.Runtime.Scenes.LoadScene("B");
        _sim.Step(400);

        Assert.Equal(0, _store.FlushCount);
    }
}
