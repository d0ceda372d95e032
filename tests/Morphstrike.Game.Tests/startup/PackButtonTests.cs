/*
 * Tests the hub's two pack buttons, Velmora and Quorixan, which download a content pack on the
 * first press and open its menu scene from disk on later ones. Tests build a HubRig, mostly with
 * one PackServer per button, open the hub, press a button and step frames. A transfer runs outside
 * the frames and reports into fields of the button; a frame then shows those values and, on
 * completion, writes the saved flag and changes the image. So the tests wait for requests or
 * transfers first and step afterwards, before they check what is shown or saved.
 */
using Morphstrike.Game.Progress;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Game.Tests.Startup;

public sealed class PackButtonTests
{
    private const string VelmoraMenu = "VLM_MainMenu";
    private const string QuorixanMenu = "QRX_MainMenu";

    /// <summary>
    /// Any name other than "Velmora" counts as Quorixan, here and in FlagOf, so a misspelt row
    /// would quietly test the second button.
    /// </summary>
    private static string MenuOf(string which) => which == "Velmora" ? VelmoraMenu : QuorixanMenu;

    /// <summary>
    /// The Quorixan button saves its finished download under ProgressKeys.Brontel, so that is the
    /// key to read for it.
    /// </summary>
    private static string FlagOf(string which) => which == "Velmora" ? ProgressKeys.Velmora : ProgressKeys.Brontel;

    /// <summary>One server per button, each serving a pack that holds that button's menu.</summary>
    private static (PackServer Velmora, PackServer Quorixan) Servers(int padding = 0) =>
        (new PackServer(HubRig.Pack(VelmoraMenu, padding, "velmora")), new PackServer(HubRig.Pack(QuorixanMenu, padding, "quorixan")));

    /// <summary>
    /// The eighths are exact in binary, so they give true halves: 12.5 goes down to 12 and 37.5 up
    /// to 38, each to the even number. 0.999 is 99.9 and shows as 100% before the load is complete.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.625f, "62%")]
    [InlineData(0.875f, "88%")]
    [InlineData(0.37f, "37%")]
    [InlineData(0.999f, "100%")]
    [InlineData(1f, "100%")]
    public void A_load_progress_shows_the_nearest_whole_percentage_with_halves_to_the_even_neighbour(float progress, string shown) =>
        Assert.Equal(shown, PackButton.PercentText(progress));

    [Theory]
    [InlineData("Velmora", true)]
    [InlineData("Velmora", false)]
    [InlineData("Quorixan", true)]
    [InlineData("Quorixan", false)]
    public void A_throttled_transfer_moves_the_slider_and_percentage_only_forward_and_ends_at_100(string which, bool sizeKnown)
    {
        var (velmora, quorixan) = Servers(padding: 400_000);
        // A tuple can't be disposed by a using declaration, so each server gets its own local that
        // closes it when the test ends.
        using var _v = velmora;
        using var _q = quorixan;
        var server = which == "Velmora" ? velmora : quorixan;
        server.SendLength = sizeKnown;
        // The body has over 400,000 bytes of padding, so a hold after 100,000 stops the transfer
        // well short of its end.
        server.HoldAfter = 100_000;
        using var rig = new HubRig(velmora.Url("/velmora.pack"), quorixan.Url("/quorixan.pack"));
        rig.OpenHub();
        var button = rig.Button(which);
        var shown = new List<(float Slider, int Percent)>();
        // Reads what the player sees, not the fields the transfer writes. The percent sign is cut
        // off so that the text can be compared as a number.
        void Record() => shown.Add((button.progressSlider!.Value, int.Parse(button.percentageText!.text.TrimEnd('%'))));

        rig.Press(button);
        Assert.True(button.checkIsDownloading);
        // The button asks with HEAD before it fetches with GET, so one download counts as two
        // requests at the server.
        Assert.Equal(new[] { "HEAD", "GET" }, WaitForRequests(server, 2));
        rig.Step();
        Record();
        // Without an announced length no share can be predicted for the held transfer, so that
        // case checks just the order of the values and the end at 100.
        if (sizeKnown)
        {
            // The server holds the rest back, so the transfer reports this share and then waits.
            var held = (int)(100_000L * 100 / server.Body.Length);
            // No frame is stepped while this waits, so percenTage has to be set by the transfer
            // itself. The share is cut to a whole number: for a body of 401,000 bytes it would be
            // 24.
            Assert.True(SpinWait.SpinUntil(() => button.percenTage == held, TimeSpan.FromSeconds(30)), "the transfer never reported the held share");
            rig.Step();
            Record();
            // The slider shows the same whole percentage divided by 100, not the finer share of
            // bytes.
            Assert.Equal((held / 100f, held), shown[^1]);
        }

        server.Release();
        rig.FinishTransfers();
        Record();
        rig.Step();
        Record();

        // A list equal to its own sorted copy has no step back: the slider never falls, and while
        // it stands still the percentage doesn't fall either. Repeated values are allowed.
        Assert.Equal(shown.OrderBy(s => s.Slider).ThenBy(s => s.Percent), shown);
        Assert.Equal((1f, 100), shown[^1]);
        Assert.Equal(1, rig.Flag(FlagOf(which)));
    }

