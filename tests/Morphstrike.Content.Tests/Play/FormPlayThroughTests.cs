using Morphstrike.Content.Levels;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Services.Analytics;
using Morphstrike.Platform.Storage;
using Xunit.Abstractions;

namespace Morphstrike.Content.Tests.Play;

/// <summary>
/// The scripts under Play/Forms played headless from a fresh save, through the on-screen controls and
/// the keys that press them, sticks and the throttle's slider: the changes of form in both levels and
/// the fights that ask for them. Each test checks where the play-through leaves the game.
/// </summary>
public sealed class FormPlayThroughTests(ITestOutputHelper output)
{
    private const int FrameBudget = 60 * 150;

    public static TheoryData<string, string> RoundTrips => new()
    {
        { VelmoraLevel.SceneName, "vlm-shark-round-trip.txt" },
        { QuorixanLevel.SceneName, "qrx-shark-round-trip.txt" },
        { VelmoraLevel.SceneName, "vlm-plane-round-trip.txt" },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void A_change_of_form_and_back_leaves_the_robot_walking_with_its_controls(string level, string script)
    {
        using var game = Play(level, script, out var lines);
        var player = game.Runtime.FindWithTag("Player")!;
        Assert.True(player.GetComponent<PlayerController>()!.Enabled, lines);
        Assert.False(player.GetComponent<PlaneController>()!.Enabled);
        Assert.True(player.GetChild(0).ActiveSelf);
        Assert.False(player.GetChild(1).ActiveSelf);
        Assert.Equal(1, player.GetComponent<Platform.Physics.CapsuleCollider>()!.direction);
    }

    public static TheoryData<string, string, int> Fights => new()
    {
        { VelmoraLevel.SceneName, "vlm-dragon-from-the-plane.txt", 3 },
        { VelmoraLevel.SceneName, "vlm-shark-alarm-with-missiles.txt", 2 },
        { QuorixanLevel.SceneName, "qrx-deep-water-with-missiles.txt", 2 },
    };

    [Theory]
    [MemberData(nameof(Fights))]
    public void The_mission_is_won_as_the_script_plays_it(string level, string script, int mission)
    {
        using var game = Play(level, script, out var lines);
        var manager = Game.Mission.GameManager.instance!;
        Assert.True(manager.GetComponent<UIManager1>()!.gameWinDailog!.ActiveSelf, lines);
        Assert.Equal(0, manager.objectives[mission].ChildCount);
        var log = File.ReadAllText(Path.Combine(game.DataFolder, FileAnalyticsService.FileName));
        Assert.Contains(manager.GetComponent<UIManager1>()!.WinEventName(mission + 1), log, StringComparison.Ordinal);
        if (script.Contains("plane", StringComparison.Ordinal))
        {
            Assert.True(game.Runtime.FindWithTag("Player")!.GetChild(2).ActiveSelf, "the mission was flown to its end");
        }
    }

    /// <summary>Opens the level from a fresh save and plays the script to its end; a script that fails fails the test with the log.</summary>
    private HeadlessGame Play(string level, string script, out string lines)
    {
        var game = new HeadlessGame(store: new MemoryProgressStore());
        var scene = PackScenes.Build(level, game.Services.Assets);
        game.Runtime.Scenes.AddToBuild(game.Services.Reader.Read(level, SceneDocumentWriter.Write(scene, game.Services.Assets), null));
        game.Runtime.Scenes.Open(level);
        game.Sim.Step();
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Play", "Forms", script));
        var player = InputScript.Attach(game.Runtime, text, script);
        for (var f = 0; f < FrameBudget && !player.IsFinished && !player.QuitRequested; f++)
        {
            game.Sim.Step();
        }

        lines = string.Join("\n", game.Log.Lines.Select(l => l.Message).Where(m => m is not ("in" or "out")).TakeLast(40));
        output.WriteLine(lines);
        Assert.True(player.Error is null, player.Error + "\n" + lines);
        Assert.True(player.QuitRequested, "the script played to its end\n" + lines);
        return game;
    }
}
