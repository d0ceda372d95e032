/*
 * Runs the start-up loader in a headless game: it must find a content pack on disk or fetch it,
 * load it, play the slideshow and open the hub. Each test builds a LoaderRig, may put packs in its
 * folders or behind a PackServer, opens the loader scene and steps frames until a condition holds.
 * Settled frames wait for transfers to finish, so tests that hold a server back step raw frames
 * until the hold is lifted. Outcomes are read from the pack folder, the server's requests, the log
 * and the static AssetsLoadingScript.loadedPack.
 */
using Morphstrike.Content;
using static Morphstrike.Content.Tests.Startup.SettledFrames;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Tests.Startup;

public sealed class LoaderTests
{
    /// <summary>
    /// The None row passes as well because the rig is given no address, so the pack comes from the
    /// default file address, for which the loader needs no connection.
    /// </summary>
    [Theory]
    [InlineData(InternetReachability.LocalNetwork)]
    [InlineData(InternetReachability.None)]
    public void A_fresh_start_copies_the_pack_from_its_file_address_and_opens_the_hub(InternetReachability reachability)
    {
        using var rig = new LoaderRig(reachability: reachability);
        var pack = LoaderRig.HubPack();
        rig.WriteSource(pack);

        rig.Open();
        rig.StepUntilHub();

        Assert.Equal(pack, File.ReadAllBytes(Path.Combine(rig.PackFolder, "main")));
        Assert.NotNull(rig.Game.Runtime.Find("Hub"));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_stored_pack_loads_without_any_request_and_the_slideshow_starts_in_the_frame_it_has_loaded()
    {
        // Disk and server both offer a usable pack, but with different marker objects, so finding
        // "FromDisk" proves which one was loaded.
        using var server = new PackServer(LoaderRig.HubPack("FromServer"));
        using var rig = new LoaderRig(server.Url("/packs/main"));
        rig.WriteStored(LoaderRig.HubPack("FromDisk"));
        long? loadedOnFrame = null;
        // The ??= keeps the first frame that ends with a pack loaded and leaves null until then.
        // The hub is due 3 + 2 * 5 = 13 s later, which is 780 frames at 60 a second: a load on
        // frame 1 puts the hub on frame 781.
        rig.Game.Sim.FrameEnded += sim => loadedOnFrame ??= AssetsLoadingScript.loadedPack is null ? null : sim.Frame;

        rig.Open();
        rig.StepUntilHub();

        Assert.Empty(server.Requests);
        Assert.NotNull(rig.Game.Runtime.Find("FromDisk"));

        // The disclaimer routine starts as the load completes; the hub follows 3 + 2 * 5 s later.
        Assert.Equal(loadedOnFrame + (13 * 60), rig.HubOpenedOnFrame);
        Assert.Equal(new[] { BuiltInContent.ScenePath(AssetsLoadingScript.HubScene) }, AssetsLoadingScript.loadedPack!.ScenePaths);
    }

    [Fact]
    public void A_download_over_http_moves_the_slider_and_stores_the_body_byte_for_byte()
    {
        var pack = LoaderRig.HubPack(padding: 400_000);
        using var server = new PackServer(pack) { HoldAfter = pack.Length / 2 };
        using var rig = new LoaderRig(server.Url("/packs/main"));
        rig.Open();

        // The server holds the second half back, so the transfer never settles: frames are stepped
        // raw, and the test waits for the worker to have taken in the first half.
        var sim = rig.Game.Sim;
        var download = rig.StepUntilDownloadStarts();
        // The integer halving may round down, so the expected share comes from the bytes the
        // server really sends before holding and not from a plain 0.5.
        float half = (float)server.HoldAfter.Value / pack.Length;
        WaitForWorker(() => download.Progress >= half - 1e-6f, "half the download");
        // The worker moves the download's progress between frames, but the slider follows in a
        // frame, so one step is needed before comparing them. Exact equality works because the
        // held server sends nothing more in the meantime.
        sim.Step(1);
        var loader = rig.Loader;
        Assert.True(loader.downloadingPanel!.ActiveInHierarchy);
        Assert.True(loader.progressSlider!.SceneObject.ActiveInHierarchy);
        Assert.Equal(download.Progress, loader.progressSlider.Value);
        sim.Step(10);
        Assert.Equal(half, loader.progressSlider.Value, 1e-6f);
        // Half the body has arrived, yet nothing may stand under the final name, where a later
        // start would look for a stored pack.
        Assert.False(File.Exists(Path.Combine(rig.PackFolder, "main")));

        // The hold has to go before StepUntilHub, whose settled frames wait for the transfer to
        // end.
        server.Release();
        rig.StepUntilHub();

        Assert.Equal(pack, File.ReadAllBytes(Path.Combine(rig.PackFolder, "main")));
        Assert.Equal(new[] { "/packs/main" }, server.Requests);
        Assert.Contains(rig.Game.Log.Lines, l => l.Message == "Loading Scene");
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The last dot of "world.bundle?dl=1" comes before the extension, so cutting there drops
    /// extension and query together and leaves "world". The request must still carry the query.
    /// </summary>
    [Fact]
    public void An_address_with_a_query_stores_and_loads_the_file_named_before_the_last_dot()
    {
        using var server = new PackServer(LoaderRig.HubPack());
        using var rig = new LoaderRig(server.Url("/packs/world.bundle?dl=1"));

        rig.Open();
        rig.StepUntilHub();

        Assert.Equal(new[] { "/packs/world.bundle?dl=1" }, server.Requests);
        // Comparing the whole folder listing also shows that no temporary or second file is left
        // beside the pack.
        Assert.Equal(new[] { "world" }, Directory.GetFiles(rig.PackFolder).Select(Path.GetFileName));
        Assert.Equal(Path.Combine(rig.PackFolder, "world"), AssetsLoadingScript.loadedPack!.FilePath);
    }

    [Theory]
    [InlineData("/packs/world.bundle", "world")]
    [InlineData("/world.bundle?dl=1", "world")]
    [InlineData("/packs/main", "main")]
    [InlineData("/packs/city.v2.pack", "city.v2")]
    public void The_pack_file_path_is_the_pack_folder_and_the_name_the_address_gives(string path, string name)
    {
        // Offline, so the routine computes the path and waits without fetching anything.
        using var rig = new LoaderRig("http://127.0.0.1:9" + path, InternetReachability.None);

        rig.Open();
        rig.Game.Sim.Step(2);

        var loader = rig.Loader;
        // dlcPath ends with a slash, and filePath is formed by appending the name to it directly.
        // The comparison is on the text, so the separators must match too.
        Assert.Equal(Path.Combine(rig.Game.DataFolder, DataPaths.ApplicationFolderName) + "/DLC/", loader.dlcPath);
        Assert.Equal(loader.dlcPath + name, loader.filePath);
        // The folder exists although nothing was fetched, so the routine creates it before it
        // looks at the connection.
        Assert.True(Directory.Exists(loader.dlcPath));
    }

    [Fact]
    public void A_server_error_is_logged_writes_no_file_and_the_retry_control_starts_over()
    {
        using var server = new PackServer(Array.Empty<byte>(), status: 500);
        using var rig = new LoaderRig(server.Url("/packs/main"));
        rig.Open();
        // The hub can't be the goal here, since a failed download stops at the retry control and
        // waits for a click.
        rig.StepUntil(() => rig.Loader.retryControl!.ActiveInHierarchy, "the retry control");

        var loader = rig.Loader;
        Assert.Contains(rig.Errors, e => e.Contains("500", StringComparison.Ordinal));
        Assert.False(loader.downloadingPanel!.ActiveInHierarchy);
        Assert.Empty(Directory.GetFiles(rig.PackFolder));

        // The server must be healthy before the click, because the click starts the whole loading
        // over with a new request.
        server.Status = 200;
        server.Body = LoaderRig.HubPack();
        rig.Game.Runtime.Find("RetryButton")!.GetComponent<Button>()!.Click();
        // No frame is stepped between the click and this check, so the click itself has to hide
        // the control.
        Assert.False(loader.retryControl!.ActiveInHierarchy);
        rig.StepUntilHub();
        Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public void A_download_cut_short_leaves_no_pack_file_behind()
    {
        var pack = LoaderRig.HubPack();
        // The server announces 5000 bytes more than it sends, so the connection ends while the
        // loader still expects data. Without the length check a short body would pass for a
        // finished pack.
        using var server = new PackServer(pack) { DeclaredLength = pack.Length + 5000 };
        using var rig = new LoaderRig(server.Url("/packs/main"));
        rig.Open();
        rig.StepUntil(() => rig.Loader.retryControl!.ActiveInHierarchy, "the retry control");

        Assert.Contains(rig.Errors, e => e.Contains("ended", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(rig.PackFolder));
    }

    [Fact]
    public void Offline_the_whole_check_runs_again_every_two_seconds_without_a_request()
    {
        using var server = new PackServer(LoaderRig.HubPack());
        using var rig = new LoaderRig(server.Url("/packs/main"), InternetReachability.None);
        var sim = rig.Game.Sim;
        // Each pass of the check logs the pack's file path as a line of its own, so counting those
        // lines counts the passes.
        int Checks() => rig.Game.Log.Lines.Count(l => l.Message == rig.Loader.filePath);

        rig.Open();
        // The first check falls in frame 1 and the wait is 2 s, or 120 frames. Frame 120 therefore
        // still shows one check, frame 121 the second, and 240 frames more bring those of frames
        // 241 and 361, four in all.
        sim.Step(1);
        Assert.Equal(1, Checks());
        sim.Step(119);
        Assert.Equal(1, Checks());
        sim.Step(1);
        Assert.Equal(2, Checks());
        sim.Step(240);
        Assert.Equal(4, Checks());
        Assert.Empty(server.Requests);
        Assert.False(rig.Loader.downloadingPanel!.ActiveInHierarchy);

        // Nothing is clicked here: the next timed check sees the connection and starts the one
        // download.
        rig.Game.Reachability.Current = InternetReachability.CarrierNetwork;
        rig.StepUntilHub();
        Assert.Single(server.Requests);
    }

    [Fact]
    public void A_connection_lost_during_a_download_drops_it_and_the_retry_downloads_from_the_start()
    {
        var pack = LoaderRig.HubPack(padding: 200_000);
        using var server = new PackServer(pack) { HoldAfter = 1000 };
        using var rig = new LoaderRig(server.Url("/packs/main"));
        var sim = rig.Game.Sim;
        rig.Open();
        var download = rig.StepUntilDownloadStarts();
        // Waiting for some bytes makes sure the connection is lost in the middle of a transfer and
        // not before it began.
        WaitForWorker(() => download.Progress > 0f, "the first bytes");
        Assert.Single(server.Requests);

        rig.Game.Reachability.Current = InternetReachability.None;
        // One frame is enough for the loader to notice the loss and schedule DisableInternetPanel,
        // which leads to the retry.
        sim.Step(1);
        Assert.True(rig.Loader.IsScheduled(nameof(AssetsLoadingScript.DisableInternetPanel)));
        // Without this the second download would stall after 1000 bytes as well, and the settled
        // frames below would wait on it.
        server.HoldAfter = null;
        rig.Game.Reachability.Current = InternetReachability.LocalNetwork;
        rig.StepUntilHub();

        Assert.Equal(2, server.Requests.Count);
        // Equality over the full length shows that the bytes of the dropped transfer were neither
        // kept nor added to.
        Assert.Equal(pack, File.ReadAllBytes(Path.Combine(rig.PackFolder, "main")));
    }

    [Fact]
    public void A_damaged_stored_pack_is_deleted_and_downloaded_again()
    {
        using var rig = new LoaderRig();
        var good = LoaderRig.HubPack();
        rig.WriteSource(good);
        rig.WriteStored("not a pack at all"u8.ToArray());

        rig.Open();
        rig.StepUntilHub();

        // Both phrases must be in the same log line, so the message names the problem and what the
        // loader does about it.
        Assert.Contains(rig.Errors, e => e.Contains("is unusable", StringComparison.Ordinal) && e.Contains("downloaded again", StringComparison.Ordinal));
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(rig.PackFolder, "main")));
    }

    [Fact]
    public void A_pack_that_stays_damaged_after_one_new_download_stops_with_the_retry_control()
    {
        // Stored file and server body are both unreadable as packs, so the one new download can't
        // help and the loader has to give up instead of looping.
        using var server = new PackServer("still not a pack"u8.ToArray());
        using var rig = new LoaderRig(server.Url("/packs/main"));
        rig.WriteStored("not a pack at all"u8.ToArray());

        rig.Open();
        rig.StepUntil(() => rig.Loader.retryControl!.ActiveInHierarchy, "the retry control");
        // Another 2 s of frames would reveal a further automatic attempt as a second request.
        rig.Game.Sim.Step(120);

        Assert.Single(server.Requests);
        Assert.False(rig.InHub);
        Assert.Empty(Directory.GetFiles(rig.PackFolder));
        Assert.Contains("could not be loaded", rig.Loader.retryMessage!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stale_pack_of_an_earlier_build_is_replaced_by_the_current_one()
    {
        var current = LoaderRig.HubPack("Current");
        // The expected hash is that of the current pack. "Old" is a valid pack with another
        // marker, so the hash is what tells it apart and has it replaced.
        using var rig = new LoaderRig(packHash: BuiltInContent.ContentHashOf(current));
        rig.WriteSource(current);
        rig.WriteStored(LoaderRig.HubPack("Old"));

        rig.Open();
        rig.StepUntilHub();

        Assert.Contains(rig.Errors, e => e.Contains("another build", StringComparison.Ordinal));
        Assert.NotNull(rig.Game.Runtime.Find("Current"));
        Assert.Equal(current, File.ReadAllBytes(Path.Combine(rig.PackFolder, "main")));
    }

    [Fact]
    public void Running_the_loading_routine_again_first_unloads_the_pack_it_loaded()
    {
        using var rig = new LoaderRig();
        rig.WriteStored(LoaderRig.HubPack());
        rig.Open();
        rig.Game.Sim.StepUntil(() => AssetsLoadingScript.loadedPack is not null, 10, "the first load");
        var first = AssetsLoadingScript.loadedPack!;
        var loader = rig.Loader;
        // Taken before the restart, this count is the index of the next line to be logged, which
        // must be the unload message.
        var mark = rig.Game.Log.Lines.Count;

        // The checks down to the empty sceneNames run without a frame step, so the unloading has
        // to happen in the routine's first stretch, as it is started. The new pack is there one
        // frame later.
        loader.StartRoutine(loader.LoadDLC());

        Assert.False(first.IsLoaded);
        Assert.Equal("Content pack 'main' unloaded with its objects", rig.Game.Log.Lines[mark].Message);
        Assert.Empty(loader.sceneNames);
        rig.Game.Sim.Step(1);
        Assert.NotSame(first, AssetsLoadingScript.loadedPack);
        Assert.True(AssetsLoadingScript.loadedPack!.IsLoaded);
    }

    [Fact]
    public void The_loader_never_runs_two_loading_routines_at_once()
    {
        var store = new MemoryProgressStore();
        // The flag must be in the store before the scene opens, since the loader acts on it at
        // start.
        store.SetInt(ProgressKeys.IsFirsttime, 1);
        using var rig = new LoaderRig(store: store);
        rig.WriteStored(LoaderRig.HubPack());

        // The start flag and the scene's own start trigger both ask to load.
        rig.Open();
        rig.Game.Sim.Step(1);
        rig.Loader.LoadDLCButton();
        rig.StepUntilHub();

        Assert.Single(rig.Game.Log.Lines, l => l.Message.StartsWith("Content pack 'main' loaded", StringComparison.Ordinal));
        // Three requests to load are made: the flag, the scene's trigger and the button press. One
        // is carried out and the other two are refused with this message.
        Assert.Equal(2, rig.Game.Log.Lines.Count(l => l.Message == "The content pack is already being loaded"));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void On_the_android_identity_packs_go_under_the_persistent_data_path()
    {
        using var rig = new LoaderRig(platform: Platform.Settings.GameSettings.AndroidPlatform);
        rig.WriteSource(LoaderRig.HubPack());

        rig.Open();
        rig.StepUntilHub();

        Assert.True(File.Exists(Path.Combine(rig.Game.DataFolder, DataPaths.PersistentFolderName, "DLC", "main")));
        // The desktop folder may be missing or empty. Its existence is tested first because
        // GetFiles throws on a missing folder.
        Assert.False(Directory.Exists(rig.PackFolder) && Directory.GetFiles(rig.PackFolder).Length > 0);
    }
}
