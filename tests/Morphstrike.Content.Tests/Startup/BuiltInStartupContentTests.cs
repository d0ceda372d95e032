/*
 * Checks the start-up content as authored, mostly without running a game: the consent and loader
 * scenes, the hub in the main pack, and the files an export writes. The first tests walk scene
 * definitions and validate the button and start bindings, which name their operations as strings.
 * The later ones export into a temporary folder, read the result back and compare it with what the
 * builder gives in memory. Each file test makes its own folder and deletes it in a finally block,
 * so a failed assertion leaves nothing behind.
 */
using Morphstrike.Content.Scenes.Startup;
using Morphstrike.Game.Ads;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Tests.Startup;

public sealed class BuiltInStartupContentTests
{
    /// <summary>
    /// One library is shared by the tests in this class, so scenes, packs and exports are all built
    /// from the same assets.
    /// </summary>
    private static readonly Platform.Content.AssetLibrary Assets = BuiltInContent.Assets();

    [Fact]
    public void The_build_opens_with_the_consent_screen_whose_next_scene_is_the_loader()
    {
        var scenes = BuiltInContent.Scenes(Assets);

        Assert.Equal(ConsentScene.Name, scenes[BuiltInContent.ConsentIndex].Name);
        Assert.Equal(LoaderScene.Name, scenes[BuiltInContent.LoaderIndex].Name);
        // Scene 0 is the one a build starts with, and Single also fails if two roots carry the
        // consent script.
        var screen = scenes[0].Roots.Single(r => r.GetComponent<ConsentScript>() is not null);
        Assert.Equal(BuiltInContent.LoaderIndex, screen.GetComponent<ConsentScript>()!.nextSceneIndex);
        var dialog = screen.GetChild(0);
        Assert.Equal("Dialog", dialog.Name);
        // The dialog is authored hidden, so it stays unseen until something at run time shows it.
        Assert.False(dialog.ActiveSelf);
        // Bindings are gathered from all buttons and sorted, so the layout order of the buttons is
        // free. Ordinal order puts capitals before small letters, hence "No" and "Yes" come ahead
        // of the two "open" names. An extra or doubled binding fails as well.
        Assert.Equal(
            new[] { "No", "Yes", "openPrivacyPolicy", "openTermPolicy" },
            dialog.GetComponentsInChildren<Button>().SelectMany(b => b.onClick.bindings).Select(b => b.operation).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_loader_starts_itself_and_has_every_part_the_routines_use()
    {
        var loaderScene = BuiltInContent.Scenes(Assets)[BuiltInContent.LoaderIndex];
        var screen = loaderScene.Roots.Single(r => r.GetComponent<AssetsLoadingScript>() is not null);
        var loader = screen.GetComponent<AssetsLoadingScript>()!;

        Assert.InRange(loader.Instructions.Count, 3, 8);
        // The parts have different types, so they go into one object array to be checked together.
        // This must come first, because the lines below use several of them with the null check
        // suppressed.
        Assert.All(new object?[] { loader.ShowText, loader.FillBar, loader.downloadingPanel, loader.progressSlider, loader.retryControl, loader.retryMessage }, Assert.NotNull);
        Assert.False(loader.downloadingPanel!.ActiveSelf);
        Assert.False(loader.retryControl!.ActiveSelf);
        Assert.Equal(0f, loader.FillBar!.FillAmount);
        Assert.NotNull(loader.downloadingPanel.GetComponent<DownloadingText>()!.Downloading);
        // Assert.Single returns the only binding, so this also proves that the loader is started
        // once and not twice.
        var start = Assert.Single(screen.GetComponent<SceneStartTrigger>()!.onSceneStart.bindings);
        Assert.Equal((loader, nameof(AssetsLoadingScript.LoadDLCButton)), (start.target, start.operation));
        var retry = loader.retryControl.GetComponentsInChildren<Button>().Single().onClick.bindings.Single();
        Assert.Equal(nameof(AssetsLoadingScript.LoadDLCButton), retry.operation);
        // Validate returns null when it has no complaint; a string here would describe a binding
        // that cannot be called.
        Assert.Null(start.Validate());
        Assert.Null(retry.Validate());
        // These two fields are filled from named settings, so the scene has to record which
        // setting feeds which field. The key is the pair of component and field name.
        Assert.Equal("dlcUrl", loaderScene.SettingFields[(loader, nameof(AssetsLoadingScript.dlcUrl))]);
        Assert.Equal("mainPackHash", loaderScene.SettingFields[(loader, nameof(AssetsLoadingScript.expectedPackHash))]);
    }

    [Fact]
    public void The_main_pack_holds_the_hub_with_the_banner_manager_placed_before_the_menu()
    {
        var pack = BuiltInContent.MainPack(Assets);
        Assert.Equal(BuiltInContent.MainPackFile, pack.FileName);
        var hub = Assert.Single(pack.Scenes, s => s.Name == "MainMenu");

        var banner = hub.Roots.ToList().FindIndex(r => r.GetComponent<BannerManager>() is not null);
        var menu = hub.Roots.ToList().FindIndex(r => r.GetComponent<MM>() is not null);
        // The banner manager must come earlier among the roots than the menu. With the menu at
        // index 3 the banner may be at 0 to 2; a missing banner gives -1 and fails.
        Assert.InRange(banner, 0, menu - 1);
        var menuObject = hub.Roots[menu];
        Assert.NotNull(menuObject.GetComponent<Platform.Audio.AudioSource>()!.clip);
        Assert.NotNull(menuObject.FindChild(MainMenuScene.PackButtonsArea));
        Assert.All(menuObject.GetComponentsInChildren<Button>().SelectMany(b => b.onClick.bindings), b => Assert.Null(b.Validate()));
    }

    [Fact]
    public void The_export_records_the_content_hash_of_each_pack_it_writes()
    {
        var folder = Directory.CreateTempSubdirectory("morphstrike-export-").FullName;
        try
        {
            BuiltInContent.Export(folder, Assets);
            var packs = Path.Combine(folder, BuiltInContent.PacksFolder);
            var bytes = File.ReadAllBytes(Path.Combine(packs, BuiltInContent.MainPackFile));

            Assert.Equal(BuiltInContent.ContentHashOf(bytes), BuiltInContent.RecordedHash(packs, BuiltInContent.MainPackFile));
            // Building the pack a second time must give identical bytes. The recorded hash depends
            // on this, since any variation between builds would make an unchanged pack look
            // different.
            Assert.Equal(BuiltInContent.BuildPack(BuiltInContent.MainPack(Assets), Assets), bytes);
            // A pack without a record gives an empty string rather than an exception.
            Assert.Equal(string.Empty, BuiltInContent.RecordedHash(packs, "no-such-pack"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_build_list_the_export_writes_reads_back_as_the_scene_files_in_build_order()
    {
        var folder = Directory.CreateTempSubdirectory("morphstrike-export-").FullName;
        try
        {
            var written = BuiltInContent.Export(folder, Assets);

            var listed = BuiltInContent.ReadBuildList(Path.Combine(folder, BuiltInContent.BuildListFile));

            // The first comparison ties the file to what Export reported, the second ties it to
            // the scenes themselves. Order matters in both, because scenes are opened by their
            // index in this list.
            Assert.Equal(written, listed);
            Assert.Equal(BuiltInContent.Scenes(Assets).Select(s => s.Name + ".scene"), listed);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// In each row either the files or the problem is null, and that picks the branch below. JSON
    /// null counts as an empty list, while a null inside the list is refused.
    /// </summary>
    [Theory]
    [InlineData("[\"Consent.scene\", \"Loader.scene\"]", "Consent.scene|Loader.scene", null)]
    [InlineData("[]", "", null)]
    [InlineData("null", "", null)]
    [InlineData("{\"Consent\": \"Consent.scene\"}", null, "is not a list of scene files")]
    [InlineData("[\"Consent.scene\", 3]", null, "names Number, not a scene file")]
    [InlineData("[\"Consent.scene\", null]", null, "names Null, not a scene file")]
    public void A_build_list_is_a_json_list_of_scene_files_and_anything_else_says_so(string text, string? files, string? problem)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("morphstrike-build-list-").FullName, BuiltInContent.BuildListFile);
        try
        {
            File.WriteAllText(path, text);
            if (problem is null)
            {
                // Dropping empty entries turns "" into no files at all; a plain split would give
                // one empty name and the two empty rows would fail.
                Assert.Equal(files!.Split('|', StringSplitOptions.RemoveEmptyEntries), BuiltInContent.ReadBuildList(path));
            }
            else
            {
                // The message is checked as well as the type, because it has to name the offending
                // kind, such as Number for the entry 3.
                var refusal = Assert.Throws<InvalidOperationException>(() => BuiltInContent.ReadBuildList(path));
                Assert.Contains(problem, refusal.Message, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void A_build_list_that_is_not_json_is_refused_by_the_json_reader()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("morphstrike-build-list-").FullName, BuiltInContent.BuildListFile);
        try
        {
            File.WriteAllText(path, "[\"Consent.scene\"");
            // ThrowsAny accepts subclasses, which is needed because the JSON reader throws a type
            // derived from JsonException. The text above lacks its closing bracket.
            Assert.ThrowsAny<System.Text.Json.JsonException>(() => BuiltInContent.ReadBuildList(path));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
