/*
 * Checks the screens that interrupt a level: win, lose, pause, and the story and help shown on
 * entry. MissionRig supplies the running level; its progress callback seeds the store, Open starts
 * the level, and the tests then click buttons or call the Manager and UI. Results are read from
 * the time scale, the visible dialogs, the recorded events and ad calls, and the active scene. The
 * static FromMenu flags decide whether the story opens, so they must be set before Open.
 */
using Morphstrike.Game.Menus;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Tests.Mission;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Game.Tests.Menus;

public sealed class ResultsAndPauseTests
{
    /// <summary>
    /// The level is stored from 0, and a win pays 300 at level 0, 500 at level 4 and 800 at level
    /// 7, which is 100 more per level. At level 10, and after a loss, the reward label is left
    /// alone. The interstitial is number 2 for a win and 3 for a loss.
    /// </summary>
    [Theory]
    [InlineData(GameVariant.VLM, true, 0, "300", "Velmora_Level 1 Win", "ShowInterstitial(2)")]
    [InlineData(GameVariant.VLM, true, 7, "800", "Velmora_Level 1 Win", "ShowInterstitial(2)")]
    [InlineData(GameVariant.QRX, true, 4, "500", "Quorixan_Level 1 Cleared", "ShowInterstitial(2)")]
    [InlineData(GameVariant.QRX, true, 10, "as authored", "Quorixan_Level 1 Cleared", "ShowInterstitial(2)")]
    [InlineData(GameVariant.VLM, false, 5, "as authored", "Velmora_Level 1 Failed", "ShowInterstitial(3)")]
    [InlineData(GameVariant.QRX, false, 5, "as authored", "Quorixan_Level 1 Failed", "ShowInterstitial(3)")]
    public void The_results_screen_freezes_the_level_with_its_reward_event_and_interstitial(GameVariant variant, bool won, int level, string reward, string eventName, string interstitial)
    {
        using var rig = new MissionRig(variant, "android", p => p.SetInt(ProgressKeys.For(variant).CurrentLevel, level)).Open();
        // A marker text, so the cases that must not write the label can be told from those that
        // do.
        rig.UI.levelCash!.text = "as authored";

        rig.Manager.GameOver(won);

        Assert.Equal(0f, rig.TimeScale);
        Assert.Equal(won, rig.Shown("GameWinDialog"));
        Assert.Equal(!won, rig.Shown("GameLoseDialog"));
        Assert.Equal(reward, rig.UI.levelCash.text);
        Assert.Equal(new[] { eventName }, rig.Events);
        Assert.Equal(new[] { interstitial }, rig.AdCalls.Where(c => c.StartsWith("Show", StringComparison.Ordinal)));
        // The first source stays audible while the other four are muted.
        Assert.Equal(new[] { false, true, true, true, true }, rig.UI.stopAudios.Select(a => a.mute));
        Assert.True(rig.UI.myAudio!.IsPlaying);
    }

