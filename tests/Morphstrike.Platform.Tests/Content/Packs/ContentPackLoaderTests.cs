/*
 * Tests ContentPackLoader from request to unload, with pack files written to a temporary folder
 * and a Simulation stepped by hand. A test installs the loader in the simulation's runtime, gets a
 * PackLoadOperation from LoadAsync, and completes it by stepping frames or by WaitForCompletion. A
 * completion frame count makes the finishing frame predictable, while null leaves it to the
 * worker. The scenes are parsed by FakeSceneReader, so no real scene document is needed.
 * WaitingProbe makes the same requests from inside a running frame, where the order of events
 * within that frame matters.
 */
using System.Collections;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Content.Packs;

public sealed class ContentPackLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so folder, simulation and frame count
    /// start fresh, and Dispose clears the folder after each one.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("morphstrike-packs-").FullName;
    private readonly Simulation _sim = new(60);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void LoadBecomesDoneOnItsFrameWithRisingProgressThatStaysAtOne(int frames)
    {
        var loader = ContentPackLoader.Install(_sim.Runtime, new FakeSceneReader(), frames);
        var op = loader.LoadAsync(Write("world", PackFiles.Pack("world", PackFiles.TwoScenes)));

        var seen = new List<float> { op.Progress };
        while (!op.IsDone)
        {
            // Bounds the loop: a load that never finishes fails here instead of hanging. With
            // frames = 4 the loop steps at frames 0 to 3 and must find the load done at 4.
            Assert.True(_sim.Frame < frames, $"not done by frame {_sim.Frame}");
            _sim.Step();
            seen.Add(op.Progress);
        }

        Assert.Equal(frames, _sim.Frame);
        // Equal to its own sorted copy, so progress never fell; equal neighbours are allowed.
        Assert.Equal(seen.Order(), seen);
        // The last sample was taken once the load was done, so it is left out; the earlier ones
        // must stay below 1, which is kept for a finished load.
        Assert.All(seen.SkipLast(1), p => Assert.InRange(p, 0f, 0.99f));
        _sim.Step(10);
        Assert.Equal(1f, op.Progress);
        Assert.Null(op.Error);

        var pack = Assert.IsType<ContentPack>(op.Pack);
        Assert.Equal("world", pack.Name);
        Assert.Equal(new[] { PackFiles.GamePlay, PackFiles.Menu }, pack.ScenePaths);
        Assert.Equal(new[] { "VLM_GamePlay", "VLM_MainMenu" }, pack.SceneNames);
        Assert.Equal(64, pack.ContentHash.Length);
        Assert.Same(pack, Assert.Single(loader.LoadedPacks));
        Assert.Same(loader, _sim.Runtime.Services.Get<ContentPackLoader>());
    }

    /// <summary>
    /// A null list means the file can't be listed, which differs from an empty list; the unreadable
    /// files must give null and not throw.
    /// </summary>
    public static TheoryData<string, string[]?> ListedFiles => new()
    {
        { "a pack", new[] { "VLM_GamePlay", "VLM_MainMenu" } },
        { "not a zip", null },
        { "no manifest", null },
        { "a manifest that is not one", null },
        { "no file", null },
    };

    [Theory]
    [MemberData(nameof(ListedFiles))]
    public void ListedScenesReadsTheManifestAloneWithoutLoading(string file, string[]? expected)
    {
        var loader = ContentPackLoader.Install(_sim.Runtime, new FakeSceneReader(), 1);
        // The last arm writes nothing, so its path points at a file that doesn't exist.
        var path = file switch
        {
            "a pack" => Write("world", PackFiles.Pack("world", PackFiles.TwoScenes)),
            "not a zip" => Write("junk", "not a zip at all"u8.ToArray()),
            "no manifest" => Write("bare", PackFiles.Zip(new[] { (PackFiles.GamePlay, "{}") })),
            "a manifest that is not one" => Write("odd", PackFiles.Zip(new[] { (PackFormat.ManifestEntryName, "[1, 2"), (PackFiles.GamePlay, "{}") })),
            _ => Path.Combine(_folder, "missing.pack"),
        };

        Assert.Equal(expected, loader.ListedScenes(path));
        Assert.Empty(loader.LoadedPacks);
        // Reading the names must leave no trace: the listed scene can't be found by name until the
        // pack is really loaded.
        Assert.False(_sim.Runtime.Scenes.TryFind("VLM_GamePlay", out _, out _));
    }

    [Fact]
    public void WaitingInsideAFrameLoadsThePackWithinThatFrame()
    {
        var loader = ContentPackLoader.Install(_sim.Runtime, new FakeSceneReader(), completionFrames: 30);
        var path = Write("world", PackFiles.Pack("world", PackFiles.TwoScenes));
        var probe = _sim.Runtime.CreateObject("Loader").AddComponent<WaitingProbe>();
        probe.Loader = loader;
        probe.Path = path;

        // The probe asks in frame 1. The wait has to finish the load there and then, although 30
        // frames were set; the second step would show a late completion.
        _sim.Step(2);

        Assert.Equal(1, probe.LoadedOnFrame);
        Assert.True(probe.SceneFoundSameFrame);
    }

    [Fact]
    public void RoutineWaitingForTheLoadResumesInTheFrameItCompletes()
    {
        var loader = ContentPackLoader.Install(_sim.Runtime, new FakeSceneReader(), completionFrames: 3);
        var path = Write("world", PackFiles.Pack("world", PackFiles.TwoScenes));
        var probe = _sim.Runtime.CreateObject("Loader").AddComponent<WaitingProbe>();
        probe.Loader = loader;
        probe.Path = path;
        probe.UseRoutine = true;

        // Two frames more than needed, so a routine resumed late records a wrong frame number
        // instead of none.
        _sim.Step(6);

        // Requested in frame 1, so done three frames later.
        Assert.Equal(4, probe.LoadedOnFrame);
        Assert.True(probe.SceneFoundSameFrame);
    }

    [Fact]
    public void PackScenesOpenByNameAndTheirObjectsComeFromThePack()
    {
        var loader = ContentPackLoader.Install(_sim.Runtime, new FakeSceneReader());
        var pack = Load(loader, "world", PackFiles.TwoScenes);

        _sim.Runtime.Scenes.Open("VLM_GamePlay");
        // Created by the test, not by the pack, yet it takes the pack as its origin because a
        // scene from that pack is active.
        var spawned = _sim.Runtime.CreateObject("Spawned");

        Assert.Equal(new[] { "Player", "Camera", "Spawned" }, _sim.Runtime.Roots.Select(r => r.Name));
        Assert.All(_sim.Runtime.Roots, r => Assert.Same(pack, r.Origin));
        Assert.Same(pack, spawned.Origin);
        Assert.Same(pack, _sim.Runtime.Scenes.ActiveScene!.Origin);
    }

    [Fact]
    public void LoadingAFileThatIsLoadedIsRefusedUntilItIsUnloaded()
    {
        var log = (RecordingLog)_sim.Log;
        var loader = ContentPackLoader.Install(_sim.Runtime, new FakeSceneReader());
        var path = Write("world", PackFiles.Pack("world", PackFiles.TwoScenes));
        var first = loader.LoadAsync(path).WaitForCompletion()!;

        // Spells the same file with an extra "." in the path, so the loader has to compare
        // resolved paths and not the text it was given.
        var again = loader.LoadAsync(Path.Combine(_folder, ".", "world"));

        // A refusal is a finished operation: done at once with progress 1 and no pack, so code
        // that waits for it isn't left hanging.
        Assert.True(again.IsDone);
        Assert.Null(again.Pack);
        Assert.Equal(1f, again.Progress);
        Assert.True(log.Contains($"Content pack '{path}' couldn't be loaded: it is already loaded"));
        Assert.Same(first, Assert.Single(loader.LoadedPacks));
        Assert.True(_sim.Runtime.Scenes.TryFind("VLM_GamePlay", out _, out _));

        // Unloading frees the path. The next load must then build a new pack and not hand back the
        // unloaded one.
        loader.Unload(first, removeObjects: true);
        var reloaded = loader.LoadAsync(path).WaitForCompletion();

        Assert.NotNull(reloaded);
        Assert.NotSame(first, reloaded);
        Assert.Same(reloaded, Assert.Single(loader.LoadedPacks));
    }

    [Fact]
    public void ASecondLoadWhileTheFirstIsUnderWayIsRefused()
    {
        var loader = ContentPackLoader.Install(_sim.Runtime, new FakeSceneReader(), completionFrames: 5);
        var path = Write("world", PackFiles.Pack("world", PackFiles.TwoScenes));
        var first = loader.LoadAsync(path);

        var second = loader.LoadAsync(path);
        // The first load runs its full five frames, which shows that refusing the second didn't
        // disturb it.
        _sim.Step(5);

        Assert.Null(second.Pack);
        Assert.Equal("it is already being loaded", second.Error);
        Assert.NotNull(first.Pack);
    }

    [Fact]
    public void UnloadRemovesItsScenesAndEveryObjectFromItWhileOtherPacksStay()
    {
        var loader = ContentPackLoader.Install(_sim.Runtime, new FakeSceneReader());
        var world = Load(loader, "world", PackFiles.TwoScenes);
        var extra = Load(loader, "extra", new[] { ("Assets/Scenes/FreeKillMode.scene", """{"objects": ["Arena"]}""") });
        _sim.Runtime.Scenes.Open("VLM_GamePlay");
        // Copied to a list before the unload, so the objects can still be checked once the runtime
        // has no roots.
        var fromWorld = _sim.Runtime.Roots.ToList();
        // Created after the scene opened and under one of its objects, so removal has to reach
        // below the roots.
        var child = _sim.Runtime.CreateObject("Muzzle", fromWorld[0]);

        loader.Unload(world, removeObjects: true);

        Assert.Empty(_sim.Runtime.Roots);
        Assert.All(fromWorld.Append(child), o => Assert.True(o.IsRemoved));
        Assert.False(world.IsLoaded);
        Assert.False(_sim.Runtime.Scenes.TryFind("VLM_GamePlay", out _, out _));
        // Lookups fail on both sides: the runtime no longer finds the scene, and neither does the
        // unloaded pack itself.
        Assert.False(world.TryGetScene("VLM_MainMenu", out _));
        Assert.True(_sim.Runtime.Scenes.TryFind("FreeKillMode", out _, out _));
        Assert.Same(extra, Assert.Single(loader.LoadedPacks));
    }

    [Fact]
    public void UnloadWithoutRemovingObjectsLeavesTheRunningSceneAlone()
    {
        var loader = ContentPackLoader.Install(_sim.Runtime, new FakeSceneReader());
        var world = Load(loader, "world", PackFiles.TwoScenes);
        _sim.Runtime.Scenes.Open("VLM_MainMenu");

        // Only the scene's registration goes: Canvas stays alive through the next frame, but the
        // scene can't be opened by name again.
        loader.Unload(world, removeObjects: false);
        _sim.Step();

        Assert.Equal("Canvas", Assert.Single(_sim.Runtime.Roots).Name);
        Assert.False(_sim.Runtime.Scenes.TryFind("VLM_MainMenu", out _, out _));
    }

    [Fact]
    public void WithoutAFixedFrameTheLoadCompletesOnTheFirstFrameAfterTheWorkerIsDone()
    {
        using var gate = new ManualResetEventSlim(false);
        var loader = ContentPackLoader.Install(_sim.Runtime, new FakeSceneReader(), completionFrames: null);
        // Must be set before LoadAsync; otherwise the worker could read the file before the gate
        // holds it.
        loader.BeforeRead = gate.Wait;
        var op = loader.LoadAsync(Write("world", PackFiles.Pack("world", PackFiles.TwoScenes)));

        // The worker is held before it reads the file: frames go by and the load stays pending.
        _sim.Step(5);
        Assert.False(op.IsDone);
        Assert.InRange(op.Progress, 0f, 0.99f);
        // A zero timeout only asks whether the worker is idle, without waiting.
        Assert.False(loader.WaitUntilIdle(TimeSpan.Zero));

        gate.Set();
        // The minute is just an upper limit; the call returns as soon as the worker is done.
        Assert.True(loader.WaitUntilIdle(TimeSpan.FromMinutes(1)), "the worker never finished");

        // The finished read shows only at the start of the next frame, never between two frames.
        Assert.False(op.IsDone);
        _sim.Step();
        Assert.True(op.IsDone);
        // Five frames while held plus the one that published the result.
        Assert.Equal(6, _sim.Frame);
        Assert.Equal("world", op.Pack?.Name);
        Assert.Equal(1f, op.Progress);
        Assert.True(loader.WaitUntilIdle(TimeSpan.Zero));
    }

    /// <summary>
    /// Throws when the pack is refused, so a broken fixture shows here and not as a confusing
    /// failure later in the test.
    /// </summary>
    private ContentPack Load(ContentPackLoader loader, string name, IReadOnlyList<(string Path, string Json)> scenes) =>
        loader.LoadAsync(Write(name, PackFiles.Pack(name, scenes))).WaitForCompletion()
        ?? throw new InvalidOperationException("the fixture pack did not load");

    private string Write(string fileName, byte[] bytes)
    {
        var path = Path.Combine(_folder, fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Loads a pack from its per-frame call, like the content-pack buttons after a transfer.</summary>
    private sealed class WaitingProbe : Component
    {
        public ContentPackLoader? Loader;
        public string Path = string.Empty;
        public bool UseRoutine;
        /// <summary>
        /// Stays at -1 until a finished load is recorded, so a load that never completed can't pass
        /// for frame 0.
        /// </summary>
        public long LoadedOnFrame = -1;
        public bool SceneFoundSameFrame;
        private bool _started;

        protected internal override void OnFrame()
        {
            if (_started)
            {
                return;
            }

            // Set before the request, so later frames don't ask again while a routine is still
            // waiting.
            _started = true;
            var op = Loader!.LoadAsync(Path);
            if (UseRoutine)
            {
                StartRoutine(WaitFor(op));
                return;
            }

            // Blocks inside this call, so Record runs in the frame that made the request.
            op.WaitForCompletion();
            Record(op);
        }

        private IEnumerator WaitFor(PackLoadOperation op)
        {
            // The routine is parked on the operation itself and goes on to Record once the runtime
            // sees it done.
            yield return op;
            Record(op);
        }

        private void Record(PackLoadOperation op)
        {
            // Resuming too early records nothing, which leaves -1 and fails the test. The scene is
            // looked up at this very moment, to show it can be used as soon as the load reports
            // done.
            if (op.IsDone)
            {
                LoadedOnFrame = Runtime!.Clock.FrameCount;
                SceneFoundSameFrame = Runtime.Scenes.TryFind("VLM_GamePlay", out _, out _);
            }
        }
    }
}
