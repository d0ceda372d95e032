/*
 * Checks how scenes are divided among the packs, what the catalogue says, and what the export
 * writes to disk. Layout and catalogue are tested from the PackScenes table, free roam scenes by
 * building them next to a city level, and the export by hashing the files it produced. The
 * catalogue text is built with a caller-supplied hash function, which lets one test use a made-up
 * hash and another the recorded ones.
 */
using Morphstrike.Content;
using Morphstrike.Content.Levels;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Startup;

public sealed class PackLayoutTests
{
    private static readonly Platform.Content.AssetLibrary Assets = BuiltInContent.Assets();

    [Fact]
    public void Each_pack_holds_its_scenes_and_only_the_bonus_pack_is_in_the_catalogue()
    {
        var layout = PackScenes.All.ToDictionary(p => p.FileName, p => p.Scenes.Select(s => s.Name).ToArray());

        Assert.Equal(new[] { "MainMenu", "Catalogue", "FreeKillMode", "Main", "GamePlay" }, layout[BuiltInContent.MainPackFile]);
        Assert.Equal(new[] { "VLM_MainMenu", "VLM_GamePlay" }, layout[PackSettings.VelmoraPackFile]);
        Assert.Equal(new[] { "QRX_MainMenu", "QRX_GamePlay" }, layout[PackSettings.QuorixanPackFile]);
        Assert.Equal(new[] { "VelmoraNight" }, layout[PackScenes.BonusPackFile]);
        // The total of names must equal the number of distinct names, here 5 + 2 + 2 + 1 = 10, so
        // no scene may be in two packs.
        Assert.Equal(layout.Values.Sum(v => v.Length), layout.Values.SelectMany(v => v).Distinct().Count());

        var hash = new string('c', 64);
        var lines = PackScenes.CatalogueText(_ => hash).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Single proves that only one pack is listed. The line is parsed against the catalogue's
        // own address, and the pack's full address in the expected value comes from that folder
        // plus the file name.
        var line = CatalogueLine.Parse(Assert.Single(lines), 1, "file:///packs/catalogue.txt", new RecordingLog());
        Assert.Equal(new CatalogueLine("Velmora by night", "file:///packs/" + PackScenes.BonusPackFile, PackScenes.BonusPackFile, hash), line);
    }

    [Theory]
    [InlineData("FreeKillMode", "VLM_GamePlay")]
    [InlineData("Main", "QRX_GamePlay")]
    public void A_free_roam_scene_of_the_main_pack_is_an_arena_of_its_own_not_a_copy_of_the_city(string freeRoam, string city)
    {
        static int LevelParts(SceneDefinition scene) => Count(scene.Roots.Single(r => r.Name == "Level"));
        // Counts an object and everything below it, so a root with two childless children gives 3.
        static int Count(SceneObject o) => 1 + o.Children.Sum(Count);

        var arena = PackScenes.Build(freeRoam, Assets);
        var level = PackScenes.Build(city, Assets);

        // The arena may have at most a quarter of the city's objects, rounded down: a city of 402
        // parts allows 100. A copy of the city would have about as many parts as the city and
        // fail.
        Assert.InRange(LevelParts(arena), 1, LevelParts(level) / 4);
        Assert.NotEmpty(arena.Roots.Single(r => r.Name == "Level").FindChild("SpawnPoints")!.Children);
        // Enemies need somewhere to appear, but free roam has no missions, so the mission parent
        // must exist and be empty.
        Assert.Empty(arena.Roots.Single(r => r.Name == "Level").FindChild("MissionStartPoints")!.Children);
    }

    [Fact]
    public void The_export_writes_every_pack_with_its_hash_and_the_catalogue_text()
    {
        var folder = Directory.CreateTempSubdirectory("morphstrike-packs-").FullName;
        try
        {
            BuiltInContent.ExportPacks(folder, Assets);
            foreach (var pack in PackScenes.All)
            {
                var bytes = File.ReadAllBytes(Path.Combine(folder, pack.FileName));
                Assert.Equal(BuiltInContent.ContentHashOf(bytes), BuiltInContent.RecordedHash(folder, pack.FileName));
            }

            // The catalogue is rebuilt from the hashes recorded on disk, so a file written with
            // other hashes than those beside the packs would not match.
            Assert.Equal(PackScenes.CatalogueText(p => BuiltInContent.RecordedHash(folder, p.FileName)), File.ReadAllText(Path.Combine(folder, PackSettings.CatalogueFile)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