    [Fact]
    public void The_frame_shows_what_the_transfer_reported_and_pauses_with_the_notice_while_offline()
    {
        // No button is pressed in this test, so nothing is fetched from these addresses. The
        // fields are set by hand in place of a transfer.
        using var rig = new HubRig("http://127.0.0.1:9/velmora.pack", "http://127.0.0.1:9/quorixan.pack");
        rig.OpenHub();
        var button = rig.Velmora;
        button.percenTage = 37;
        button.progressSliderValue = 0.37f;
        button.checkIsDownloading = true;
        rig.Step();
        Assert.Equal((0.37f, "37%"), (button.progressSlider!.Value, button.percentageText!.text));

        // Newer values arrive while offline. The frame must raise the notice and leave the old 37%
        // on show.
        rig.Game.Reachability.Current = InternetReachability.None;
        button.percenTage = 50;
        button.progressSliderValue = 0.5f;
        rig.Step();
        Assert.True(button.internetPanel!.ActiveSelf);
        Assert.Equal((0.37f, "37%"), (button.progressSlider.Value, button.percentageText.text));

        rig.Game.Reachability.Current = InternetReachability.CarrierNetwork;
        // The values reported during the pause weren't lost, so a single frame after the
        // connection returns shows 50%.
        rig.Step();
        Assert.False(button.internetPanel.ActiveSelf);
        Assert.Equal((0.5f, "50%"), (button.progressSlider.Value, button.percentageText.text));
        // The test raised this flag by hand, so it takes it back before the rig is disposed.
        button.checkIsDownloading = false;
    }

    [Theory]
    [InlineData("Velmora", false)]
    [InlineData("Quorixan", true)]
    public void A_press_without_a_connection_starts_nothing_and_only_the_second_button_shows_the_notice_for_2_s(string which, bool notice)
    {
        var (velmora, quorixan) = Servers();
        using var _v = velmora;
        using var _q = quorixan;
        using var rig = new HubRig(velmora.Url("/velmora.pack"), quorixan.Url("/quorixan.pack"), reachability: InternetReachability.None);
        rig.OpenHub();
        var button = rig.Button(which);

        rig.Press(button);
        rig.Step();
        Assert.Equal(notice, button.internetPanel!.ActiveSelf);
        // The notice lasts 2 s, or 120 frames at 60 a second. With the frame already stepped this
        // makes 126, just past its end.
        rig.Step(125);
        Assert.False(button.internetPanel.ActiveSelf);
        Assert.False(button.checkIsDownloading);
        Assert.Empty(velmora.Requests.Concat(quorixan.Requests));
        Assert.Empty(rig.StoredFiles());
    }

    /// <summary>
    /// With isDropBox set the name loses its query and the file is "pack"; without it the query
    /// stays part of the file name.
    /// </summary>
    [Theory]
    [InlineData("Velmora", true, "pack")]
    [InlineData("Velmora", false, "pack?dl=1")]
    [InlineData("Quorixan", true, "pack")]
    [InlineData("Quorixan", false, "pack?dl=1")]
    public void An_address_with_a_query_stores_and_loads_the_pack_under_one_name(string which, bool isDropBox, string stored)
    {
        var (velmora, quorixan) = Servers();
        using var _v = velmora;
        using var _q = quorixan;
        using var rig = new HubRig(velmora.Url("/pack?dl=1"), quorixan.Url("/pack?dl=1"));
        rig.OpenHub(isDropBox);

        rig.Press(rig.Button(which));
        rig.FinishTransfers();
        // The listing must hold this one name both now and after the second press, which shows
        // that loading looks under the name that storing used.
        Assert.Equal(new[] { stored }, rig.StoredFiles());

        // A hub opened afresh has no pack loaded by this button instance, so the press loads the file.
        rig.OpenHub(isDropBox);
        rig.Press(rig.Button(which));
        rig.Step(3);
        Assert.Equal(MenuOf(which), rig.ActiveScene);
        Assert.Equal(new[] { stored }, rig.StoredFiles());
    }

