/*
 * Compares loads that are handed a PackPreread with loads that read the file themselves. Each test
 * writes a pack to its own temporary folder, starts the early read, then installs a
 * ContentPackLoader and passes the read to LoadAsync. Separate FakeSceneReader instances count
 * their reads, which shows whether the early read or the load did the parsing. The order matters:
 * ParseWith has to come before the load if the early reader is to be used.
 */
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Headless;

namespace Morphstrike.Platform.Tests.Content.Packs;

/// <summary>A pack read begun before its loader exists is taken by the load of the same file, and gives what the load's own read would.</summary>
public sealed class PackPrereadTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("morphstrike-preread-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_load_that_takes_a_read_begun_early_holds_the_scenes_a_plain_load_holds(bool readerGivenEarly)
    {
        var path = Write("world", PackFiles.Pack("world", PackFiles.TwoScenes));
        var early = new FakeSceneReader();
        // Started without limits, which matches a loader installed without them, so the load can
        // take the read.
        var preread = PackPreread.Start(path);
        if (readerGivenEarly)
        {
            // With no scene names given, ParseWith reads every scene of the pack; the other case
            // leaves the parsing to the load's reader.
            preread.ParseWith(early);
        }

        var own = new FakeSceneReader();
        // Each load has its own Simulation, so the two packs of the same name never meet in one
        // runtime.
        var taken = ContentPackLoader.Install(new Simulation(60).Runtime, own, completionFrames: null).LoadAsync(path, preread).WaitForCompletion();
        var plain = ContentPackLoader.Install(new Simulation(60).Runtime, new FakeSceneReader(), completionFrames: null).LoadAsync(path).WaitForCompletion();

        Assert.True(preread.Taken);
        Assert.NotNull(taken);
        Assert.NotNull(plain);
        Assert.Equal(plain.Name, taken.Name);
        Assert.Equal(plain.ContentHash, taken.ContentHash);
        Assert.Equal(plain.ScenePaths, taken.ScenePaths);
        Assert.Equal(path, taken.FilePath);
        // Opening the scenes is also what makes the counts below come out: without an early
        // reader, a scene is read only when first opened, and own would still stand at 0.
        foreach (var name in plain.SceneNames)
        {
            Assert.True(plain.TryGetScene(name, out var expected));
            Assert.True(taken.TryGetScene(name, out var actual));
            Assert.Equal(expected.Roots.Select(r => r.Name), actual.Roots.Select(r => r.Name));
            // A scene parsed early still has to name the pack that the load returned as its
            // origin.
            Assert.Same(taken, actual.Origin);
        }

        // The scenes are parsed once, by the reader given first.
        Assert.Equal(readerGivenEarly ? (2, 0) : (0, 2), (early.Reads, own.Reads));
    }

    [Theory]
    [InlineData("")]
    [InlineData("VLM_MainMenu")]
    [InlineData("VLM_GamePlay VLM_MainMenu NotInThePack")]
    public void A_read_begun_early_reads_the_scenes_it_is_told_the_start_opens_and_no_others(string names)
    {
        // An empty string gives an empty list, which means that no scene is read early, unlike
        // leaving the argument out.
        var readNow = names.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var path = Write("world", PackFiles.Pack("world", PackFiles.TwoScenes));
        var early = new FakeSceneReader();
        var preread = PackPreread.Start(path);
        preread.ParseWith(early, readNow);

        var own = new FakeSceneReader();
        var pack = ContentPackLoader.Install(new Simulation(60).Runtime, own, completionFrames: null).LoadAsync(path, preread).WaitForCompletion();

        Assert.NotNull(pack);
        // Intersect keeps the pack's order and drops NotInThePack, so a name the pack lacks is
        // passed over without an error.
        var expected = pack.SceneNames.Intersect(readNow).ToArray();
        Assert.Equal(expected, pack.ReadScenes);
        Assert.Equal((expected.Length, 0), (early.Reads, own.Reads));
        Assert.True(pack.TryGetScene("VLM_MainMenu", out var menu));
        Assert.Equal(new[] { "Canvas" }, menu.Roots.Select(r => r.Name));
        Assert.Same(pack, menu.Origin);
        // A scene not read early is read by the early reader on its first opening, not by the
        // loader's own. With no names the count goes from 0 to 1; with VLM_MainMenu it stays at 1,
        // and with both scenes at 2.
        Assert.Equal(readNow.Contains("VLM_MainMenu") ? expected.Length : expected.Length + 1, early.Reads);
    }

    public static TheoryData<string> LeftAlone => new() { "another file", "other limits", "taken already" };

    [Theory]
    [MemberData(nameof(LeftAlone))]
    public void A_read_of_another_file_or_with_other_limits_or_taken_already_is_left_alone_and_the_file_read_anew(string which)
    {
        var path = Write("world", PackFiles.Pack("world", PackFiles.TwoScenes));
        // Same scene path but another pack name and object, so a load that wrongly took this read
        // would show in the checks below.
        var other = Write("other", PackFiles.Pack("other", new[] { (PackFiles.GamePlay, """{"objects": ["Elsewhere"]}""") }));
        // The archive has three entries, well within 10, so it is the difference in limits alone
        // that keeps the second read from being taken.
        var preread = which switch
        {
            "another file" => PackPreread.Start(other),
            "other limits" => PackPreread.Start(path, PackLimits.Default with { MaxEntries = 10 }),
            _ => PackPreread.Start(path),
        };
        if (which == "taken already")
        {
            // The first load uses the read up, so the second, in a new Simulation, has to go to
            // the file again.
            Assert.NotNull(ContentPackLoader.Install(new Simulation(60).Runtime, new FakeSceneReader()).LoadAsync(path, preread).WaitForCompletion());
        }

        var reader = new FakeSceneReader();
        var pack = ContentPackLoader.Install(new Simulation(60).Runtime, reader).LoadAsync(path, preread).WaitForCompletion();

        Assert.NotNull(pack);
        Assert.Equal("world", pack.Name);
        Assert.True(pack.TryGetScene("VLM_GamePlay", out var scene));
        Assert.Equal(new[] { "Player", "Camera" }, scene.Roots.Select(r => r.Name));

        // The load's own reader read the one scene opened, and nothing else did.
        Assert.Equal(1, reader.Reads);
        Assert.Equal(new[] { "VLM_GamePlay" }, pack.ReadScenes);
        // Taken stays false on a read that was passed over; in the last case it is true from the
        // first load.
        Assert.Equal(which == "taken already", preread.Taken);
    }

    [Fact]
    public void The_scenes_a_read_begun_early_lists_are_the_manifests()
    {
        var path = Write("world", PackFiles.Pack("world", PackFiles.TwoScenes));

        // The list holds bare scene names in manifest order. A file that is no archive and a path
        // with no file both give null instead of an exception.
        Assert.Equal(new[] { "VLM_GamePlay", "VLM_MainMenu" }, PackPreread.ListedScenes(path));
        Assert.Null(PackPreread.ListedScenes(Write("junk", "not a zip"u8.ToArray())));
        Assert.Null(PackPreread.ListedScenes(Path.Combine(_folder, "missing")));
    }

    private string Write(string fileName, byte[] bytes)
    {
        var path = Path.Combine(_folder, fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
