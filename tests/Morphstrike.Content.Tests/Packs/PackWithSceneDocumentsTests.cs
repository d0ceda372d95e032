/*
 * Follows a scene document from the writer, through a pack on disk, to live objects in a running
 * simulation. Document describes a tower with a Beacon, Write packs it, and the loader installed
 * by the constructor reads it with the real SceneDocumentReader. One test opens the good scene;
 * the other damages the text first and checks that the failure is logged while the current scene
 * keeps running.
 */
using Morphstrike.Content.Packs;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Packs;

public sealed class PackWithSceneDocumentsTests : IDisposable
{
    private const string ScenePath = "Assets/Scenes/FreeKillMode.scene";

    private readonly string _folder = Directory.CreateTempSubdirectory("morphstrike-docs-").FullName;
    private readonly Simulation _sim = new(60);
    private readonly ContentPackLoader _loader;

    public PackWithSceneDocumentsTests()
    {
        // Beacon lives in the test assembly, so that assembly is registered beside the platform's;
        // without it the reader would refuse the type as unknown.
        var registry = ComponentRegistry.FromAssemblies(typeof(Beacon).Assembly, typeof(Runtime).Assembly);
        var reader = new SceneDocumentReader(registry, new AssetLibrary(), _ => null);
        _loader = ContentPackLoader.Install(_sim.Runtime, reader);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ObjectsOfAPackSceneAreCreatedFromItsDocument()
    {
        var pack = Load(Document());

        _sim.Runtime.Scenes.Open("FreeKillMode");

        var tower = Assert.Single(_sim.Runtime.Roots);
        Assert.Equal(12, tower.GetComponent<Beacon>()?.range);
        Assert.Same(pack, tower.Origin);
    }

    [Theory]
    [InlineData("\"type\": \"Beacon\"", "\"type\": \"Launcher\"", "unknown component type 'Launcher'")]
    [InlineData("\"range\": 12", "\"payload\": 12", "unknown field 'payload'")]
    public void ADocumentTheReaderRefusesFailsTheScenesOpeningAndTheRunningSceneGoesOn(string find, string replace, string message)
    {
        var document = Document();
        // Replace returns the text unchanged when it finds nothing, so a change in the writer's
        // spacing would leave the document valid. This check reports that directly.
        Assert.Contains(find, document, StringComparison.Ordinal);
        // Gives the simulation a scene with a known object, so the end of the test can show that
        // the failed load left both in place.
        _sim.Runtime.Scenes.AddToBuild(new SceneDefinition("Hub", new[] { new SceneObject("Keeper") }));
        _sim.Runtime.Scenes.Open("Hub");

        var op = _loader.LoadAsync(Write(document.Replace(find, replace, StringComparison.Ordinal)));
        _sim.Step();

        // The archive and its hash are sound, so the pack loads; the document is read when opened.
        Assert.Same(op.Pack, Assert.Single(_loader.LoadedPacks));
        Assert.Null(op.Error);
        // The failure is raised by the scene change, which the next step carries out, and it
        // reaches the log instead of being thrown at the caller.
        _sim.Runtime.Scenes.LoadScene("FreeKillMode");
        _sim.Step();

        var line = Assert.Single(((RecordingLog)_sim.Log).Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith($"Scene 'FreeKillMode' couldn't be loaded: content pack 'arena' could not read it: scene '{ScenePath}' was refused: scene 'FreeKillMode'", line.Message, StringComparison.Ordinal);
        Assert.Contains(message, line.Message, StringComparison.Ordinal);
        Assert.Equal("Hub", _sim.Runtime.Scenes.ActiveScene?.Name);
        Assert.Equal(new[] { "Keeper" }, _sim.Runtime.Roots.Select(r => r.Name));
    }

    private static string Document()
    {
        var tower = new SceneObject("Tower");
        tower.AddComponent<Beacon>().range = 12;
        return SceneDocumentWriter.Write(new SceneDefinition("FreeKillMode", new[] { tower }), new AssetLibrary());
    }

    private ContentPack Load(string document) =>
        _loader.LoadAsync(Write(document)).WaitForCompletion() ?? throw new InvalidOperationException("the pack did not load");

    private string Write(string document)
    {
        // The file name and the builder's name are both 'arena', which the expected log message
        // quotes as the pack's name.
        var path = Path.Combine(_folder, "arena");
        new PackBuilder("arena").AddScene(ScenePath, document).WriteTo(path);
        return path;
    }
}