    [Theory]
    [InlineData("Velmora")]
    [InlineData("Quorixan")]
    public void The_flag_is_written_on_completion_and_later_presses_load_from_disk_also_after_a_restart(string which)
    {
        var (velmora, quorixan) = Servers();
        using var _v = velmora;
        using var _q = quorixan;
        var server = which == "Velmora" ? velmora : quorixan;
        // The store lives outside both rigs, so the flag saved by the first is there for the
        // second, as after a restart.
        var store = new MemoryProgressStore();
        // This rig has no using declaration because the second one works in its data folder. The
        // second is disposed at the end of the try block, and the finally block then disposes this
        // one.
        var first = new HubRig(velmora.Url("/velmora.pack"), quorixan.Url("/quorixan.pack"), store);
        try
        {
            first.OpenHub();
            var button = first.Button(which);
            Assert.Same(button.downloadImage, button.buttonImage!.sprite);
            first.Press(button);
            // The transfer is over, but no frame has run, so the flag is still 0. It is written in
            // the next frame, which keeps the saved state in step with the button.
            Assert.True(first.Game.Web.WaitUntilIdle(TimeSpan.FromSeconds(60)));
            Assert.Equal(0, first.Flag(FlagOf(which)));
            first.Step();
            Assert.Equal(1, first.Flag(FlagOf(which)));
            Assert.Same(button.availableImage, button.buttonImage.sprite);
            // The press handler for downloading must be replaced by the one for loading. If it
            // were added instead, a press would do both.
            Assert.Equal(1, button.button!.onClick.ListenerCount);

            first.Press(button);
            first.Step(3);
            Assert.Equal(MenuOf(which), first.ActiveScene);
            // The count is still the HEAD and GET of the first download, so this press was served
            // from disk.
            Assert.Equal(2, server.Requests.Count);

            // The app starts again over the same data folder and saved progress.
            using var second = new HubRig(velmora.Url("/velmora.pack"), quorixan.Url("/quorixan.pack"), store, first.Game.DataFolder);
            second.OpenHub();
            var again = second.Button(which);
            Assert.Same(again.availableImage, again.buttonImage!.sprite);
            second.Press(again);
            second.Step(3);
            Assert.Equal(MenuOf(which), second.ActiveScene);
            Assert.Equal(2, server.Requests.Count);
        }
        finally
        {
            first.Dispose();
        }
    }