    [Fact]
    public void Off_the_phone_the_results_screens_show_no_interstitial()
    {
        using var rig = new MissionRig(GameVariant.VLM).Open();

        rig.Manager.GameOver(true);
        // The first result stands: a loss reported after the win must neither open the lose dialog
        // nor close the win dialog.
        rig.Manager.GameOver(false);

        Assert.DoesNotContain(rig.AdCalls, c => c.StartsWith("ShowInterstitial", StringComparison.Ordinal));
        Assert.True(rig.Shown("GameWinDialog"));
        Assert.False(rig.Shown("GameLoseDialog"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Pause_crawls_at_a_thousandth_and_resume_restarts_the_dragon_sound_only_with_an_active_dragon(bool dragonActive, bool dragonSound)
    {
        using var rig = new MissionRig(GameVariant.QRX, "android", dragonActive: dragonActive).Open();

        rig.Click("PauseButton");

        // Pausing slows time to 0.001 instead of stopping it, unlike the results screens, which
        // set 0.
        Assert.Equal(0.001f, rig.TimeScale);
        Assert.True(rig.Shown("PauseDialog"));
        // Pause switches the sources off without muting them, whereas the results screens mute
        // them. Resume therefore only has to enable them again.
        Assert.All(rig.UI.stopAudios, a => Assert.False(a.Enabled));
        Assert.All(rig.UI.stopAudios, a => Assert.False(a.mute));
        Assert.Equal(new[] { "ShowInterstitial(1)" }, rig.AdCalls.Where(c => c.StartsWith("Show", StringComparison.Ordinal)));
        Assert.False(rig.UI.stopAudios[3].IsPlaying);

        rig.Click("ResumeButton");

        Assert.Equal(1f, rig.TimeScale);
        Assert.False(rig.Shown("PauseDialog"));
        Assert.All(rig.UI.stopAudios, a => Assert.True(a.Enabled));
        // Enabling a source does not start it, so source 3, the dragon's, plays again only if
        // resume finds an active dragon.
        Assert.Equal(dragonSound, rig.UI.stopAudios[3].IsPlaying);
    }

    /// <summary>
    /// The unlock count rises by one only when the level played equals it: 3 against 3 gives 4 and
    /// 7 against 7 gives 8, but 3 against 5 stays 5. Level 8 leaves the count alone and sets
    /// FreeKill to 1.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 0, 1)]
    [InlineData(3, 3, 4, 0)]
    [InlineData(3, 5, 5, 0)]
    [InlineData(7, 7, 8, 0)]
    public void The_level_unlock_step(int level, int unlocked, int unlockedAfter, int freeKill)
    {
        using var rig = new MissionRig(GameVariant.QRX, progress: p =>
        {
            p.SetInt(ProgressKeys.QRX.CurrentLevel, level);
            p.SetInt(ProgressKeys.UnlockLevels, unlocked);
        }).Open();

        rig.UI.UnlockNextLevel();

        Assert.Equal(unlockedAfter, rig.Progress.GetInt(ProgressKeys.UnlockLevels));
        Assert.Equal(freeKill, rig.Progress.GetInt(ProgressKeys.FreeKill));
        // The step only sets values; saving them is left to the caller.
        Assert.Equal(0, ((MemoryProgressStore)rig.Game.Store).FlushCount);
    }

    [Fact]
    public void Next_level_unlocks_against_the_level_being_left_then_counts_up_and_reloads_the_level()
    {
        // The level starts at 0 and matches the unlock count of 0, so the count becomes 1 and then
        // the level becomes 1. Counting up first would compare 1 with 0 and unlock nothing.
        using var rig = new MissionRig(GameVariant.VLM, progress: p => p.SetInt(ProgressKeys.UnlockLevels, 0)).Open();
        rig.Manager.GameOver(true);

        rig.Click("NextLevelButton");

        Assert.Equal(1, rig.Progress.GetInt(ProgressKeys.VLM.CurrentLevel));
        Assert.Equal(1, rig.Progress.GetInt(ProgressKeys.UnlockLevels));
        Assert.Equal(1f, rig.TimeScale);
        Assert.True(rig.Shown("LoadingDialog"));
        Assert.False(rig.Shown("GameWinDialog"));
        rig.Step(5);
        Assert.Equal("VLM_GamePlay", rig.ActiveScene);
    }

    [Theory]
    [InlineData(GameVariant.VLM, "RestartButton", "VLM_GamePlay")]
    [InlineData(GameVariant.VLM, "MainMenuButton", "VLM_MainMenu")]
    [InlineData(GameVariant.VLM, "FreeKillButton", "FreeKillMode")]
    [InlineData(GameVariant.QRX, "RestartButton", "QRX_GamePlay")]
    [InlineData(GameVariant.QRX, "MainMenuButton", "QRX_MainMenu")]
    [InlineData(GameVariant.QRX, "FreeKillButton", "FreeKillMode")]
    [InlineData(GameVariant.QRX, "FreeRoamButton", "Main")]
    public void Every_way_out_of_the_pause_screen_restores_the_speed_and_loads_its_scene(GameVariant variant, string button, string scene)
    {
        using var rig = new MissionRig(variant).Open();
        rig.Click("PauseButton");

        rig.Click(button);

        Assert.Equal(1f, rig.TimeScale);
        Assert.True(rig.Shown("LoadingDialog"));
        // Free roam is the one exit that leaves the pause dialog open under the loading panel.
        Assert.Equal(button == "FreeRoamButton", rig.Shown("PauseDialog"));
        rig.Step(5);
        Assert.Equal(scene, rig.ActiveScene);
    }

    [Theory]
    [InlineData(GameVariant.VLM)]
    [InlineData(GameVariant.QRX)]
    public void A_level_entered_from_the_menu_opens_with_the_story_then_the_help_and_clears_the_flag(GameVariant variant)
    {
        using var rig = new MissionRig(variant);
        // Has to come before Open, because the level reads the flag as it opens and clears it, as
        // the check after the story dialog shows.
        SetFromMenu(variant, true);
        rig.Open();

        Assert.True(rig.Shown("StoryDialog"));
        Assert.False(FromMenu(variant));
        rig.Click("StoryOK");
        Assert.True(rig.Shown("HelpDialog"));
        rig.Click("HelpOK");
        Assert.False(rig.Shown("HelpDialog"));
        // Closing the help records that it has been seen, and that write is the only flush up to
        // this point.
        Assert.Equal(1, rig.Progress.GetInt(ProgressKeys.For(variant).ShowHelp));
        Assert.Equal(1, ((MemoryProgressStore)rig.Game.Store).FlushCount);
    }

    [Fact]
    public void A_level_entered_by_restart_opens_without_the_story()
    {
        using var rig = new MissionRig(GameVariant.QRX);
        // Sets the other variant's flag: a QRX level must ignore it, show no story and leave it
        // set.
        VLM_MainMenu.FromMenu = true;
        rig.Open();

        Assert.False(rig.Shown("StoryDialog"));
        Assert.True(VLM_MainMenu.FromMenu);
    }

    /// <summary>
    /// The flags are static fields on two separate menu classes, so the variant picks the class.
    /// Anything other than VLM goes to QRX, and FromMenu reads by the same rule.
    /// </summary>
    private static void SetFromMenu(GameVariant variant, bool value)
    {
        if (variant == GameVariant.VLM)
        {
            VLM_MainMenu.FromMenu = value;
        }
        else
        {
            QRX_MainMenu.FromMenu = value;
        }
    }

    private static bool FromMenu(GameVariant variant) => variant == GameVariant.VLM ? VLM_MainMenu.FromMenu : QRX_MainMenu.FromMenu;
}
