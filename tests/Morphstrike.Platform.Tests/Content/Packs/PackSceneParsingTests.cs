using Morphstrike.Platform.Content;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Content.Packs;

/// <summary>A pack's scenes are parsed side by side: each still lands under its own name, and a refusal is reported as it would be in turn.</summary>
public sealed class PackSceneParsingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("morphstrike-pack-parse-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void EverySceneOfAManySceneLoadHoldsItsOwnDocumentsObjects()
    {
        var scenes = Enumerable.Range(0, 12)
            .Select(i => ($"Assets/Scenes/Scene{i:00}.scene", $$"""{"objects": ["First{{i}}", "Second{{i}}"]}"""))
            .ToArray();
        var sim = new Simulation(60);
        var loader = ContentPackLoader.Install(sim.Runtime, new FakeSceneReader(), completionFrames: null);

        var pack = loader.LoadAsync(Write(PackFiles.Pack("many", scenes))).WaitForCompletion();

        Assert.NotNull(pack);
        Assert.Equal(scenes.Select(s => s.Item1), pack.ScenePaths);
        for (var i = 0; i < scenes.Length; i++)
        {
            Assert.True(pack.TryGetScene($"Scene{i:00}", out var scene));
            Assert.Equal($"Scene{i:00}", scene.Name);
            Assert.Equal(new[] { $"First{i}", $"Second{i}" }, scene.Roots.Select(r => r.Name));
            Assert.Same(pack, scene.Origin);
        }
    }

    public static TheoryData<int[], int> RefusedScenes => new()
    {
        // The scenes refused (by place in the manifest), and the one the error names.
        { new[] { 1 }, 1 },
        { new[] { 4 }, 4 },
        { new[] { 1, 4 }, 1 },
        { new[] { 0, 2, 5 }, 0 },
    };

    [Theory]
    [MemberData(nameof(RefusedScenes))]
    public void TheFirstRefusedSceneInManifestOrderIsTheOneReportedWhicheverFailsFirst(int[] refused, int reported)
    {
        var scenes = Enumerable.Range(0, 6)
            .Select(i => ($"Assets/Scenes/Scene{i}.scene", refused.Contains(i) ? $$"""{"component": "Bad{{i}}"}""" : $$"""{"objects": ["Object{{i}}"]}"""))
            .ToArray();
        // The earliest refused scene is held until the last one has failed, so with workers to spare the
        // refusals happen in the opposite order to the manifest's.
        var reader = new OrderedRefusals(scenes.Length, refused.Min(), refused.Max());
        var sim = new Simulation(60);
        var loader = ContentPackLoader.Install(sim.Runtime, reader, completionFrames: null);

        var op = loader.LoadAsync(Write(PackFiles.Pack("broken", scenes)));
        op.WaitForCompletion();

        Assert.Null(op.Pack);
        Assert.Equal($"scene 'Assets/Scenes/Scene{reported}.scene' was refused: scene 'Scene{reported}': unknown component type 'Bad{reported}'", op.Error);
        Assert.Empty(loader.LoadedPacks);
        Assert.Equal(scenes.Length, reader.Reads);
    }

    private string Write(byte[] bytes)
    {
        var path = Path.Combine(_folder, "pack");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Parses as <see cref="FakeSceneReader"/> does; the scene <c>first</c> waits until the scene
    /// <c>last</c> has been read (or, with no worker free to read it, gives up waiting), so a loader that
    /// reported the first refusal in time rather than in manifest order would name the wrong one.
    /// </summary>
    private sealed class OrderedRefusals(int count, int first, int last) : ISceneDocumentReader
    {
        private readonly FakeSceneReader _inner = new();
        private readonly ManualResetEventSlim _lastRead = new(first == last);
        private int _reads;

        public int Reads => _reads;

        public SceneDefinition Read(string sceneName, string json, object? origin)
        {
            Interlocked.Increment(ref _reads);
            var index = int.Parse(sceneName["Scene".Length..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(index, 0, count - 1);
            if (index == first)
            {
                // Only a guard against a reader with one thread; the outcome is the same either way.
                _lastRead.Wait(TimeSpan.FromSeconds(30));
            }

            try
            {
                return _inner.Read(sceneName, json, origin);
            }
            finally
            {
                if (index == last)
                {
                    _lastRead.Set();
                }
            }
        }
    }
}
