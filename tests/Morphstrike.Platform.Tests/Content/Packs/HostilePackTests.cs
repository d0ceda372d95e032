/*
 * Checks that a bad content pack is refused with a precise reason, and that a pack with one
 * unreadable scene still loads. Files maps a case name to a builder of the file's bytes, while
 * Cases and OpenCases pair the same names with the error text expected. Refused writes the bytes
 * to a temporary folder, loads them under small limits, with or without a PackPreread, and checks
 * the operation, the log and the runtime. What Cases lists fails at the load; what OpenCases lists
 * fails only when the scene is opened.
 */
using System.Text;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Content.Packs;

public sealed class HostilePackTests : IDisposable
{
    /// <summary>
    /// The cap is inclusive: a scene of 4096 bytes loads and one of 4097 is refused.
    /// </summary>
    private const int EntryCap = 4096;

    /// <summary>
    /// The total lies above the cap for one entry, so a lone scene of 4097 bytes breaks only the
    /// entry limit, while two scenes of 3500 bytes pass that limit and break the total with 7000
    /// between them.
    /// </summary>
    private static readonly PackLimits SmallLimits = PackLimits.Default with { MaxEntryBytes = EntryCap, MaxTotalBytes = 6000 };

    /// <summary>
    /// Used both as input for the manifest and as the stored entry, so the hash matches unless a
    /// case changes one of the two on purpose.
    /// </summary>
    private static readonly (string Path, string Json)[] OneScene = { (PackFiles.GamePlay, """{"objects": ["Player"]}""") };

    /// <summary>
    /// Values are functions, so a file is built only when its case runs, and null means that no
    /// file is written. PackFiles.Pack makes a manifest that agrees with the entries; PackFiles.Zip
    /// takes the manifest as given and so allows a mismatch. The lying size header, for example,
    /// stores 16384 bytes but claims 16: the claim is under the 4096 cap, yet the manifest's hash
    /// covers the full text. The truncated case keeps two thirds of the bytes and so loses the
    /// directory that a ZIP file carries at its end.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]?>> Files = new()
    {
        ["missing file"] = () => null,
        ["not an archive"] = () => Encoding.UTF8.GetBytes("GET /packs/world.bundle returned this text instead of a pack"),
        ["empty file"] = () => Array.Empty<byte>(),
        ["truncated"] = () => Valid()[..(Valid().Length * 2 / 3)],
        ["parent escape"] = () => Listing("../outside.scene"),
        ["nested escape"] = () => Listing("Assets/../../outside.scene"),
        ["absolute path"] = () => Listing("/etc/outside.scene"),
        ["backslashes"] = () => Listing("Assets\\Scenes\\Outside.scene"),
        ["drive letter"] = () => Listing("C:/Windows/Outside.scene"),
        ["oversized entry"] = () => PackFiles.Pack("world", new[] { (PackFiles.GamePlay, BigScene(EntryCap + 1)) }),
        ["size header that lies"] = () => PackFiles.ClaimSize(PackFiles.Pack("world", new[] { (PackFiles.GamePlay, BigScene(EntryCap * 4)) }), PackFiles.GamePlay, 16),
        ["too much in total"] = () => PackFiles.Pack("world", new[] { (PackFiles.GamePlay, BigScene(3500)), (PackFiles.Menu, BigScene(3500)) }),
        ["no manifest"] = () => PackFiles.Zip(OneScene),
        ["manifest not JSON"] = () => PackFiles.Zip(new[] { (PackFormat.ManifestEntryName, "{ format: 1, name: "), OneScene[0] }),
        ["unknown format version"] = () => PackFiles.Zip(new[] { (PackFormat.ManifestEntryName, PackFiles.ManifestFor("world", OneScene, format: 2)), OneScene[0] }),
        ["manifest field of the wrong type"] = () => PackFiles.Zip(new[] { (PackFormat.ManifestEntryName, """{"format": 1, "name": "w", "contentHash": "00", "scenes": "all"}"""), OneScene[0] }),
        ["unknown manifest field"] = () => PackFiles.Zip(new[] { (PackFormat.ManifestEntryName, PackFiles.ManifestFor("world", OneScene).Replace("\"assets\"", "\"run\"", StringComparison.Ordinal)), OneScene[0] }),
        ["scene path not in the archive"] = () => PackFiles.Zip(new[] { (PackFormat.ManifestEntryName, PackFiles.ManifestFor("world", PackFiles.TwoScenes)), PackFiles.TwoScenes[0] }),
        ["hash that does not match"] = () => PackFiles.Zip(new[] { (PackFormat.ManifestEntryName, PackFiles.ManifestFor("world", OneScene)), (PackFiles.GamePlay, """{"objects": ["Player", "Intruder"]}""") }),
        ["unlisted entry"] = () => PackFiles.Zip(new[] { (PackFormat.ManifestEntryName, PackFiles.ManifestFor("world", OneScene)), OneScene[0], ("Assets/Plugins/Cheat.dll", "MZ") }),
        ["duplicate entry"] = () => PackFiles.Zip(new[] { (PackFormat.ManifestEntryName, PackFiles.ManifestFor("world", OneScene)), OneScene[0], OneScene[0] }),
        ["unknown component type"] = () => PackFiles.Pack("world", new[] { PackFiles.TwoScenes[0], (PackFiles.Menu, """{"component": "Launcher"}""") }),
        ["unknown operation"] = () => PackFiles.Pack("world", new[] { PackFiles.TwoScenes[0], (PackFiles.Menu, """{"operation": "RunShell"}""") }),
        ["scene that is not text"] = () => NotText(),
    };

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder and
    /// Refused can reuse one file name.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("morphstrike-hostile-").FullName;

