/*
 * Composes the game's services against data folders laid out in a temporary directory. One test
 * feeds in paths that cannot serve as a data folder and reads the exception; the other plants pack
 * files, composes, and looks at what is left on disk. Both reach the composition through the same
 * helper, so the files must be in place before it is called.
 */
using Morphstrike.Content;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Content.Tests.Hosting;

/// <summary>What the start does with the data folder before the game runs: refuse one it cannot use, tidy a usable one.</summary>
public sealed class DataFolderStartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder and Dispose
    /// can remove it whole.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("morphstrike-datafolder-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static GameServices Compose(string dataFolder, RecordingLog log) =>
        GameServices.Compose(HostProfile.ForFixture(dataFolder, GameSettings.DesktopPlatform, InternetReachability.None), log);

    /// <summary>
    /// The first value only labels a failure; in the second, {0} becomes the temporary folder. The
    /// device rows have no placeholder and pass through unchanged.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "a device", "/dev/null" },
        { "a folder under a device", "/dev/null/morphstrike" },
        { "a folder under a file", "{0}/a-file/data" },
        { "a file where the packs' folder goes", "{0}/data-with-a-file" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_data_folder_stops_the_start_with_a_message_naming_it(string fault, string pattern)
    {
        File.WriteAllText(Path.Combine(_folder, "a-file"), "x");
        var withFile = Directory.CreateDirectory(Path.Combine(_folder, "data-with-a-file")).FullName;
        // The data folder itself exists here; the file occupies the path where its application
        // folder would have to go.
        File.WriteAllText(Path.Combine(withFile, DataPaths.ApplicationFolderName), "not a folder");
        var dataFolder = string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, _folder);

        var e = Assert.Throws<DataFolderException>(() => Compose(dataFolder, new RecordingLog()));

        Assert.True(e.Message.Contains(dataFolder, StringComparison.Ordinal), $"{fault}: {e.Message}");
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_partial_pack_files_of_killed_runs_are_removed_at_the_start_and_nothing_else()
    {
        var data = Path.Combine(_folder, "data");
        var application = Directory.CreateDirectory(Path.Combine(data, DataPaths.ApplicationFolderName, "DLC")).FullName;
        var persistent = Directory.CreateDirectory(Path.Combine(data, DataPaths.PersistentFolderName, "DLC")).FullName;
        string[] leftovers = [Path.Combine(application, "main.0123456789abcdef0123456789abcdef.part"), Path.Combine(persistent, "world.fedcba9876543210fedcba9876543210.part")];
        // Each of these misses one condition: "main" has no suffix, "notes.part" lacks the 32
        // hexadecimal digits, and the saved file has the full pattern but lies outside the DLC
        // folders.
        string[] kept = [Path.Combine(application, "main"), Path.Combine(application, "notes.part"), Path.Combine(data, "saved.0123456789abcdef0123456789abcdef.part")];
        foreach (var file in leftovers.Concat(kept))
        {
            File.WriteAllText(file, "x");
        }

        var log = new RecordingLog();
        using var services = Compose(data, log);

        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
        // One line for each leftover, so the two removals must both be reported.
        Assert.Equal(2, log.Lines.Count(l => l.Message.Contains("partial pack file", StringComparison.Ordinal)));
        Assert.False(File.Exists(Path.Combine(data, DataFolder.ProbeFileName)));
    }
}
