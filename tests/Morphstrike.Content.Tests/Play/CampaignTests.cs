using Morphstrike.Content.Levels;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Services.Analytics;
using Morphstrike.Platform.Storage;
using Xunit.Abstractions;

namespace Morphstrike.Content.Tests.Play;

/// <summary>
/// The play-through scripts in scripts/ win every mission of both levels from a fresh save, the way
/// a new player would: from each variant's menu, with walks, aims and the on-screen controls only, health bought
/// in the pause menu between missions. Headless and to the frame.
/// </summary>
public sealed class CampaignTests(ITestOutputHelper output)
{
    private const int Price = 1200;

    /// <summary>Soldiers, armoured vehicles, sharks and dragons each pay 100; barrels pay nothing.</summary>
    private const int PerKill = 100;

    /// <summary>Plenty for a campaign played at a walk: the scripts' own steps fail long before this.</summary>
    private const int FrameBudget = 60 * 60 * 15;

    [Fact]
    public void Both_campaigns_are_won_mission_by_mission_from_a_fresh_save_with_health_bought_between()
    {
        using var game = new HeadlessGame();
        foreach (var pack in new[] { PackScenes.Main, PackScenes.Velmora, PackScenes.Quorixan })
        {
            foreach (var entry in pack)
            {
                game.AddToBuild(entry.Build(game.Services.Assets));
            }
        }

        var velmora = Play(game, "velmora-campaign.txt", GameVariant.VLM);
        var quorixan = Play(game, "quorixan-campaign.txt", GameVariant.QRX);

        var log = File.ReadAllText(Path.Combine(game.DataFolder, FileAnalyticsService.FileName));
        var at = 0;
        foreach (var (variant, missions) in new[] { (GameVariant.VLM, velmora), (GameVariant.QRX, quorixan) })
        {
            var profile = VariantProfile.For(variant);
            for (var n = 1; n <= missions; n++)
            {
                var start = log.IndexOf(Quoted(profile.MissionStartEvent.For(n)), at, StringComparison.Ordinal);
                var won = start < 0 ? -1 : log.IndexOf(Quoted(profile.WinEvent.For(n)), start, StringComparison.Ordinal);
                Assert.True(start >= 0 && won > start, $"{variant} mission {n} started and then won, after the missions before it:\n{log}");
                Assert.DoesNotContain(Quoted(profile.LoseEvent.For(n)), log, StringComparison.Ordinal);
                at = won;
            }
        }
    }

    [Theory]
    [InlineData("VLM_GamePlay")]
    [InlineData("QRX_GamePlay")]
    public void A_robot_that_accepts_the_first_mission_and_stands_still_is_shot_down(string level)
    {
        using var game = new HeadlessGame();
        game.AddToBuild(PackScenes.Build(level, game.Services.Assets));
        game.Runtime.Scenes.Open(level);
        var script = InputScript.Attach(game.Runtime, "walkto \"MissionSite 0\" 2 1800\nwaitshown AcceptButton 900\nclick AcceptButton\n");
        game.Sim.StepUntil(() => script.IsFinished, 3000);
        Assert.True(script.Error is null, script.Error);

        var ui = GameManager.instance!.GetComponent<UIManager1>()!;
        var frames = game.Sim.StepUntil(() => ui.gameLoseDailog!.ActiveSelf || ui.gameWinDailog!.ActiveSelf, 60 * 60);
        Assert.True(ui.gameLoseDailog!.ActiveSelf, "standing still loses");
        Assert.True(GameManager.instance!.playerHealth <= 0, "to the soldiers' fire, well before the countdown");
        Assert.InRange(frames, 60, 60 * 40);
    }

    /// <summary>Opens the variant's menu, plays one campaign script to its end and checks the coins; returns how many missions the level has.</summary>
    private int Play(HeadlessGame game, string file, GameVariant variant)
    {
        var keys = ProgressKeys.For(variant);
        var store = game.Store;
        var coinsBefore = store.GetInt(keys.Score, 0);
        game.Runtime.Scenes.Open(VariantProfile.For(variant).MenuScene);
        var script = InputScript.Attach(game.Runtime, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "scripts", file)), file);
        var paying = -1;
        var missions = 0;
        for (var f = 0; f < FrameBudget && !script.IsFinished; f++)
        {
            game.Sim.Step();
            if (paying < 0 && GameManager.instance is { objectives.Length: > 0, SceneObject.IsLive: true } manager && manager.Profile == VariantProfile.For(variant))
            {
                // Counted once, as the level first opens: every target that pays in every mission.
                missions = manager.objectives.Length;
                paying = manager.objectives.Sum(g => g.Children.Count(c => !c.CompareTag(Game.Combat.Tags.Barrels)));
            }
        }

        foreach (var line in game.Log.Lines.Where(l => l.Message.StartsWith("status", StringComparison.Ordinal) || l.Message.StartsWith("script", StringComparison.Ordinal)))
        {
            output.WriteLine(line.Message);
        }

        Assert.True(script.IsFinished && script.Error is null, script.Error ?? $"{file} did not finish in {FrameBudget} frames");
        Assert.True(script.QuitRequested, $"{file} ran to its last step");
        var bought = store.GetInt(keys.HealthLevel, 0) + store.GetInt(keys.GunLevel, 0);
        Assert.True(bought >= 1, "an upgrade was bought between missions");
        Assert.Equal(coinsBefore + (paying * PerKill) - (bought * Price), store.GetInt(keys.Score, 0));
        return missions;
    }

    private static string Quoted(string name) => $"\"name\":\"{name}\"";
}
