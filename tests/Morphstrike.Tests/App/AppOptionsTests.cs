namespace Morphstrike.Tests.App;

public sealed class AppOptionsTests
{
    [Theory]
    [InlineData("--fps 0", "--fps expects a positive number")]
    [InlineData("--frames x", "--frames expects a whole number")]
    [InlineData("--seconds -1", "--seconds expects a positive number")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--start-scene", "--start-scene needs a value")]
    [InlineData("--platform xbox", "--platform expects one of desktop, android, iphone")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--frames 5 --seconds 1", "not both")]
    [InlineData("--window 1280", "--window expects WxH")]
    public void Bad_arguments_get_a_clear_message(string args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(args.Split(' ')));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Seconds_are_counted_in_frames_and_settings_go_by_name()
    {
        var o = AppOptions.Parse("--headless --fps 30 --seconds 2.5 --data-dir /tmp/x --window 800x600 --set volume=0.5".Split(' '));
        Assert.Equal(75, o.FrameLimit);
        Assert.Equal("/tmp/x", o.Settings["dataFolder"]);
        Assert.Equal(("800", "600"), (o.Settings["windowWidth"], o.Settings["windowHeight"]));
        Assert.Equal("0.5", o.Settings["volume"]);
    }
}
