/*
 * Checks the pack catalogue, from parsing a single line up to the whole screen fetching from a
 * local test server. A screen test serves a catalogue and packs, creates a CatalogueRig on that
 * address, puts packs in the folder with Store if it needs them there beforehand, and then calls
 * OpenAndSettle, which must come before anything reads Catalogue. Settling alternates between
 * waiting for web transfers and stepping one frame until the screen is no longer busy. Download
 * does the same for one entry and ends with a rebuilt list, so entries are read again afterwards.
 */
using System.Text;
using Morphstrike.Content;
using Morphstrike.Content.Scenes.Startup;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Tests.Startup;

public sealed class CatalogueTests
{
    private const string Base = "http://127.0.0.1:8000/packs/catalogue.txt";

    /// <summary>
    /// Each row holds a line and the name, address and file name expected from it; three nulls mean
    /// the line gives no entry. The file name is the last path segment without the query, so
    /// "world.bundle?dl=1" gives "world.bundle". An address whose last segment is empty or "..", or
    /// that holds a backslash or control character, is rejected.
    /// </summary>
    public static TheoryData<string, string?, string?, string?> Lines => new()
    {
        { "Night<url>http://h/p/night.pack", "Night", "http://h/p/night.pack", "night.pack" },
        { "Night<url>http://h/p/night.pack\r", "Night", "http://h/p/night.pack", "night.pack" },
        { "", null, null, null },
        { "\r", null, null, null },
        { "Two<url>http://h/a.pack<url>http://h/b.pack", "Two", "http://h/a.pack", "a.pack" },
        { "Hashed<url>http://h/a.pack<url>" + new string('F', 64), "Hashed", "http://h/a.pack", "a.pack" },
        { "<url>http://h/nameless.pack", "", "http://h/nameless.pack", "nameless.pack" },
        { "World<url>http://h/world.bundle?dl=1", "World", "http://h/world.bundle?dl=1", "world.bundle" },
        { "Near<url>night.pack", "Near", "http://127.0.0.1:8000/packs/night.pack", "night.pack" },
        { "no marker on this line", null, null, null },
        { "Up<url>http://h/p/..", null, null, null },
        { "Up<url>../..", null, null, null },
        { "Folder<url>http://h/p/", null, null, null },
        { "Escape<url>http://h/a\\..\\..\\evil", null, null, null },
        { "Control<url>http://h/a\u0001b.pack", null, null, null },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_catalogue_line_gives_its_name_address_and_file_name_or_is_skipped(string line, string? name, string? address, string? fileName)
    {
        var log = new RecordingLog();
        var parsed = CatalogueLine.Parse(line, 7, Base, log);

        // The Hashed row supplies 64 upper-case letters and expects them in lower case. The Two
        // row has a second address in the third field, which is not taken as a hash, so its
        // expected hash stays empty.
        var hash = name == "Hashed" ? new string('f', 64) : "";
        Assert.Equal(name is null ? null : new CatalogueLine(name, address!, fileName!, hash), parsed);
        // A line that is empty or only a carriage return is skipped silently. A rejected line with
        // text must log an error naming its number, 7 here, and an accepted line must not.
        var skippedWithReason = parsed is null && line.TrimEnd('\r').Length > 0;
        Assert.Equal(skippedWithReason, log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("line 7", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_screen_lists_the_good_lines_downloads_an_entry_and_its_scene_button_opens_the_scene()
    {
        using var server = new RouteServer();
        // Two good lines, one without the marker, one whose address ends in "..", and blank lines,
        // all with CRLF endings. The two bad lines account for the two errors expected below, as
        // blank ones log nothing.
        server.Serve("/packs/catalogue.txt", "Alpha pack<url>alpha.pack\r\n\r\nnot a pack line\r\nBad<url>http://h/..\r\nBeta pack<url>beta.pack?dl=1\r\n\r\n");
        server.Serve("/packs/alpha.pack", HubRig.Pack("Alpha"));
        // The route includes the query because the request carries it, while the stored file is
        // expected as plain "beta.pack".
        server.Serve("/packs/beta.pack?dl=1", HubRig.Pack("Beta", packName: "beta"));
        using var rig = new CatalogueRig(server.Url("/packs/catalogue.txt"));
        rig.OpenAndSettle();

        Assert.Equal(new[] { "Alpha pack", "Beta pack" }, rig.Catalogue.dlcNames);
        Assert.Equal(new[] { server.Url("/packs/alpha.pack"), server.Url("/packs/beta.pack?dl=1") }, rig.Catalogue.dlcUrls);
        Assert.Equal(2, rig.Errors.Count(e => e.StartsWith("Catalogue line", StringComparison.Ordinal)));
        Assert.All(rig.Entries, e => Assert.True(e.downloadButton!.interactable));

        rig.Download(rig.Entries[0]);
        // Entries is read afresh here because the first download rebuilt the list.
        rig.Download(rig.Entries[1]);
        Assert.Equal(new[] { "alpha.pack", "beta.pack" }, rig.StoredFiles());
        Assert.All(rig.Entries, e => Assert.Equal((1f, false, e.downloadedColor), (e.progressBar!.Value, e.downloadButton!.interactable, e.backGround!.color)));

        rig.Catalogue.ShowScenes();
        Assert.Equal(new[] { "Alpha", "Beta" }, rig.SceneButtons.Select(b => b.GetComponentInChildren<Text>()!.text));
        rig.SceneButtons[1].GetComponent<Button>()!.Click();
        rig.Step();
        Assert.Equal("Beta", rig.ActiveScene);
    }

    [Fact]
    public void A_reopened_screen_loads_the_stored_packs_again_after_unloading_the_last_screens()
    {
        using var server = new RouteServer();
        server.Serve("/catalogue.txt", "Alpha<url>alpha.pack\n");
        server.Serve("/alpha.pack", HubRig.Pack("Alpha"));
        using var rig = new CatalogueRig(server.Url("/catalogue.txt"));
        rig.OpenAndSettle();
        rig.Download(rig.Entries[0]);

        // Opens the same screen a second time in the same game, so the pack loaded for the first
        // screen has to be unloaded before its stored file can be loaded again.
        rig.OpenAndSettle();

        Assert.Equal(new[] { BuiltInContent.ScenePath("Alpha") }, rig.Catalogue.sceneNames);
        Assert.Equal(new[] { "alpha.pack" }, rig.StoredFiles());
        Assert.False(rig.Entries[0].downloadButton!.interactable);
        Assert.Empty(rig.Errors);
        // 'test' is the name HubRig.Pack gives a pack when none is passed. One unload is expected
        // over both openings.
        Assert.Equal(1, rig.Game.Log.Lines.Count(l => l.Message.StartsWith("Content pack 'test' unloaded", StringComparison.Ordinal) && l.Message.EndsWith("with its objects", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(500, false)]
    [InlineData(200, true)]
    public void A_failed_entry_download_or_a_body_that_is_no_pack_leaves_no_file_and_offers_the_download_again(int status, bool garbage)
    {
        using var server = new RouteServer();
        server.Serve("/catalogue.txt", "Alpha<url>alpha.pack\n");
        // The first case sends a valid pack with status 500, the second sends plain text with
        // status 200. Both have to end in the same state: no file, progress at 0 and the button
        // usable.
        server.Serve("/alpha.pack", garbage ? Encoding.ASCII.GetBytes("this is not a pack") : HubRig.Pack("Alpha"), status);
        using var rig = new CatalogueRig(server.Url("/catalogue.txt"));
        rig.OpenAndSettle();

        rig.Download(rig.Entries[0]);

        Assert.Empty(rig.StoredFiles());
        Assert.True(rig.Entries[0].downloadButton!.interactable);
        Assert.Equal(0f, rig.Entries[0].progressBar!.Value);
        Assert.Contains("Press Download to try again", rig.Catalogue.statusText!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void With_the_hash_the_catalogue_gives_a_stored_pack_of_another_build_is_deleted_and_a_wrong_download_is_refused()
    {
        var current = HubRig.Pack("Alpha");
        var hash = BuiltInContent.ContentHashOf(current);
        using var server = new RouteServer();
        server.Serve("/catalogue.txt", $"Alpha<url>alpha.pack<url>{hash}\n");
        // The padding makes three different builds of one pack: 0 for the build the hash belongs
        // to, 5 for the one served and 9 for the one stored. Neither of the last two can match the
        // hash.
        server.Serve("/alpha.pack", HubRig.Pack("Alpha", padding: 5));
        using var rig = new CatalogueRig(server.Url("/catalogue.txt"));
        rig.Store("alpha.pack", HubRig.Pack("Alpha", padding: 9));
        rig.OpenAndSettle();

        Assert.Empty(rig.StoredFiles());
        Assert.Empty(rig.Catalogue.sceneNames);
        Assert.Contains(rig.Errors, e => e.Contains("made by another build", StringComparison.Ordinal));
        Assert.True(rig.Entries[0].downloadButton!.interactable);

        // The server still offers the build with padding 5, so this download completes but fails
        // the hash and must leave no file.
        rig.Download(rig.Entries[0]);
        Assert.Empty(rig.StoredFiles());

        // Serving the matching build on the same route shows that the earlier refusal does not
        // block a later attempt.
        server.Serve("/alpha.pack", current);
        rig.Download(rig.Entries[0]);
        Assert.Equal(new[] { "alpha.pack" }, rig.StoredFiles());
        Assert.Equal(new[] { BuiltInContent.ScenePath("Alpha") }, rig.Catalogue.sceneNames);
    }

    [Fact]
    public void A_pack_whose_scene_names_are_taken_is_refused_with_a_log_line()
    {
        using var server = new RouteServer();
        // The server gets no routes for these packs, as all three are stored before the screen
        // opens. The second repeats the first one's scene, and the third uses the name of the
        // catalogue scene, which is in the build.
        server.Serve("/catalogue.txt", "First<url>first.pack\nSecond<url>second.pack\nBuilt in<url>builtin.pack\n");
        using var rig = new CatalogueRig(server.Url("/catalogue.txt"));
        rig.Store("first.pack", HubRig.Pack("Alpha", packName: "first"));
        rig.Store("second.pack", HubRig.Pack("Alpha", packName: "second"));
        rig.Store("builtin.pack", HubRig.Pack(CatalogueScene.Name, packName: "builtin"));
        rig.OpenAndSettle();

        Assert.Equal(new[] { "first" }, rig.Catalogue.loadedPacks.Select(p => p.Name));
        Assert.Equal(new[] { BuiltInContent.ScenePath("Alpha") }, rig.Catalogue.sceneNames);
        Assert.Contains(rig.Errors, e => e.Contains("second refused", StringComparison.Ordinal) && e.Contains("already loaded from the pack first", StringComparison.Ordinal));
        Assert.Contains(rig.Errors, e => e.Contains("builtin refused", StringComparison.Ordinal) && e.Contains("built into the game", StringComparison.Ordinal));
        // A pack refused for its scene names keeps its file, unlike one refused for its hash.
        Assert.Equal(new[] { "builtin.pack", "first.pack", "second.pack" }, rig.StoredFiles());
    }

    [Fact]
    public void A_catalogue_that_cannot_be_fetched_logs_it_and_lists_nothing()
    {
        using var server = new RouteServer();
        // No route exists for this address, so fetching the catalogue itself fails.
        using var rig = new CatalogueRig(server.Url("/missing.txt"));
        rig.OpenAndSettle();

        // This compares whole messages, not parts of them, so the logged text must be exactly
        // this.
        Assert.Contains("Error In Download", rig.Errors);
        Assert.Empty(rig.Entries);
    }

    [Fact]
    public void Ten_thousand_lines_of_ten_megabytes_spread_over_frames_within_the_work_budget_and_scroll()
    {
        const int lines = 10_000;
        // With this padding a line has 981 characters plus twice the digits of its number, 989 for
        // a four-digit one. The whole text comes to 9,887,780 characters, all ASCII, so characters
        // equal bytes and the range check below holds for the byte limit.
        var padding = new string('x', 960);
        var text = new StringBuilder();
        for (var i = 0; i < lines; i++)
        {
            text.Append("Pack ").Append(i).Append(' ').Append(padding).Append("<url>pack").Append(i).Append(".pack\n");
        }

        Assert.InRange(text.Length, 9_800_000, DLCCatalogue.MaxCatalogueBytes);
        using var server = new RouteServer();
        server.Serve("/catalogue.txt", text.ToString());
        using var rig = new CatalogueRig(server.Url("/catalogue.txt"));
        var frames = rig.OpenAndSettle(maxFrames: 2_000);

        Assert.Equal(lines, rig.Catalogue.dlcNames.Count);
        Assert.Equal(lines, rig.Entries.Count);
        Assert.InRange(rig.Catalogue.Budget.MostInOneFrame, 1, DLCCatalogue.WorkPerFrame);
        // Each line counts as 2 units plus EntryCost. Dividing the total by WorkPerFrame gives the
        // fewest frames the work can take, so finishing sooner would mean the budget was passed
        // over.
        var work = lines * (2 + DLCCatalogue.EntryCost);
        Assert.True(frames >= work / DLCCatalogue.WorkPerFrame, $"the work took only {frames} frames");

        var rows = rig.Catalogue.dlcRootContainer!.Children;
        // A row exists for every line, but only those in view are active: indexes 0 up to
        // VisibleRows - 1 at first.
        Assert.Equal(Enumerable.Range(0, CatalogueScene.VisibleRows), Enumerable.Range(0, lines).Where(i => rows[i].ActiveSelf));
        // One scroll down moves the view by three rows, so the first active index becomes 3.
        rig.Scroller.ScrollDown();
        Assert.Equal(Enumerable.Range(3, CatalogueScene.VisibleRows), Enumerable.Range(0, lines).Where(i => rows[i].ActiveSelf));
        // The target lies past the last row, and the view must stop at the final full page instead
        // of running off the end.
        rig.Scroller.ScrollTo(lines);
        Assert.Equal(Enumerable.Range(lines - CatalogueScene.VisibleRows, CatalogueScene.VisibleRows), Enumerable.Range(0, lines).Where(i => rows[i].ActiveSelf));
    }

    /// <summary>The authored catalogue screen in a headless game, its catalogue address pointed at a test server.</summary>
    private sealed class CatalogueRig : IDisposable
    {
        public CatalogueRig(string catalogueUrl)
        {
            // The game has to exist before the scene is built, because the scene takes its assets
            // from the game's services.
            Game = new HeadlessGame(settings: new Dictionary<string, string> { [PackSettings.DlcListUrl] = catalogueUrl });
            Game.AddToBuild(CatalogueScene.Build(Game.Services.Assets));
        }

        public HeadlessGame Game { get; }

        /// <summary>
        /// Null until OpenAndSettle has run, and replaced at each opening. The properties below
        /// read through it, so they follow the current screen.
        /// </summary>
        public DLCCatalogue Catalogue { get; private set; } = null!;

        public ListScroller Scroller => Catalogue.dlcRootContainer!.Parent!.GetComponent<ListScroller>()!;

        /// <summary>
        /// Collected from the container's children at each read. A DLC held across a rebuild may no
        /// longer be in the list.
        /// </summary>
        public List<DLC> Entries => Catalogue.dlcRootContainer!.Children.Select(c => c.GetComponent<DLC>()!).ToList();

        public List<Platform.Scenes.SceneObject> SceneButtons => Catalogue.sceneContainer!.Children.ToList();

        public string? ActiveScene => Game.Runtime.Scenes.ActiveScene?.Name;

        public IEnumerable<string> Errors => Game.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

        private string PackFolder => Path.Combine(Game.DataFolder, DataPaths.ApplicationFolderName, "DLC");

        /// <summary>
        /// Puts a pack on disk as if downloaded earlier. Call it before OpenAndSettle so the screen
        /// finds the file while loading; the folder is created here because the game may not have
        /// made it yet.
        /// </summary>
        public void Store(string fileName, byte[] pack)
        {
            Directory.CreateDirectory(PackFolder);
            File.WriteAllBytes(Path.Combine(PackFolder, fileName), pack);
        }

        /// <summary>
        /// Sorted because the file system promises no order. The folder must exist, otherwise
        /// GetFiles throws.
        /// </summary>
        public string[] StoredFiles() => Directory.GetFiles(PackFolder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();

        /// <summary>Opens the screen and steps until its catalogue is read, its packs loaded and its entries made. Returns the frames stepped.</summary>
        public int OpenAndSettle(int maxFrames = 200)
        {
            Game.Runtime.Scenes.Open(CatalogueScene.Name);
            var found = new List<DLCCatalogue>();
            Game.Runtime.FindComponents(found);
            // Exactly one catalogue may be found straight after opening, so a component left over
            // from an earlier screen fails here.
            Catalogue = Assert.Single(found);
            return Settle(maxFrames);
        }

        /// <summary>Presses an entry's download and steps until the rebuilt list has settled.</summary>
        public void Download(DLC entry)
        {
            // Read before the click, because the rebuild can replace this entry; the last check
            // then looks for the name and not the object.
            var name = entry.nameText!.text;
            entry.downloadButton!.Click();
            // Each pass waits for the transfer and then runs the frame that handles it. If the
            // click starts no download, the loop is skipped.
            while (entry.IsDownloading)
            {
                AwaitTransfers();
                Step();
            }

            Settle(200);
            Assert.Contains(Entries, e => e.nameText!.text == name);
        }

        public void Step() => Game.Sim.Step();

        public void Dispose() => Game.Dispose();

        private int Settle(int maxFrames)
        {
            var frames = 0;
            // At least one frame runs before IsBusy is read. The limit is inclusive: with
            // maxFrames at 200, the 200th frame passes and a 201st fails the test.
            do
            {
                AwaitTransfers();
                Step();
                frames++;
                Assert.True(frames <= maxFrames, $"the catalogue did not settle within {maxFrames} frames");
            }
            while (Catalogue.IsBusy);

            return frames;
        }

        /// <summary>
        /// Waits in real time for up to 60 seconds, so the number of frames stepped does not depend
        /// on how fast the transfers are.
        /// </summary>
        private void AwaitTransfers() => Assert.True(Game.Web.WaitUntilIdle(TimeSpan.FromSeconds(60)), "a transfer did not end");
    }
}
