/*
 * Runs free play in a headless game and reads the robot, enemies and saved values from the live
 * scene. Open takes the route through the variant's menu: it buys and selects a gun, then steps
 * the simulation until free play is the active scene. Tests that need a selected gun start from
 * there. Others open a scene directly, to show which robot or gun appears without a selection.
 * Each running game is disposed by the test that uses it.
 */
using System.Globalization;
using Morphstrike.Content.Levels;
using Morphstrike.Content.Levels.Rig;
using Morphstrike.Content.Scenes.Menus;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Tests.Guns;

/// <summary>"GamePlay", the free play of the gun selection, read back from the main pack as the game gets it.</summary>
public sealed class FreePlayLevelTests
{
    /// <summary>
    /// Returns a running game with free play open, which the caller must dispose. Both scenes go
    /// into the build first, because the menu is opened here and selecting a gun leads on to free
    /// play.
    /// </summary>
    private static HeadlessGame Open(GameVariant variant, int gunIndex)
    {
        var store = new MemoryProgressStore();
        store.SetInt(VariantProfile.For(variant).Keys.CurrentGun, gunIndex);
        var game = new HeadlessGame(store: store);
        foreach (var name in new[] { FreePlayLevel.SceneName, VariantProfile.For(variant).MenuScene })
        {
            game.AddToBuild(PackScenes.Build(name, game.Services.Assets));
        }

        // The gun selection of the variant opens free play, as its select does.
        game.Runtime.Scenes.Open(VariantProfile.For(variant).MenuScene);
        game.Sim.Step();
        var selection = game.Runtime.Roots.SelectMany(r => r.GetComponentsInChildren<GunSelection>()).Single();
        // The panel is switched on directly, which skips the menu clicks that lead to it.
        selection.SceneObject.SetActive(true);
        // Each pass moves one gun to the right and then buys: index 2 takes two moves and two
        // purchases, index 0 takes none.
        for (var i = 0; i < gunIndex; i++)
        {
            selection.RightButton();
            selection.UnlockGunViaMoney();
        }

        selection.SelectGun();
        // The scene change is not complete when SelectGun returns, so the game is stepped until
        // free play is active, then two steps more before a test looks at it.
        game.Sim.StepUntil(() => game.Runtime.Scenes.ActiveScene?.Name == FreePlayLevel.SceneName, 30, "free play opened");
        game.Sim.Step(2);
        return game;
    }

    /// <summary>
    /// Two variants with three guns each make six cases.
    /// </summary>
    public static TheoryData<GameVariant, int> Guns()
    {
        var data = new TheoryData<GameVariant, int>();
        foreach (var variant in new[] { GameVariant.VLM, GameVariant.QRX })
        {
            for (var gun = 0; gun < 3; gun++)
            {
                data.Add(variant, gun);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void The_robot_of_the_selecting_variant_carries_the_selected_gun_and_aim_mode_shows_its_model(GameVariant variant, int gun)
    {
        using var game = Open(variant, gun);
        Assert.Null(GameManager.instance);
        Assert.Equal(gun, game.Store.GetInt(VariantProfile.For(variant).Keys.CurrentGun, 0));
        var player = game.Runtime.FindWithTag("Player")!;
        var pc = player.GetComponent<PlayerController>()!;
        Assert.Equal(variant, pc.Variant);
        Assert.Equal(gun, pc.currentGun);
        // Three guns share two emitters: index 0 uses the first, indices 1 and 2 both use the
        // second.
        Assert.Same(pc.bullets[gun == 0 ? 0 : 1], pc.bulletSpawnPoint);
        // The bullet point is found by position, as the second child of the selected gun's mesh,
        // so the child order in the rig matters.
        Assert.Same(pc.gunMesh!.GetChild(gun).GetChild(1).Transform, pc.bulletGunPoint);
        Assert.True(pc.planeBtn is { ActiveInHierarchy: true }, "the robot can change into the shark here");

        pc.GroundShootingMode();

        // Exactly one model may be active, in gun order: for gun 1 the expected sequence is false,
        // true, false.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == gun), pc.gunMesh.Children.Select(g => g.ActiveSelf));
        Assert.Equal(GunModels.Designs[gun].Name, pc.gunMesh.GetChild(gun).Name);
        // The gun with index 1 is the one without missiles, so its button must be hidden in aim
        // mode.
        Assert.Equal(gun != 1, pc.missileButton!.ActiveSelf);
        // An object tagged Enemy that has no EnemyShooter passes, because the fallback is the
        // expected variant itself.
        Assert.All(game.Runtime.FindAllWithTag("Enemy"), e => Assert.Equal(variant, e.GetComponent<EnemyShooter>()?.Variant ?? variant));
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void Each_gun_card_says_what_the_robot_makes_of_that_gun(GameVariant variant, int gun)
    {
        using var game = Open(variant, gun);
        var pc = game.Runtime.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        // The expected card texts are built from the particle system the robot really fires with,
        // so changing the emitter without the card, or the card without the emitter, fails here.
        var stream = pc.bulletSpawnPoint!.GetComponent<ParticleSystem>()!;
        var facts = string.Join("\n", GunSelectionPanel.Facts(gun));

        // Reach is speed times lifetime: 50 metres a second for 2 seconds reads "Reach 100 m". The
        // invariant culture keeps the decimal point the same on every machine.
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"Reach {stream.startSpeed * stream.startLifetime:0} m, spread {stream.shapeAngle:0.0} deg"), facts);
        Assert.Contains(pc.currentGun == 1 ? "Missiles: none" : "Missiles: yes", facts);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"{stream.rateOverTime:0} shots a second"), facts);
        Assert.Equal(pc.fireRate, stream.rateOverTime);
    }

