/*
 * Plays the start-up from the consent scene to the hub in a headless game with the built content
 * installed. The three cases differ in what is there beforehand: nothing, a progress store and
 * data folder left by an earlier run, or a stored pack from another build. Content must be
 * installed before the consent scene is opened. The two cases that fetch a pack step settled
 * frames, so worker threads cannot change the frame count, and the stored pack's bytes or write
 * time then show whether it was replaced.
 */
using Morphstrike.Content.Scenes.Startup;
using Morphstrike.Game.Ads;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Services.Ads;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Content.Tests.Startup;

/// <summary>The start-up as a player meets it, with the content the build makes: consent, loader, hub.</summary>
public sealed class StartupFlowTests
{
    /// <summary>
    /// The script waits for the button to be shown before clicking, because the consent dialog
    /// starts hidden.
    /// </summary>
    private const string Accept = "waitshown AcceptButton\nclick AcceptButton\n";

    /// <summary>
    /// This is where the loader keeps its copy, apart from the packs folder that serves as the
    /// download source.
    /// </summary>
    private static string StoredPack(HeadlessGame game) => Path.Combine(game.DataFolder, DataPaths.ApplicationFolderName, "DLC", BuiltInContent.MainPackFile);

    /// <summary>Consent, the pack copy and the 13 s slideshow fit well inside this many frames.</summary>
    private const int HubFrames = 30 * 60;

    /// <summary>
    /// The active scene may be null between scenes, which simply counts as not there yet.
    /// </summary>
    private static void PlayUntilHub(HeadlessGame game) =>
        game.StepSettledUntil(() => game.Runtime.Scenes.ActiveScene?.Name == MainMenuName, HubFrames, "the hub opening");

    private const string MainMenuName = AssetsLoadingScript.HubScene;

    [Theory]
    [InlineData(InternetReachability.LocalNetwork)]
    [InlineData(InternetReachability.None)]
    public void A_fresh_start_goes_from_consent_through_the_download_to_the_hub_with_its_banner(InternetReachability reachability)
    {
        using var game = new HeadlessGame(reachability: reachability);
        game.InstallBuiltInContent();
        var script = InputScript.Attach(game.Runtime, Accept, "accept.txt");
        game.Runtime.Scenes.Open(BuiltInContent.ConsentIndex);

        PlayUntilHub(game);

        Assert.Null(script.Error);
        // The stored copy must match the source byte for byte, which a cut-off transfer would not.
        Assert.Equal(File.ReadAllBytes(Path.Combine(game.PacksFolder, BuiltInContent.MainPackFile)), File.ReadAllBytes(StoredPack(game)));
        Assert.Equal(1, game.Store.GetInt(ProgressKeys.IsFirstTime, 0));
        Assert.Contains(game.Log.Lines, l => l.Message == "Loading Scene");
        // The hub needs one more frame after it becomes active before its banner manager is set
        // and has asked for a banner.
        game.Sim.Step(1);
        Assert.NotNull(BannerManager.Instance);
        Assert.Contains(game.Ads.Calls, c => c.Kind == AdCallKind.ShowBanner && c.Text == "ShowBanner(0, bannerViewTop)");
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == Platform.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void The_next_start_skips_consent_and_loads_the_stored_pack_without_downloading()
    {
        // Both games share this store, and the second also gets the first one's data folder.
        // Together they carry over the given consent and the stored pack, as a restart on one
        // device would.
        var store = new MemoryProgressStore();
        using var first = new HeadlessGame(store: store);
        first.InstallBuiltInContent();
        InputScript.Attach(first.Runtime, Accept, "accept.txt");
        first.Runtime.Scenes.Open(BuiltInContent.ConsentIndex);
        PlayUntilHub(first);
        var written = File.GetLastWriteTimeUtc(StoredPack(first));

        // The source pack is gone: only the stored copy can bring the second start to the hub.
        File.Delete(Path.Combine(first.PacksFolder, BuiltInContent.MainPackFile));
        using var second = new HeadlessGame(store: store, dataFolder: first.DataFolder);
        second.InstallBuiltInContent();
        // Installing the content for the second game puts the source pack in place again, so it is
        // deleted once more before the start.
        File.Delete(Path.Combine(second.PacksFolder, BuiltInContent.MainPackFile));
        second.Runtime.Scenes.Open(BuiltInContent.ConsentIndex);
        second.Sim.Step(1);
        Assert.Equal(LoaderScene.Name, second.Runtime.Scenes.ActiveScene!.Name);

        // The frame count is exact: 13 seconds at 60 frames each are 780, plus 2, so a longer path
        // to the hub fails the next assertion.
        second.Sim.Step(2 + (13 * 60));

        Assert.Equal(MainMenuName, second.Runtime.Scenes.ActiveScene!.Name);
        // The first start logs this message on its way through the download, so its absence, with
        // the unchanged write time, shows that the stored pack was used.
        Assert.DoesNotContain(second.Log.Lines, l => l.Message == "Loading Scene");
        Assert.Equal(written, File.GetLastWriteTimeUtc(StoredPack(second)));
    }

    [Fact]
    public void A_stale_main_pack_from_an_earlier_build_is_replaced_by_the_one_this_build_made()
    {
        var assets = BuiltInContent.Assets();
        var current = BuiltInContent.BuildPack(BuiltInContent.MainPack(assets), assets);
        var store = new MemoryProgressStore();
        // Consent is marked as given, so this run needs no input script and goes straight on to
        // the loader.
        store.SetInt(ProgressKeys.IsFirstTime, 1);
        using var game = new HeadlessGame(store: store, settings: new Dictionary<string, string> { [SettingNames.MainPackHash] = BuiltInContent.ContentHashOf(current) });
        game.InstallBuiltInContent();
        // The older pack is valid and has a scene with the hub's name, but the scene is empty.
        // Reaching the hub therefore proves nothing by itself; finding HubMenu at the end shows
        // that the new pack was loaded.
        var older = new Morphstrike.Content.Packs.PackBuilder(BuiltInContent.MainPackName)
            .AddScene(BuiltInContent.ScenePath(MainMenuName), Platform.Content.SceneDocumentWriter.Write(new SceneBuilder(MainMenuName).Build(), assets))
            .Build();
        Directory.CreateDirectory(Path.GetDirectoryName(StoredPack(game))!);
        File.WriteAllBytes(StoredPack(game), older);

        game.Runtime.Scenes.Open(BuiltInContent.ConsentIndex);
        PlayUntilHub(game);

        Assert.Equal(current, File.ReadAllBytes(StoredPack(game)));
        Assert.Contains(game.Log.Lines, l => l.Message.Contains("made by another build", StringComparison.Ordinal));
        Assert.NotNull(game.Runtime.Find("HubMenu"));
    }
}
