/*
 * Checks the status text that cycles through three messages, and the static slot
 * DownloadingText.instance. The first test records the text of each frame over 19 simulated
 * seconds; the second follows the slot through two components and into a new game.
 */
using Morphstrike.Content;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Tests.Startup;

public sealed class DownloadingTextTests
{
    [Fact]
    public void The_text_cycles_every_six_seconds_and_starts_over_after_the_third()
    {
        using var game = new HeadlessGame();
        var status = game.Runtime.CreateObject("Status");
        var text = status.AddComponent<Text>();
        var cycle = status.AddComponent<DownloadingText>();
        cycle.Downloading = text;
        Assert.Same(cycle, DownloadingText.instance);

        var seen = new Dictionary<long, string>();
        // At 60 frames a second this runs 1,140 frames, past the changes around frames 360, 720
        // and 1,080, the last being the return to the first message.
        for (var frame = 1; frame <= 19 * 60; frame++)
        {
            game.Sim.Step();
            seen[game.Sim.Frame] = text.text;
        }

        Assert.Equal("Initilizing Assets...", seen[1]);
        // The frames on either side of a change are checked, here 359 and 361, and the boundary
        // frame itself is left open.
        Assert.Equal("Initilizing Assets...", seen[(6 * 60) - 1]);
        Assert.Equal("Downloading Game Assets...", seen[(6 * 60) + 1]);
        Assert.Equal("Downloading Game Assets...", seen[(12 * 60) - 1]);
        Assert.Equal("Getting Game Ready...", seen[(12 * 60) + 1]);
        Assert.Equal("Getting Game Ready...", seen[(18 * 60) - 1]);
        Assert.Equal("Initilizing Assets...", seen[(18 * 60) + 1]);
    }

    [Fact]
    public void The_class_slot_holds_the_status_text_created_last_and_is_empty_in_a_new_game()
    {
        using (var game = new HeadlessGame())
        {
            game.Runtime.CreateObject("A").AddComponent<DownloadingText>();
            var second = game.Runtime.CreateObject("B").AddComponent<DownloadingText>();
            Assert.Same(second, DownloadingText.instance);
        }

        using var fresh = new HeadlessGame();
        Assert.Null(DownloadingText.instance);
    }
}
