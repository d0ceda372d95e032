/*
 * Tests PackBuilder from its bytes to a loaded pack: builds repeat exactly, the archive has a
 * fixed layout, the loader accepts the result, and bad paths are refused while building. World
 * supplies the same two scenes and one sound to most of the tests. The loading test writes them to
 * a temporary folder, loads them in a Simulation and uses NamesReader to see when each scene
 * document is read.
 */
using System.IO.Compression;
using System.Text;
using Morphstrike.Content.Packs;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Packs;

public sealed class PackBuilderTests : IDisposable
{
    private const string GamePlay = "Assets/Scenes/VLM_GamePlay.scene";
    private const string Menu = "Assets/Scenes/VLM_MainMenu.scene";
    private const string Sound = "Assets/Audio/Roar.wav";

    /// <summary>
    /// xUnit creates an instance per test case, so each case gets its own folder, and Dispose
    /// deletes it when the case ends.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("morphstrike-builder-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TwoBuildsOfTheSameInputsAreIdenticalBytes()
    {
        var first = World().Build();
        var second = World().Build();

        Assert.Equal(first, second);
        // A build with different content must differ, otherwise the equality above would also hold
        // for a builder that ignored its input.
        Assert.NotEqual(first, new PackBuilder("world").AddScene(GamePlay, "{}").Build());
    }

    [Fact]
    public void ArchiveHoldsTheManifestFirstThenTheEntriesInTheOrderAddedWithAFixedTime()
    {
        using var zip = new ZipArchive(new MemoryStream(World().Build()), ZipArchiveMode.Read);

        Assert.Equal(new[] { PackFormat.ManifestEntryName, GamePlay, Menu, Sound }, zip.Entries.Select(e => e.FullName));
        // Zip entries store a write time. Using a constant instead of the clock is what lets two
        // builds made at different moments have equal bytes.
        Assert.All(zip.Entries, e => Assert.Equal(new DateTime(2000, 1, 1), e.LastWriteTime.DateTime));
        using var manifest = new StreamReader(zip.Entries[0].Open(), Encoding.UTF8);
        var text = manifest.ReadToEnd();
        Assert.Contains("\"format\": 1", text, StringComparison.Ordinal);
        // Matches line breaks and indentation literally, so the manifest must use \n on every
        // platform.
        Assert.Contains($"\"scenes\": [\n    \"{GamePlay}\",\n    \"{Menu}\"\n  ]", text, StringComparison.Ordinal);
    }

    [Fact]
    public void ABuiltPackLoadsWithItsScenesAndAssets()
    {
        var path = Path.Combine(_folder, "world");
        World().WriteTo(path);
        var sim = new Simulation(60);
        var reader = new NamesReader();
        var loader = ContentPackLoader.Install(sim.Runtime, reader);

        var op = loader.LoadAsync(path);
        // The load is asynchronous, and one step is enough for op.Pack to be set.
        sim.Step();

        var pack = Assert.IsType<ContentPack>(op.Pack);
        Assert.Equal("world", pack.Name);
        Assert.Equal(new[] { GamePlay, Menu }, pack.ScenePaths);
        Assert.True(pack.TryGetAsset(Sound, out var roar));
        Assert.Equal(new byte[] { 1, 2, 3 }, roar.ToArray());

        // The scenes' documents reach the reader as the scenes are first opened, not at the load.
        Assert.Empty(reader.Names);
        sim.Runtime.Scenes.Open("VLM_MainMenu");
        Assert.Same(pack, sim.Runtime.Scenes.ActiveScene!.Origin);
        Assert.Equal(new[] { "VLM_MainMenu" }, reader.Names);
        // Looking a scene up is enough to have its document read, even though it is never opened,
        // as the next line shows.
        Assert.True(pack.TryGetScene("VLM_GamePlay", out _));
        Assert.Equal(new[] { "VLM_GamePlay", "VLM_MainMenu" }, reader.Names.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("../x.scene")]
    [InlineData("/x.scene")]
    [InlineData("Assets\\x.scene")]
    [InlineData("C:/x.scene")]
    [InlineData("manifest.json")]
    [InlineData(GamePlay)]
    [InlineData("Other/VLM_GamePlay.scene")]
    public void PathsThatTheLoaderWouldRefuseAreRejectedWhenBuilding(string path)
    {
        // The scene added first makes the last two cases fail: one repeats its path exactly, the
        // other has a different folder but the same file name, and scenes are opened by that short
        // name.
        var builder = new PackBuilder("world").AddScene(GamePlay, "{}");

        Assert.Throws<ArgumentException>(() => builder.AddScene(path, "{}"));
    }

    private static PackBuilder World() => new PackBuilder("world")
        .AddScene(GamePlay, """{"objects": ["Player"]}""")
        .AddScene(Menu, """{"objects": ["Canvas"]}""")
        .AddAsset(Sound, new byte[] { 1, 2, 3 });

    /// <summary>Keeps the names of the scenes it was asked to read; every scene comes out empty.</summary>
    private sealed class NamesReader : ISceneDocumentReader
    {
        private readonly List<string> _names = new();

        public IReadOnlyList<string> Names
        {
            // Returns a copy made under the lock, so a caller can go through the names while Read
            // adds another on a different thread.
            get
            {
                lock (_names)
                {
                    return _names.ToArray();
                }
            }
        }

        public SceneDefinition Read(string sceneName, string json, object? origin)
        {
            lock (_names)
            {
                _names.Add(sceneName);
            }

            return new SceneDefinition(sceneName, Array.Empty<SceneObject>(), origin: origin);
        }
    }
}
