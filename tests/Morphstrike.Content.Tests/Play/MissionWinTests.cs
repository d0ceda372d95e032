/*
 * Plays authored missions from start to win in a headless game, one run per level and mission
 * index. A MissionPlayer does the acting: accept, clear the group, then wait for the win screen.
 * The test checks the state between those steps, so they must stay in that order. At the end it
 * reads the progress store and the analytics log that the same run filled.
 */
using Morphstrike.Content.Levels;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Services.Analytics;
using Morphstrike.Platform.Storage;
using Xunit.Abstractions;

namespace Morphstrike.Content.Tests.Play;

/// <summary>Every authored mission of both levels can be won with the robot's own moves, headless and to the frame.</summary>
public sealed class MissionWinTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> Missions => new()
    {
        { VelmoraLevel.SceneName, 0 }, { VelmoraLevel.SceneName, 1 }, { VelmoraLevel.SceneName, 2 }, { VelmoraLevel.SceneName, 3 }, { VelmoraLevel.SceneName, 4 },
        { QuorixanLevel.SceneName, 0 }, { QuorixanLevel.SceneName, 1 }, { QuorixanLevel.SceneName, 2 }, { QuorixanLevel.SceneName, 3 },
    };

    [Theory]
    [MemberData(nameof(Missions))]
    public void The_mission_is_won_by_destroying_its_group_with_melee_guns_and_missiles(string level, int mission)
    {
        // The variant picks the progress keys, so the armour level written below and the score
        // read at the end belong to the level being played.
        var variant = level == VelmoraLevel.SceneName ? GameVariant.VLM : GameVariant.QRX;
        var keys = ProgressKeys.For(variant);
        var store = new MemoryProgressStore();

        // The fights are made for a robot with its armour bought up, as a player has it by the later missions.
        store.SetInt(keys.HealthLevel, 3);
        // The store is filled before the player is built, because the constructor already opens
        // the level and steps a frame with it.
        using var play = new MissionPlayer(level, store);
        var group = play.Group(mission);

        play.Accept(mission);
        Assert.True(group.ActiveInHierarchy, "accepting shows the mission's targets");
        Assert.True(group.ChildCount > 0);

        play.ClearGroup(mission);
        output.WriteLine(play.Notes);
        Assert.True(group.ChildCount == 0, "every target destroyed:\n" + play.Notes);
        Assert.True(play.StepUntilWon(60 * 8), $"the win screen comes once the group is empty (lost: {play.Interface.gameLoseDailog!.ActiveSelf}, health {play.Manager.playerHealth})\n{play.Notes}");

        Assert.False(play.Interface.gameLoseDailog!.ActiveSelf);
        Assert.True(play.Game.Store.GetInt(keys.Score, 0) > 0, "the kills paid coins");
        var log = File.ReadAllText(Path.Combine(play.Game.DataFolder, FileAnalyticsService.FileName));
        // Event names take the mission number counted from one, while the group index counts from
        // zero, so mission 0 looks for the names of mission 1. The win is searched for only past
        // the start's position, which proves the order as well as the presence.
        var start = log.IndexOf(play.Manager.MissionStartEventName(mission + 1), StringComparison.Ordinal);
        var won = log.IndexOf(play.Interface.WinEventName(mission + 1), start + 1, StringComparison.Ordinal);
        Assert.True(start >= 0 && won > start, "the analytics file has the mission's start and then its win:\n" + log);
    }
}
