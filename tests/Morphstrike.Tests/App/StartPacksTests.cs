using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Tests.App;

/// <summary>A start straight into a pack's scene reads the packs it loads from the moment it knows the scene, and opens the same scene it would have read then.</summary>
public sealed class StartPacksTests : IDisposable
{
    private readonly string _data = HeadlessRunTests.TempData();

    private static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    // The start scene, and the pack files read ahead for it in the order the start loads them.
    [InlineData("VLM_GamePlay", "main velmora.pack")]
    [InlineData("QRX_MainMenu", "main quorixan.pack")]
    [InlineData("VelmoraNight", "main velmora-night.pack")]
    [InlineData("GamePlay", "main")]
    [InlineData("NoSuchScene", "main")]
    [InlineData("Consent", "")]
    public void The_main_pack_and_the_first_pack_that_lists_the_scene_are_read_and_no_other(string scene, string files)
    {
        var packs = StartPacks.Begin(ContentFolder, scene);

        Assert.NotNull(packs);
        Assert.Equal(files.Split(' ', StringSplitOptions.RemoveEmptyEntries), packs.Reads.Select(r => Path.GetFileName(r.FilePath)));
    }

    [Theory]
    // The start scene, and per pack file read ahead the scenes it parses ahead: the start's own first,
    // then the rest of its pack; none of the main pack's unless it holds the start's scene.
    [InlineData("VLM_GamePlay", "main=|velmora.pack=VLM_GamePlay,VLM_MainMenu")]
    [InlineData("QRX_MainMenu", "main=|quorixan.pack=QRX_MainMenu,QRX_GamePlay")]
    [InlineData("NoSuchScene", "main=")]
    public void Only_the_pack_that_holds_the_start_scene_has_its_scenes_parsed_ahead_the_start_scene_first(string scene, string expected)
    {
        var packs = StartPacks.Begin(ContentFolder, scene);

        Assert.NotNull(packs);
        var planned = packs.Reads.Zip(packs.ScenesReadAhead, (r, s) => $"{Path.GetFileName(r.FilePath)}={string.Join(',', s)}");
        Assert.Equal(expected, string.Join('|', planned));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("0")]
    [InlineData("3")]
    public void A_start_by_build_index_or_none_reads_nothing_ahead(string? scene)
    {
        Assert.Null(StartPacks.Begin(ContentFolder, scene));
    }

    [Theory]
    [InlineData("VLM_GamePlay")]
    [InlineData("QRX_GamePlay")]
    public void A_scene_opened_from_packs_read_ahead_holds_the_objects_of_one_opened_from_packs_read_then(string level)
    {
        var start = GameHost.Begin(AppOptions.Parse(["--headless", "--start-scene", level, "--data-dir", _data]), new RecordingLog());
        Assert.NotNull(start.Packs);

        var ahead = Open(start);
        var then = Open(start with { Packs = null });

        Assert.All(start.Packs.Reads, r => Assert.True(r.Taken, $"{r.FilePath} was read again"));
        Assert.Equal(level, ahead.Name);
        Assert.Equal(then.Text, ahead.Text);
        Assert.InRange(ahead.Text.Length, 100_000, int.MaxValue);
    }

    /// <summary>Opens the start's scene in a runtime of its own; its name and its live objects as a scene document.</summary>
    private static (string Name, string Text) Open(HostStart start)
    {
        using var host = new GameHost(start);
        var sim = new Simulation(60, 0, host.Log);
        host.Install(sim.Runtime, new SilentAudioDevice());
        host.OpenStartScene(sim.Runtime);
        var name = sim.Runtime.Scenes.ActiveScene!.Name;
        Assert.True(sim.Runtime.Scenes.TryFind(name, out var read, out _));
        var live = new SceneDefinition(name, sim.Runtime.Roots.ToList(), read.Templates);
        return (name, SceneDocumentWriter.Write(live, host.Services.Assets));
    }
}