    /// <summary>
    /// "wrong hash" has a row for Velmora alone, the button to which the test gives an expected
    /// hash.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "Velmora", "cut short" },
        { "Quorixan", "cut short" },
        { "Velmora", "server error" },
        { "Quorixan", "server error" },
        { "Velmora", "wrong hash" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_transfer_leaves_no_file_and_no_flag_shows_why_and_the_next_press_tries_again(string which, string failure)
    {
        var (velmora, quorixan) = Servers(padding: 20_000);
        using var _v = velmora;
        using var _q = quorixan;
        var server = which == "Velmora" ? velmora : quorixan;
        // "wrong hash" needs no case: the server sends its pack in full, and the transfer fails on
        // the comparison afterwards.
        switch (failure)
        {
            case "cut short":
                // The server promises 5,000 bytes more than it has, so the body ends too early.
                server.DeclaredLength = server.Body.Length + 5_000;
                break;
            case "server error":
                server.Status = 500;
                break;
        }

        var hash = failure == "wrong hash" ? new string('a', 64) : "";
        using var rig = new HubRig(velmora.Url("/velmora.pack"), quorixan.Url("/quorixan.pack"), velmoraHash: hash);
        rig.OpenHub();
        var button = rig.Button(which);
        rig.Press(button);
        rig.FinishTransfers();

        Assert.Empty(rig.StoredFiles());
        Assert.Equal(0, rig.Flag(FlagOf(which)));
        Assert.NotNull(button.LastFailure);
        Assert.Equal(button.LastFailure, button.loadingText!.text);
        Assert.True(button.loading!.ActiveSelf);
        Assert.Same(button.downloadImage, button.buttonImage!.sprite);
        // Exactly one handler must be left after the failure, so that the next press starts one
        // download and not two.
        Assert.Equal(1, button.button!.onClick.ListenerCount);

        // Both settings are put back whatever the failure was, as resetting one that wasn't
        // changed has no effect.
        server.Status = 200;
        server.DeclaredLength = null;
        if (failure == "wrong hash")
        {
            // An empty expected hash switches the comparison off, so the very same body is
            // accepted on the second try.
            button.expectedPackHash = "";
        }

        rig.Press(button);
        // The old failure is cleared by the press itself, before any frame, and the loading text
        // turns back to the progress message.
        Assert.Null(button.LastFailure);
        Assert.Equal($"Downloading {which}...", button.loadingText.text);
        rig.FinishTransfers();
        Assert.Single(rig.StoredFiles());
        Assert.Equal(1, rig.Flag(FlagOf(which)));
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("another build")]
    public void A_stored_pack_that_is_damaged_or_from_another_build_is_deleted_and_downloaded_again_on_the_press(string stored)
    {
        var (velmora, quorixan) = Servers();
        using var _v = velmora;
        using var _q = quorixan;
        var current = Morphstrike.Content.BuiltInContent.ContentHashOf(velmora.Body);
        using var rig = new HubRig(velmora.Url("/velmora.pack"), quorixan.Url("/quorixan.pack"), velmoraHash: current);
        Directory.CreateDirectory(rig.PackFolder);
        // Three bytes can't be read as a pack. The other file is a valid pack with the same name
        // and menu, but 10 bytes of padding change its hash, so it is the expected hash that
        // rejects it.
        var old = stored == "damaged" ? new byte[] { 1, 2, 3 } : HubRig.Pack(VelmoraMenu, padding: 10, packName: "velmora");
        File.WriteAllBytes(Path.Combine(rig.PackFolder, "velmora"), old);
        // The flag is set before the hub opens, so the button starts out as available and the
        // press tries the disk first.
        new SavedProgress(rig.Store).SetInt(ProgressKeys.Velmora, 1);
        rig.OpenHub();
        Assert.Same(rig.Velmora.availableImage, rig.Velmora.buttonImage!.sprite);

        rig.Press(rig.Velmora);
        // These frames cover the failed load and the start of the new download, all from one
        // press.
        rig.Step(3);
        Assert.Equal(new[] { "HEAD", "GET" }, WaitForRequests(velmora, 2));
        Assert.Contains(rig.Errors, e => e.Contains("is unusable", StringComparison.Ordinal));
        rig.FinishTransfers();

        Assert.Equal(velmora.Body, File.ReadAllBytes(Path.Combine(rig.PackFolder, "velmora")));
        Assert.Equal(1, rig.Flag(ProgressKeys.Velmora));
        // The replacement isn't opened by itself when it arrives; a second press loads it.
        rig.Press(rig.Velmora);
        rig.Step();
        Assert.Equal(VelmoraMenu, rig.ActiveScene);
    }

    [Fact]
    public void Leaving_the_hub_while_the_server_stalls_leaves_no_file_and_no_flag()
    {
        var (velmora, quorixan) = Servers(padding: 50_000);
        using var _v = velmora;
        using var _q = quorixan;
        velmora.HoldAfter = 10_000;
        using var rig = new HubRig(velmora.Url("/velmora.pack"), quorixan.Url("/quorixan.pack"));
        rig.OpenHub();
        rig.Press(rig.Velmora);
        // Leaving only counts as a test once the GET has reached the server; before that there
        // would be no stalled transfer to end.
        WaitForRequests(velmora, 2);
        rig.Step();

        rig.Game.Runtime.Scenes.Open(MainMenuSceneName);
        // The server is never released, so the transfer can't finish by itself. Becoming idle
        // shows that leaving the hub ended it.
        Assert.True(rig.Game.Web.WaitUntilIdle(TimeSpan.FromSeconds(60)), "the stalled transfer did not end");
        // One more frame gives a late completion the chance to write the file or the flag, which
        // the checks below rule out.
        rig.Step();

        Assert.Empty(rig.StoredFiles());
        Assert.Equal(0, rig.Flag(ProgressKeys.Velmora));
        Assert.Same(rig.Velmora.downloadImage, rig.Velmora.buttonImage!.sprite);
    }

    private const string MainMenuSceneName = Morphstrike.Content.Scenes.Startup.MainMenuScene.Name;

    /// <summary>
    /// Polls for up to 30 s and fails the test on a timeout. It steps no frames, so the requests
    /// must come from work already started. It returns the first count methods in order of arrival
    /// and leaves out later ones.
    /// </summary>
    private static string[] WaitForRequests(PackServer server, int count)
    {
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Count >= count, TimeSpan.FromSeconds(30)), "the requests did not arrive");
        return server.Methods.Take(count).ToArray();
    }
}
