using Morphstrike.Platform.Content;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Content.Packs;

/// <summary>
/// A pack's scene documents are read when their scenes are first opened, each once: a load reads none,
/// each scene still lands under its own name with its own document's objects, a document that does not
/// read fails only its own opening, and an unloaded pack lets the unread bytes go.
/// </summary>
public sealed class PackSceneParsingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("morphstrike-pack-parse-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void EverySceneOfAManySceneLoadIsReadOnItsFirstOpeningIntoTheObjectsAnEagerReadGives()
    {
        var scenes = Enumerable.Range(0, 12)
            .Select(i => ($"Assets/Scenes/Scene{i:00}.scene", $$"""{"objects": ["First{{i}}", "Second{{i}}"]}"""))
            .ToArray();
        var reader = new FakeSceneReader();
        var sim = new Simulation(60);
        var loader = ContentPackLoader.Install(sim.Runtime, reader, completionFrames: null);

        var pack = loader.LoadAsync(Write(PackFiles.Pack("many", scenes))).WaitForCompletion();

        Assert.NotNull(pack);
        Assert.Equal(scenes.Select(s => s.Item1), pack.ScenePaths);
        Assert.Equal(0, reader.Reads);
        Assert.Empty(pack.ReadScenes);
        Assert.Equal(pack.SceneNames, pack.ScenesHoldingBytes);

        // Opened out of manifest order: each opening reads its own document and only that one.
        var order = new[] { 7, 0, 11, 3, 5, 1, 10, 2, 9, 4, 8, 6 };
        var opened = new Dictionary<int, SceneDefinition>();
        for (var k = 0; k < order.Length; k++)
        {
            var i = order[k];
            Assert.True(pack.TryGetScene($"Scene{i:00}", out var scene));
            var eager = new FakeSceneReader().Read($"Scene{i:00}", scenes[i].Item2, pack);
            Assert.Equal($"Scene{i:00}", scene.Name);
            Assert.Equal(eager.Roots.Select(r => r.Name), scene.Roots.Select(r => r.Name));
            Assert.Equal(new[] { $"First{i}", $"Second{i}" }, scene.Roots.Select(r => r.Name));
            Assert.Same(pack, scene.Origin);
            Assert.Equal(k + 1, reader.Reads);
            Assert.DoesNotContain($"Scene{i:00}", pack.ScenesHoldingBytes);
            opened[i] = scene;
        }

        // A second opening finds the scene read: the same scene, no second read.
        foreach (var (i, scene) in opened)
        {
            Assert.True(sim.Runtime.Scenes.TryFind($"Scene{i:00}", out var again, out _));
            Assert.Same(scene, again);
        }

        Assert.Equal(scenes.Length, reader.Reads);
        Assert.Empty(pack.ScenesHoldingBytes);
    }

    public static TheoryData<int[]> RefusedScenes => new()
    {
        // The scenes (by place in the manifest) whose documents the reader refuses.
        new[] { 1 },
        new[] { 4 },
        new[] { 1, 4 },
        new[] { 0, 2, 5 },
    };

    [Theory]
    [MemberData(nameof(RefusedScenes))]
    public void ARefusedDocumentLoadsAndFailsOnlyItsOwnOpeningWithItsOwnReasonOnce(int[] refused)
    {
        var scenes = Enumerable.Range(0, 6)
            .Select(i => ($"Assets/Scenes/Scene{i}.scene", refused.Contains(i) ? $$"""{"component": "Bad{{i}}"}""" : $$"""{"objects": ["Object{{i}}"]}"""))
            .ToArray();
        var reader = new FakeSceneReader();
        var sim = new Simulation(60);
        var loader = ContentPackLoader.Install(sim.Runtime, reader, completionFrames: null);

        var op = loader.LoadAsync(Write(PackFiles.Pack("broken", scenes)));
        var pack = op.WaitForCompletion();

        Assert.NotNull(pack);
        Assert.Null(op.Error);
        Assert.Same(pack, Assert.Single(loader.LoadedPacks));
        Assert.Equal(0, reader.Reads);

        // Twice over: a refusal is kept like a scene, so the second round reads nothing.
        for (var round = 0; round < 2; round++)
        {
            for (var i = scenes.Length - 1; i >= 0; i--)
            {
                var found = pack.TryGetScene($"Scene{i}", out var scene, out var error);
                if (refused.Contains(i))
                {
                    Assert.False(found);
                    Assert.Equal($"content pack 'broken' could not read it: scene 'Assets/Scenes/Scene{i}.scene' was refused: scene 'Scene{i}': unknown component type 'Bad{i}'", error);
                }
                else
                {
                    Assert.True(found);
                    Assert.Null(error);
                    Assert.Equal(new[] { $"Object{i}" }, scene.Roots.Select(r => r.Name));
                }
            }

            Assert.Equal(scenes.Length, reader.Reads);
        }

        // A name the pack does not hold is not found, and there is no reason to give.
        Assert.False(pack.TryGetScene("Scene6", out _, out var missing));
        Assert.Null(missing);
    }

    [Fact]
    public void TwoOpeningsAtOnceReadTheDocumentOnceAndGetTheSameScene()
    {
        var reader = new HeldFirstRead();
        var sim = new Simulation(60);
        var loader = ContentPackLoader.Install(sim.Runtime, reader, completionFrames: null);
        var pack = loader.LoadAsync(Write(PackFiles.Pack("world", PackFiles.TwoScenes))).WaitForCompletion();
        Assert.NotNull(pack);

        var found = new SceneDefinition?[2];
        var first = new Thread(() => found[0] = pack.TryGetScene("VLM_GamePlay", out var s) ? s : null);
        first.Start();
        reader.Entered.Wait();

        // The second asks while the first is inside the read; it may only wait for it. Had it gone
        // into the reader itself it would not be held there, and would be done before the first.
        var second = new Thread(() => found[1] = pack.TryGetScene("VLM_GamePlay", out var s) ? s : null);
        second.Start();
        var spin = default(SpinWait);
        while ((second.ThreadState & (ThreadState.WaitSleepJoin | ThreadState.Stopped)) == 0)
        {
            spin.SpinOnce();
        }

        reader.Release.Set();
        first.Join();
        second.Join();

        Assert.Equal(1, reader.Reads);
        Assert.NotNull(found[0]);
        Assert.Same(found[0], found[1]);
        Assert.Equal(new[] { "Player", "Camera" }, found[0]!.Roots.Select(r => r.Name));
    }

    [Theory]
    [InlineData("")]
    [InlineData("VLM_MainMenu")]
    public void UnloadingLetsTheUnreadBytesGoAndReadsNothing(string names)
    {
        var openedFirst = names.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var reader = new FakeSceneReader();
        var sim = new Simulation(60);
        var loader = ContentPackLoader.Install(sim.Runtime, reader, completionFrames: null);
        var pack = loader.LoadAsync(Write(PackFiles.Pack("world", PackFiles.TwoScenes))).WaitForCompletion();
        Assert.NotNull(pack);
        foreach (var name in openedFirst)
        {
            Assert.True(pack.TryGetScene(name, out _));
        }

        Assert.Equal(pack.SceneNames.Except(openedFirst), pack.ScenesHoldingBytes);

        loader.Unload(pack, removeObjects: true);

        Assert.Empty(pack.ScenesHoldingBytes);
        foreach (var name in pack.SceneNames)
        {
            Assert.False(pack.TryGetScene(name, out _, out var error));
            Assert.Null(error);
            Assert.False(sim.Runtime.Scenes.TryFind(name, out _, out _));
        }

        Assert.Equal(openedFirst.Length, reader.Reads);
        Assert.Equal(openedFirst, pack.ReadScenes);
    }

    private string Write(byte[] bytes)
    {
        var path = Path.Combine(_folder, "pack");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Reads as <see cref="FakeSceneReader"/> does; the first read says it has begun and is held until released, later ones are not held.</summary>
    private sealed class HeldFirstRead : ISceneDocumentReader
    {
        private readonly FakeSceneReader _inner = new();
        private int _reads;

        public ManualResetEventSlim Entered { get; } = new(false);

        public ManualResetEventSlim Release { get; } = new(false);

        public int Reads => _reads;

        public SceneDefinition Read(string sceneName, string json, object? origin)
        {
            if (Interlocked.Increment(ref _reads) == 1)
            {
                Entered.Set();
                Release.Wait();
            }

            return _inner.Read(sceneName, json, origin);
        }
    }
}
