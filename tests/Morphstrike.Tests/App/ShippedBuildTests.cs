/*
 * Checks what a built game says about itself and what it carries, by two routes. Three tests
 * launch the game through RunGame and judge its exit code together with its standard output or its
 * log file. The other two call the font and icon code inside the test process and look at the
 * bytes returned. The tests share no state, and each run that is given a data folder gets it from
 * its own TempData call.
 */
using Morphstrike.Content;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Rendering;
using static Morphstrike.Tests.App.HeadlessRunTests;

namespace Morphstrike.Tests.App;

/// <summary>What a player's build carries and says about itself.</summary>
public sealed class ShippedBuildTests
{
    [Fact]
    public void Version_prints_the_release_and_commit_and_exits()
    {
        var run = RunGame("--version");

        Assert.Equal(0, run.Code);
        Assert.Equal($"Morphstrike {BuildVersion.Current.Display}", run.Out.TrimEnd());
        // The commit part is optional, so both "1.2.3" and "1.2.3 (0a1b2c3)" match, while an
        // upper-case or longer hash does not.
        Assert.Matches(@"^\d+\.\d+\.\d+( \([0-9a-f]{7}\))?$", BuildVersion.Current.Display);
    }

    [Fact]
    public void The_log_opens_with_version_system_and_renderer_and_keeps_the_lines_of_the_start()
    {
        var data = TempData();
        var run = RunGame("--headless --frames 2 --data-dir " + data);

        Assert.Equal(0, run.Code);
        var lines = File.ReadAllLines(Path.Combine(data, "logs", "morphstrike.log"));
        Assert.StartsWith($"Morphstrike {BuildVersion.Current.Display} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ", lines[0], StringComparison.Ordinal);
        Assert.Contains($", .NET {Environment.Version}; GL renderer: none (headless)", lines[0], StringComparison.Ordinal);
        Assert.Equal($"[frame 0 t=0.000] Setting dataFolder = {data} (command line)", lines[1]);
        // The second line already matched above, so this catches the same setting being logged
        // again further down.
        Assert.Single(lines, l => l.Contains("Setting dataFolder", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("[frame 0 t=0.000] No saved progress at ", StringComparison.Ordinal));
    }

    [Fact]
    public void List_scenes_names_the_build_list_then_every_scene_of_every_pack()
    {
        var run = RunGame("--list-scenes --data-dir " + TempData());

        Assert.Equal(0, run.Code);
        var assets = BuiltInContent.Assets();
        var packs = BuiltInContent.Packs(assets).OrderBy(p => p.FileName, StringComparer.Ordinal);
        // The comparison covers order too: packs are sorted by file name with ordinal rules, so
        // the expected list does not vary with the machine's culture.
        var expected = BuiltInContent.Scenes(assets).Concat(packs.SelectMany(p => p.Scenes)).Select(s => s.Name);
        Assert.Equal(expected, run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData(ShippedFonts.Regular)]
    [InlineData(ShippedFonts.Bold)]
    public void The_fonts_are_built_in_and_their_licence_lies_beside_the_executable(string font)
    {
        var data = ShippedFonts.Read(font);

        Assert.Equal(new byte[] { 0, 1, 0, 0 }, data[..4]); // a TrueType file
        var licence = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, ShippedFonts.LicenceFile));
        Assert.Contains("Bitstream Vera", licence, StringComparison.Ordinal);
        Assert.Contains(font, licence, StringComparison.Ordinal);
    }

    [Fact]
    public void The_window_icon_is_a_64_pixel_png()
    {
        var png = WindowIcon.Png();

        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // A PNG has an 8-byte signature, then a 4-byte chunk length and a 4-byte chunk type, so
        // the width starts at byte 16 and the height at byte 20, both big-endian.
        Assert.Equal(64, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(64, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
