/*
 * Checks the mission rules of a level: spawning, health, death, winning, losing, the mission
 * dialog, the countdown and the rewarded offers. Each test builds a MissionRig, which seeds saved
 * progress in its constructor and runs the level's first frame in Open, then drives the game
 * manager directly or through buttons. The rig runs 50 frames a second, so delays are tested to
 * the frame: one step short of the limit nothing may have happened, and one step later it must
 * have. Game time follows the time scale, which dialogs can slow or stop, so some tests check or
 * restore it.
 */
using Morphstrike.Game.Menus;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Services.Minimap;

namespace Morphstrike.Game.Tests.Mission;

public sealed class GameManagerTests
{
    /// <summary>
    /// A play counts as the first while the Start key is unset. Opening the level then sets it to 1
    /// and puts the saved gun back from 2 to 0.
    /// </summary>
    [Theory]
    [InlineData(GameVariant.VLM)]
    [InlineData(GameVariant.QRX)]
    public void First_play_stands_at_spawn_point_0_and_resets_the_gun_then_later_plays_use_a_spawn_point_at_random(GameVariant variant)
    {
        var keys = ProgressKeys.For(variant);
        using (var first = new MissionRig(variant, progress: p => p.SetInt(keys.CurrentGun, 2)).Open())
        {
            Assert.Equal(MissionRig.Spawns[0], first.Player.Transform.Position);
            Assert.Equal(1, first.Progress.GetInt(keys.Start));
            Assert.Equal(0, first.Progress.GetInt(keys.CurrentGun));
        }

        var seen = new HashSet<int>();
        for (var run = 0; run < 12; run++)
        {
            using var later = new MissionRig(variant, progress: p => p.SetInt(keys.Start, 1));
            // The seed must be set before Open, because the spawn point is already chosen when
            // Open returns. Fixed seeds 0 to 11 make the outcome repeatable.
            later.Runtime.Random.Reseed(run);
            later.Open();
            // IndexOf gives -1 when the player stands at none of the spawn points, and the range
            // check then fails.
            var index = Array.IndexOf(MissionRig.Spawns, later.Player.Transform.Position);
            Assert.InRange(index, 0, MissionRig.Spawns.Length - 1);
            // The rig turns spawn point i by 90 degrees times i, so spawn point 2 must leave the
            // player facing 180. This shows that the rotation is taken over along with the
            // position.
            Assert.Equal(index * 90f, later.Player.Transform.EulerAngles.Y, 2);
            seen.Add(index);
        }

        Assert.True(seen.Count > 1, "every later play stood at the same spawn point");
    }

    /// <summary>
    /// Levels 1 to 3 each have their own health. The values just outside, 0 and 4, leave the
    /// authored 50 in place.
    /// </summary>
    [Theory]
    [InlineData(1, 65f)]
    [InlineData(2, 85f)]
    [InlineData(3, 100f)]
    [InlineData(0, 50f)]
    [InlineData(4, 50f)]
    public void Health_comes_from_the_health_level_or_stays_as_authored(int level, float health)
    {
        using var rig = new MissionRig(GameVariant.QRX, progress: p => p.SetInt(ProgressKeys.QRX.HealthLevel, level)).Open();

        Assert.Equal(health, rig.Manager.playerHealth);
        Assert.Equal(health, rig.Manager.totalHealth);
    }

    [Fact]
    public void At_health_level_2_a_hit_of_17_removes_a_fifth_of_the_bar()
    {
        using var rig = new MissionRig(GameVariant.VLM, progress: p => p.SetInt(ProgressKeys.VLM.HealthLevel, 2)).Open();

        rig.Manager.ReducePlayerHealth(17f);

        // Health is 85 - 17 = 68. barHealth holds the share lost, 17 / 85 = 0.2, and the slider
        // shows the rest, 0.8.
        Assert.Equal(68f, rig.Manager.playerHealth);
        Assert.Equal(0.2f, rig.Manager.barHealth, 5);
        Assert.Equal(0.8f, rig.Manager.playerHealthSlider!.FillAmount, 5);
        // The log text is compared as the game writes it, odd spelling included.
        Assert.True(rig.Game.Log.Contains("valuee of total health 85 total damage 17"));
    }

