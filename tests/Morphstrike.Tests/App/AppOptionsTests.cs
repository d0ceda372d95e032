/*
 * Checks how AppOptions.Parse turns a command line into a frame limit, flags and named settings,
 * and what it says when it refuses one. Each case is a single string split at spaces, so no
 * argument here can contain one. Both --seconds and --frames are held to the same longest run,
 * 604800 s or one week.
 */
namespace Morphstrike.Tests.App;

public sealed class AppOptionsTests
{
    /// <summary>
    /// A frame count is judged by the time it lasts: at 1 frame per second, 604801 frames take
    /// 604801 s, one second too long.
    /// </summary>
    [Theory]
    [InlineData("--fps 0", "--fps expects a positive number")]
    [InlineData("--frames x", "--frames expects a whole number")]
    [InlineData("--seconds -1", "--seconds expects a positive number")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--start-scene", "--start-scene needs a value")]
    [InlineData("--platform xbox", "--platform expects one of desktop, android, iphone")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--headless --overview", "--overview needs a window")]
    [InlineData("--frames 5 --seconds 1", "not both")]
    [InlineData("--window 1280", "--window expects WxH")]
    [InlineData("--seconds 1e17", "--seconds 1E+17 is longer than the longest run")]
    [InlineData("--seconds 604801", "longer than the longest run, 604800 s")]
    [InlineData("--frames 2000000000", "--frames 2000000000 is longer than the longest run")]
    [InlineData("--fps 1 --frames 604801", "at 1 frames per second")]
    [InlineData("--seconds Infinity", "--seconds expects a positive number")]
    public void Bad_arguments_get_a_clear_message(string args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(args.Split(' ')));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// 604800 s at the default 60 frames per second is 36,288,000 frames; at 240 it is 145,152,000.
    /// Both sit exactly on the limit.
    /// </summary>
    [Theory]
    [InlineData("--seconds 604800", 36_288_000L)]
    [InlineData("--fps 240 --frames 145152000", 145_152_000L)]
    public void A_run_of_up_to_a_week_is_accepted(string args, long frames)
    {
        Assert.Equal(frames, AppOptions.Parse(args.Split(' ')).FrameLimit);
    }

    [Fact]
    public void Seconds_are_counted_in_frames_and_settings_go_by_name()
    {
        var o = AppOptions.Parse("--headless --fps 30 --seconds 2.5 --data-dir /tmp/x --window 800x600 --set volume=0.5".Split(' '));
        // 2.5 s at 30 frames per second is 75 frames.
        Assert.Equal(75, o.FrameLimit);
        Assert.Equal("/tmp/x", o.Settings["dataFolder"]);
        Assert.Equal(("800", "600"), (o.Settings["windowWidth"], o.Settings["windowHeight"]));
        Assert.Equal("0.5", o.Settings["volume"]);
        Assert.False(o.Overview);
        Assert.True(AppOptions.Parse("--overview --screenshot a.png".Split(' ')).Overview);
    }
}