    [Fact]
    public void The_three_guns_differ_in_size_bore_and_colour_and_the_two_emitters_in_reach()
    {
        Assert.Equal(3, GunModels.Designs.Select(d => d.Color).Distinct().Count());
        // Size here means total length, body depth plus barrel, so two guns may share one of the
        // two measures as long as the sums differ.
        Assert.Equal(3, GunModels.Designs.Select(d => d.Body.Z + d.Barrel).Distinct().Count());
        Assert.Equal(3, GunModels.Designs.Select(d => d.Bore).Distinct().Count());
        Assert.NotEqual(RobotRig.EmitterOf(0).Reach, RobotRig.EmitterOf(1).Reach);
        Assert.Equal(3, Enumerable.Range(0, 3).Select(i => string.Join("|", GunSelectionPanel.Facts(i))).Distinct().Count());
    }

    [Theory]
    [InlineData(GameVariant.VLM)]
    [InlineData(GameVariant.QRX)]
    public void A_soldier_killed_in_free_play_dies_and_pays_with_no_game_manager_to_report_to(GameVariant variant)
    {
        using var game = Open(variant, 0);
        var targets = game.Runtime.Find(FreePlayLevel.TargetsName)!;
        var soldier = targets.GetComponentsInChildren<EnemyShooter>().First();
        var keys = VariantProfile.For(variant).Keys;

        soldier.ReduceEnemyHealth(1000f);
        // 180 steps give the soldier time to die and to be taken out of the targets, which the
        // checks below depend on.
        game.Sim.Step(60 * 3);

        Assert.True(soldier.dead);
        Assert.DoesNotContain(soldier.SceneObject, targets.Children);
        // No purchase is made for gun 0 and the store starts empty, so the total must equal this
        // one soldier's score; paying twice would fail.
        Assert.Equal(soldier.score, game.Store.GetInt(keys.Score, 0));
        // Free play has no GameManager, so a death that tried to report to one and logged an error
        // would be caught here.
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Free_play_is_in_the_main_pack_and_each_variant_menu_with_its_gun_selection_in_the_variants_pack()
    {
        // The first entry of PackScenes.All is taken as the main pack, so the order of that list
        // matters to this test.
        Assert.Same(PackScenes.All[0], PackScenes.Holding(FreePlayLevel.SceneName));
        foreach (var profile in VariantProfile.All)
        {
            var menu = PackScenes.Build(profile.MenuScene, BuiltInContent.Assets());
            Assert.Single(menu.Roots.SelectMany(r => r.GetComponentsInChildren<GunSelection>()));
        }
    }

    [Fact]
    public void Opened_directly_it_shows_the_Velmora_robot_and_its_menu_button_leads_to_the_hub()
    {
        using var game = new HeadlessGame();
        foreach (var name in new[] { FreePlayLevel.SceneName, "MainMenu" })
        {
            game.AddToBuild(PackScenes.Build(name, game.Services.Assets));
        }

        game.Runtime.Scenes.Open(FreePlayLevel.SceneName);
        game.Sim.Step();
        // IsType accepts only the exact class. No variant was chosen on the way here, so this is
        // the scene's own robot.
        Assert.IsType<VLM_PlayerController>(game.Runtime.FindWithTag("Player")!.GetComponent<PlayerController>());

        game.Runtime.Find("MenuButton")!.GetComponent<Button>()!.Click();
        game.Sim.Step();
        Assert.Equal("MainMenu", game.Runtime.Scenes.ActiveScene!.Name);
    }

    [Theory]
    [InlineData("VLM_GamePlay", GameVariant.VLM)]
    [InlineData("QRX_GamePlay", GameVariant.QRX)]
    [InlineData("FreeKillMode", GameVariant.VLM)]
    [InlineData("Main", GameVariant.QRX)]
    public void The_levels_start_the_robot_with_gun_index_0_whatever_gun_was_selected(string level, GameVariant variant)
    {
        var store = new MemoryProgressStore();
        // The saved index starts at 2, so the 0 found afterwards can only come from the level's
        // start.
        store.SetInt(VariantProfile.For(variant).Keys.CurrentGun, 2);
        using var game = new HeadlessGame(store: store);
        game.AddToBuild(PackScenes.Build(level, game.Services.Assets));
        game.Runtime.Scenes.Open(level);
        game.Sim.Step();

        Assert.Equal(0, game.Runtime.FindWithTag("Player")!.GetComponent<PlayerController>()!.currentGun);
        // The level resets the saved index too, not just the gun in the robot's hands.
        Assert.Equal(0, store.GetInt(VariantProfile.For(variant).Keys.CurrentGun, 0));
    }
}