    [Fact]
    public void Death_runs_once_and_the_lose_screen_follows_3_s_later()
    {
        using var rig = new MissionRig(GameVariant.VLM).Open();
        // Kept in a local because rig.Player searches by name at each read, and the object is
        // removed during the test.
        var player = rig.Player;

        rig.Manager.ReducePlayerHealth(60f);
        rig.Step(1);
        // A hit after death still lowers the health, from -10 to -15, but must not start a second
        // death; the single blast object below proves that.
        rig.Manager.ReducePlayerHealth(5f);

        // deadOnce works in reverse: it is true while the player lives and turns false when the
        // death starts.
        Assert.False(rig.Manager.deadOnce);
        Assert.Equal(-15f, rig.Manager.playerHealth);
        Assert.False(rig.Shown("PlayControls"));
        Assert.False(player.GetComponent<ThirdPersonUserControl>()!.Enabled);
        Assert.False(player.GetComponent<ThirdPersonCharacter>()!.Enabled);
        Assert.False(player.GetComponent<PlayerController>()!.Enabled);
        Assert.False(player.GetComponent<PlaneController>()!.Enabled);
        Assert.Single(rig.Runtime.Roots, r => r.Name.StartsWith("PlayerBlast", StringComparison.Ordinal));

        // With the frame already stepped this makes 100 frames, or 2 s after the fatal hit. By
        // then the player and the blast must both be gone.
        rig.Step(99);
        Assert.True(player.IsRemoved);
        Assert.DoesNotContain(rig.Runtime.Roots, r => r.Name.StartsWith("PlayerBlast", StringComparison.Ordinal));

        // Frame 149 after the hit is still too early; frame 150 completes the 3 s.
        rig.Step(49);
        Assert.False(rig.Shown("GameLoseDialog"));
        rig.Step(1);
        Assert.True(rig.Shown("GameLoseDialog"));
        Assert.Equal(new[] { "Velmora_Level 1 Failed" }, rig.Events);
        rig.Seconds(5);
        Assert.Single(rig.Events);
    }

    [Fact]
    public void The_objective_is_checked_once_2_s_after_the_last_report_and_the_win_comes_3_s_later()
    {
        using var rig = new MissionRig(GameVariant.VLM).Open();
        rig.AcceptMission();

        rig.Kill(0);
        rig.Seconds(1);
        rig.Kill(1);
        // The second kill restarts the 2 s wait. Counted from the first kill, the check would have
        // come 50 frames after the second one, found the group empty and stopped the timer before
        // this point.
        rig.Step(99);
        Assert.False(rig.Timer.stop);
        rig.Step(1);
        Assert.True(rig.Timer.stop);
        Assert.Equal(0, rig.Group(0).ChildCount);

        // The 3 s to the win dialog run from the objective check, not from the last kill: 149
        // frames are too few and 150 are enough.
        rig.Step(149);
        Assert.False(rig.Shown("GameWinDialog"));
        rig.Step(1);
        Assert.True(rig.Shown("GameWinDialog"));
        Assert.Equal(0f, rig.TimeScale);
    }

    [Fact]
    public void A_group_with_targets_left_is_not_won()
    {
        using var rig = new MissionRig(GameVariant.QRX).Open();
        rig.AcceptMission();

        rig.Kill(0);
        // Ten seconds is well past the 2 s check and the 3 s win delay, so a wrongly granted win
        // would have shown by now.
        rig.Seconds(10);

        Assert.False(rig.Timer.stop);
        Assert.False(rig.Shown("GameWinDialog"));
        Assert.True(rig.Manager.callOnce);
    }

    [Fact]
    public void Time_up_loses_at_once_and_a_pending_death_loss_is_then_ignored()
    {
        using var rig = new MissionRig(GameVariant.QRX).Open();
        rig.AcceptMission();
        rig.Timer.timeLeft = 2f;

        rig.Seconds(1);
        // The player dies with about 1 s left on the clock, so the loss due 3 s after death is
        // still waiting when time runs out.
        rig.Manager.ReducePlayerHealth(100f);
        rig.Seconds(1);
        rig.Step(1);

        Assert.True(rig.Shown("GameLoseDialog"));
        Assert.True(rig.Game.Log.Contains("comingggg here time up "));
        Assert.True(rig.Timer.stop);
        Assert.Equal(new[] { "Quorixan_Mission1Start", "Quorixan_Level 1 Failed" }, rig.Events);
        // Time must run at normal speed for the waiting death loss to come due. It has about 2 s
        // left, so 4 s is enough to show that it adds no second failure event.
        rig.Runtime.Clock.TimeScale = 1f;
        rig.Seconds(4);
        Assert.Equal(2, rig.Events.Count);
    }

