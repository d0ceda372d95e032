using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Tests.App;

/// <summary>
/// The step of a start that comes before the window opens checks the data folder: a folder the game
/// cannot use stops the start there, with the message the game stops with, and a usable one is made
/// and left as it was found.
/// </summary>
public sealed class StartCheckTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("morphstrike-start-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    /// <summary>Data folders ({temp} a fresh folder, {file} a plain file in it) and whether the start goes on.</summary>
    [Theory]
    [InlineData("/dev/null", false)]
    [InlineData("/dev/null/morphstrike", false)]
    [InlineData("{file}", false)]
    [InlineData("{file}/morphstrike", false)]
    [InlineData("{temp}", true)]
    [InlineData("{temp}/not/made/yet", true)]
    public void The_start_checks_the_data_folder_before_a_window_opens(string folder, bool usable)
    {
        var file = Path.Combine(_temp, "plain-file");
        File.WriteAllText(file, "not a folder");
        var path = folder.Replace("{file}", file, StringComparison.Ordinal).Replace("{temp}", Path.Combine(_temp, "data"), StringComparison.Ordinal);
        var options = AppOptions.Parse(["--data-dir", path, "--frames", "1"]);

        if (!usable)
        {
            var e = Assert.Throws<DataFolderException>(() => GameHost.Begin(options, new RecordingLog()));
            Assert.Equal(path, e.Folder);
            Assert.StartsWith($"the data folder {path} cannot be used: ", e.Message, StringComparison.Ordinal);
            Assert.Equal("not a folder", File.ReadAllText(file));
            return;
        }

        var start = GameHost.Begin(options, new RecordingLog());
        Assert.Equal(path, start.Settings.DataFolder);
        Assert.True(Directory.Exists(path));
        Assert.Empty(Directory.GetFileSystemEntries(path));
    }
}