    /// <summary>
    /// The second value is a part of the error, and it has to come from the check the case is aimed
    /// at: a pack refused for another reason fails the test. EntryCap is filled in from the
    /// constant, but the 6000 is written out and has to be changed together with SmallLimits.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "missing file", "the file does not exist" },
        { "not an archive", "not a readable pack archive" },
        { "empty file", "not a readable pack archive" },
        { "truncated", "not a readable pack archive" },
        { "parent escape", "entry '../outside.scene' escapes the archive root" },
        { "nested escape", "escapes the archive root" },
        { "absolute path", "is an absolute path" },
        { "backslashes", "uses a backslash" },
        { "drive letter", "names a drive" },
        { "oversized entry", $"entry '{PackFiles.GamePlay}' is larger than the {EntryCap} bytes allowed" },
        // The archive reader stops at the claimed size, so the cut-off bytes fail the hash.
        { "size header that lies", "the content hash does not match" },
        { "too much in total", "the entries add up to more than the 6000 bytes" },
        { "no manifest", "the archive has no manifest.json" },
        { "manifest not JSON", "the manifest is not valid JSON" },
        { "unknown format version", "format version 2 is not supported" },
        { "manifest field of the wrong type", "the manifest's scenes is not a list" },
        { "unknown manifest field", "unknown field 'run'" },
        { "scene path not in the archive", $"the manifest lists '{PackFiles.Menu}', which the archive does not hold" },
        { "hash that does not match", "the content hash does not match" },
        { "unlisted entry", "entry 'Assets/Plugins/Cheat.dll' is not listed in the manifest" },
        { "duplicate entry", "is in the archive twice" },
    };

    /// <summary>
    /// Files whose archive, manifest and hash are sound but one of whose scene documents is no scene:
    /// they load, and opening that scene fails (the scene, and why).
    /// </summary>
    public static TheoryData<string, string, string> OpenCases => new()
    {
        { "unknown component type", "VLM_MainMenu", $"scene '{PackFiles.Menu}' was refused: scene 'VLM_MainMenu': unknown component type 'Launcher'" },
        { "unknown operation", "VLM_MainMenu", $"scene '{PackFiles.Menu}' was refused: scene 'VLM_MainMenu': unknown operation 'RunShell'" },
        { "scene that is not text", "VLM_GamePlay", $"scene '{PackFiles.GamePlay}' is not UTF-8 text" },
    };

    /// <summary>
    /// The recursive flag is needed because Directory.Delete throws on a folder that still holds
    /// files.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [MemberData(nameof(Cases))]
    public void RefusedFileCompletesWithoutAPackWithAClearLogLineAndNothingLoaded(string fileCase, string reason) =>
        Refused(fileCase, reason, readAhead: false);

    /// <summary>
    /// Here the file is read before the load is asked for, so a failure met in that early read has
    /// to come out through the load's own operation with the same text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void RefusedFileReadAheadOfItsLoadGivesTheSameClearError(string fileCase, string reason) =>
        Refused(fileCase, reason, readAhead: true);

    /// <summary>
    /// Runs one row of Cases in a fresh Simulation. The case name has to be a key of Files, or the
    /// lookup throws before anything is loaded.
    /// </summary>
    private void Refused(string fileCase, string reason, bool readAhead)
    {
        var sim = new Simulation(60);
        var loader = ContentPackLoader.Install(sim.Runtime, new FakeSceneReader(), completionFrames: 1, SmallLimits);
        var path = Path.Combine(_folder, "world");
        // Null leaves the path without a file, which is the missing file case; an empty array
        // still writes a file of zero bytes.
        if (Files[fileCase]() is { } bytes)
        {
            File.WriteAllBytes(path, bytes);
        }

        // The early read gets the loader's own limits, because a load leaves alone a read begun
        // with different ones.
        var preread = readAhead ? PackPreread.Start(path, SmallLimits) : null;
        var op = loader.LoadAsync(path, preread);
        // The load claims the early read at once, before the first step. With no early read both
        // sides are false.
        Assert.Equal(readAhead, preread?.Taken ?? false);
        // One step is enough because the loader was installed with completionFrames set to 1.
        sim.Step();

        Assert.True(op.IsDone);
        Assert.Null(op.Pack);
        // Progress reaches the end on a refusal too, so it takes the null pack and the error to
        // tell it from a success.
        Assert.Equal(1f, op.Progress);
        Assert.Contains(reason, op.Error, StringComparison.Ordinal);
        var line = Assert.Single(((RecordingLog)sim.Log).Lines, l => l.Level == LogLevel.Error);
        Assert.Equal($"Content pack '{path}' couldn't be loaded: {op.Error}", line.Message);
        Assert.Empty(loader.LoadedPacks);
        // This is the scene name that belongs to PackFiles.GamePlay, so finding it would mean that
        // a refused pack left a scene behind.
        Assert.False(sim.Runtime.Scenes.TryFind("VLM_GamePlay", out _, out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASceneThatDoesNotReadFailsItsOpeningWithAClearLogLineAndTheRunningSceneGoesOn(bool readAhead)
    {
        foreach (var row in OpenCases)
        {
            var (fileCase, scene, reason) = ((string)row[0], (string)row[1], (string)row[2]);
            var sim = new Simulation(60);
            // A running scene with one object gives a failed opening something to disturb; the
            // checks below expect Start and Keeper to be still there.
            sim.Runtime.Scenes.AddToBuild(new SceneDefinition("Start", new[] { new SceneObject("Keeper") }));
            sim.Runtime.Scenes.Open("Start");
            var loader = ContentPackLoader.Install(sim.Runtime, new FakeSceneReader(), completionFrames: 1, SmallLimits);
            // The rows share one folder within a run, so each needs its own file name, such as
            // unknown-operation.
            var path = Path.Combine(_folder, fileCase.Replace(' ', '-'));
            File.WriteAllBytes(path, Files[fileCase]()!);
            var preread = readAhead ? PackPreread.Start(path, SmallLimits) : null;

            var pack = loader.LoadAsync(path, preread).WaitForCompletion();

            Assert.True(pack is not null, fileCase);
            Assert.Same(pack, Assert.Single(loader.LoadedPacks));
            var log = (RecordingLog)sim.Log;
            // The load has to stay silent about the bad document, as its error is due only on
            // opening.
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);

            // The scene is opened both ways and each logs the same error, hence two equal lines
            // below. The async load gets one step more than AsyncLoadFrames, so that its outcome
            // is settled before the checks.
            sim.Runtime.Scenes.LoadScene(scene);
            sim.Step();
            var async = sim.Runtime.Scenes.LoadSceneAsync(scene);
            sim.Step(SceneManager.AsyncLoadFrames + 1);

            var expected = $"Scene '{scene}' couldn't be loaded: content pack 'world' could not read it: {reason}";
            Assert.Equal(new[] { expected, expected }, log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
            // Unlike a refused pack load, which is done with an error, a failed scene load sets
            // Failed and leaves IsDone false.
            Assert.True(async.Failed && !async.IsDone, fileCase);
            Assert.Equal("Start", sim.Runtime.Scenes.ActiveScene?.Name);
            Assert.Equal(new[] { "Keeper" }, sim.Runtime.Roots.Select(r => r.Name));
            // The lookup gives the bare reason, without the words about the scene that the log
            // line puts in front.
            Assert.False(sim.Runtime.Scenes.TryFind(scene, out _, out _, out var error));
            Assert.Equal($"content pack 'world' could not read it: {reason}", error);
            // Open throws to its caller where LoadScene only logs.
            var opened = Assert.Throws<InvalidOperationException>(() => sim.Runtime.Scenes.Open(scene));
            Assert.Contains(reason, opened.Message, StringComparison.Ordinal);
            Assert.Equal("Start", sim.Runtime.Scenes.ActiveScene?.Name);
            Assert.Same(pack, Assert.Single(loader.LoadedPacks));

            // The pack's other scene still opens.
            var other = pack.SceneNames.Single(n => n != scene);
            sim.Runtime.Scenes.LoadScene(other);
            sim.Step();
            Assert.Equal(other, sim.Runtime.Scenes.ActiveScene?.Name);
        }
    }

    /// <summary>
    /// Both sides are sorted and compared as lists, which catches an expectation without a file, a
    /// name used twice and a file without an expectation. The last would otherwise go unnoticed,
    /// since the theories run from the tables alone.
    /// </summary>
    [Fact]
    public void EveryCaseOfTheTablesHasAFile()
    {
        Assert.Equal(Files.Keys.Order(), Cases.Select(c => (string)c[0]).Concat(OpenCases.Select(c => (string)c[0])).Order());
    }

    /// <summary>
    /// Counterpart to the refusals: a scene of exactly EntryCap bytes loads, so the oversized case
    /// fails by its one extra byte and not because SmallLimits refuses everything.
    /// </summary>
    [Fact]
    public void TheSameArchivesWithinTheLimitsLoad()
    {
        var sim = new Simulation(60);
        var loader = ContentPackLoader.Install(sim.Runtime, new FakeSceneReader(), completionFrames: 1, SmallLimits);
        var path = Path.Combine(_folder, "world.bundle");
        File.WriteAllBytes(path, PackFiles.Pack("world", new[] { (PackFiles.GamePlay, BigScene(EntryCap)) }));

        Assert.NotNull(loader.LoadAsync(path).WaitForCompletion());
    }

    private static byte[] Valid() => PackFiles.Pack("world", PackFiles.TwoScenes);

    /// <summary>A manifest that lists the path and an entry stored under it.</summary>
    private static byte[] Listing(string path)
    {
        var scenes = new[] { (path, """{"objects": []}""") };
        // ManifestFor puts paths into the JSON unescaped, so backslashes are doubled here to be
        // read back as the single ones in the entry's name. Left single, a sequence such as \S is
        // no JSON escape, and the manifest would be invalid before its path mattered.
        return PackFiles.Zip(new[] { (PackFormat.ManifestEntryName, PackFiles.ManifestFor("world", scenes).Replace("\\", "\\\\", StringComparison.Ordinal)), scenes[0] });
    }

    /// <summary>A scene document of exactly <paramref name="bytes"/> bytes.</summary>
    private static string BigScene(int bytes)
    {
        const string head = """{"objects": [""";
        const string tail = "\"]}";
        // The extra 1 is the opening quote, which neither constant holds. For 4096 the fill is
        // 4096 - 13 - 3 - 1 = 4079 letters. The text is ASCII, so characters and UTF-8 bytes count
        // the same. Below 17 the fill is negative and the string constructor throws.
        return head + "\"" + new string('x', bytes - head.Length - tail.Length - 1) + tail;
    }

    /// <summary>A pack whose first scene's bytes are not UTF-8 (hashed as they are) beside a good second scene.</summary>
    private static byte[] NotText()
    {
        // The byte 0xff cannot occur in UTF-8, so this document fails at decoding, before any JSON
        // is looked at.
        var bad = new byte[] { 0xff, 0xfe, 0x7b, 0x7d };
        var good = Encoding.UTF8.GetBytes(PackFiles.TwoScenes[1].Json);
        // ManifestFor takes text and would hash its encoding, so the hash over these raw bytes is
        // computed here, in the order the manifest lists the scenes.
        var hash = PackFormat.ComputeContentHash(new[] { (PackFiles.GamePlay, (ReadOnlyMemory<byte>)bad), (PackFiles.Menu, (ReadOnlyMemory<byte>)good) });
        // The assets list is left out, and the test expects the pack to load all the same.
        var manifest = $$"""{"format": 1, "name": "world", "contentHash": "{{hash}}", "scenes": ["{{PackFiles.GamePlay}}", "{{PackFiles.Menu}}"]}""";
        return PackFiles.Zip(new[] { (PackFormat.ManifestEntryName, Encoding.UTF8.GetBytes(manifest)), (PackFiles.GamePlay, bad), (PackFiles.Menu, good) });
    }
}