    [Theory]
    [InlineData(GameVariant.VLM)]
    [InlineData(GameVariant.QRX)]
    public void Declining_resets_the_mission_and_keeps_the_start_points(GameVariant variant)
    {
        using var rig = new MissionRig(variant).Open();
        // Entering a start point makes the player kinematic. The test sets that by hand, so it can
        // check that declining lets the player move again.
        rig.Player.GetComponent<Rigidbody>()!.isKinematic = true;
        rig.Manager.ActiveMissionDailog(1, "Clear the yard");
        // 8 s is 400 frames, enough for the short text to be typed and the buttons to appear in
        // both variants.
        rig.Seconds(8);

        rig.Click("DeclineButton");

        Assert.Equal(0, rig.Manager.currentMissionNumb);
        Assert.Equal(" ", rig.Manager.missionText!.text);
        Assert.False(rig.Shown("MissionDialog"));
        // ActiveSelf reads the object's own flag, so a hidden parent cannot make this pass by
        // itself.
        Assert.False(rig.Manager.Buttons!.ActiveSelf);
        Assert.False(rig.Player.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(rig.Shown("MissionSite 0") && rig.Shown("MissionSite 1"));
        Assert.True(rig.Timer.stop);
        Assert.Empty(rig.Events);
    }

    /// <summary>
    /// Missions are counted from 0 in code but from 1 in the event names, so mission 1 reports as
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(GameVariant.VLM, "Velmora_Level 2 Start")]
    [InlineData(GameVariant.QRX, "Quorixan_Mission2Start")]
    public void Accepting_shows_the_group_starts_the_countdown_and_hides_every_start_point(GameVariant variant, string eventName)
    {
        using var rig = new MissionRig(variant).Open();
        rig.Player.GetComponent<Rigidbody>()!.isKinematic = true;
        rig.Manager.ActiveMissionDailog(1, "Convoy");
        rig.Seconds(7.6);

        rig.Click("AcceptButton");

        Assert.False(rig.Shown("MissionDialog"));
        Assert.True(rig.Group(1).ActiveInHierarchy);
        Assert.False(rig.Group(0).ActiveInHierarchy);
        Assert.False(rig.Obj("MissionStartPoints").ActiveSelf);
        // The minimap markers have a Hidden flag of their own, checked apart from the start
        // points' active state.
        Assert.All(new[] { "MissionSite 0", "MissionSite 1" }, n => Assert.True(rig.Obj(n).GetComponent<MinimapItem>()!.Hidden));
        Assert.False(rig.Timer.stop);
        Assert.Equal(300f, rig.Timer.totalTime);
        Assert.False(rig.Player.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(new[] { eventName }, rig.Events);
    }

    [Fact]
    public void The_countdown_bar_is_full_until_a_mission_starts_and_shows_the_remaining_share()
    {
        using var rig = new MissionRig(GameVariant.VLM).Open();
        // Without a started mission 20 s must cost nothing. After StartTimer(300), 150 s leave 150
        // / 300 = 0.5.
        rig.Seconds(20);
        Assert.Equal(1f, rig.Timer.timeImg!.FillAmount);
        Assert.Equal(300f, rig.Timer.timeLeft);

        rig.Timer.StartTimer(300f);
        rig.Seconds(150);

        Assert.Equal(0.5f, rig.Timer.timeImg.FillAmount, 3);
        Assert.Equal(0.5f, rig.Timer.forBar, 3);
    }

    [Theory]
    [InlineData("android", true)]
    [InlineData("iphone", true)]
    [InlineData("desktop", false)]
    public void The_low_health_offer_opens_once_and_only_on_a_phone(string platform, bool offered)
    {
        using var rig = new MissionRig(GameVariant.QRX, platform).Open();

        // From 50 this leaves 10.5, still too much for the offer; the next hit leaves 9.5 and
        // opens it on a phone.
        rig.Manager.ReducePlayerHealth(39.5f);
        Assert.False(rig.Shown("MoreHealthDialog"));
        rig.Manager.ReducePlayerHealth(1f);

        Assert.Equal(offered, rig.Shown("MoreHealthDialog"));
        Assert.Equal(offered ? 0.01f : 1f, rig.TimeScale);
        rig.UI.RewardedVideoNo();
        // Health drops further to 8.5, but the refused offer must not come back.
        rig.Manager.ReducePlayerHealth(1f);
        Assert.False(rig.Shown("MoreHealthDialog"));
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void One_hit_from_12_to_minus_3_on_a_phone_starts_the_death_and_opens_the_offer()
    {
        using var rig = new MissionRig(GameVariant.VLM, "android").Open();
        // One hit crosses both the low-health mark and zero, 12 - 15 = -3, so the death and the
        // offer must both follow from the same call.
        rig.Manager.playerHealth = 12f;

        rig.Manager.ReducePlayerHealth(15f);

        Assert.False(rig.Manager.deadOnce);
        Assert.True(rig.Shown("MoreHealthDialog"));
        Assert.Equal(0.01f, rig.TimeScale);
    }

    [Theory]
    [InlineData("android", true)]
    [InlineData("desktop", false)]
    public void The_low_time_offer_opens_once_at_a_hundredth_of_the_speed_and_only_on_a_phone(string platform, bool offered)
    {
        using var rig = new MissionRig(GameVariant.VLM, platform).Open();
        rig.AcceptMission();
        // Three frames of 0.02 s take 10.05 down to about 9.99, just far enough to trigger the
        // offer.
        rig.Timer.timeLeft = 10.05f;

        rig.Step(3);

        Assert.Equal(offered, rig.Shown("MoreTimeDialog"));
        Assert.Equal(offered ? 0.01f : 1f, rig.TimeScale);
        // callOnce stays true until the offer has been made, so on the desktop it is left unspent.
        Assert.Equal(!offered, rig.Timer.callOnce);
        if (offered)
        {
            rig.Click("MoreTimeDialogAccept");
            Assert.Equal(1f, rig.TimeScale);
            Assert.Contains("ShowRewardedVideo(5)", rig.AdCalls);
            // The test calls the reward callback itself. It sets the time left to 60 and refills
            // the bar.
            rig.UI.RewardedVideoCallBackForTime();
            Assert.Equal(60f, rig.Timer.timeLeft);
            Assert.Equal(1f, rig.UI.timeBar!.GetComponent<Platform.UI.Image>()!.FillAmount);
            // Time falls low a second time, and the spent offer must stay closed.
            rig.Timer.timeLeft = 9f;
            rig.Step(2);
            Assert.False(rig.Shown("MoreTimeDialog"));
        }
    }

    [Fact]
    public void Change_of_camera_target_takes_the_targets_camera_settings()
    {
        using var rig = new MissionRig(GameVariant.VLM).Open();
        var shark = rig.Runtime.CreateObject("Shark");
        var stats = shark.AddComponent<Game.Cameras.CamStats>();
        // Four different values, so a mix-up between any two settings would show.
        stats.distance = 14f;
        stats.height = 3f;
        stats.rotationDamping = 1.5f;
        stats.heightDamping = 0.5f;

        rig.Manager.ChangeCamTarget(shark);

        var follow = rig.Manager.mainCam!.GetComponent<Game.Cameras.SmoothFollow>()!;
        Assert.Same(shark, follow.target);
        Assert.Equal((14f, 3f, 1.5f, 0.5f), (follow.distance, follow.height, follow.rotationDamping, follow.heightDamping));
    }

    [Fact]
    public void A_level_opened_without_a_banner_manager_logs_and_goes_on()
    {
        using var rig = new MissionRig(GameVariant.VLM).Open();

        Assert.True(rig.Game.Log.Contains("No banner manager has started"));
        Assert.Same(rig.Manager, Game.Mission.GameManager.instance);
        // IsType demands the exact class, so a base type or the other variant's class fails.
        Assert.IsType<VLM_UIManager1>(rig.Manager.UIRef);
    }
}
