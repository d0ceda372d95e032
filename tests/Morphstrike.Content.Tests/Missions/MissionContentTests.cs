/*
 * Checks the built mission levels, free-roam scenes and menus as data, without stepping the game.
 * Each test has its scene built by name through Scene, then either picks the root named
 * LevelMissions.ManagerName or walks the whole tree with All. From there it reads the fields that
 * play depends on: references that must be set, dialogs that must start hidden, and button
 * bindings whose operations must validate. The tests share the Assets library and nothing else.
 */
using Morphstrike.Content.Levels.Missions;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Mission;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Minimap;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Tests.Missions;

public sealed class MissionContentTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so a static field lets the cases
    /// share one library.
    /// </summary>
    private static readonly Platform.Content.AssetLibrary Assets = BuiltInContent.Assets();

    private static SceneDefinition Scene(string name) =>
        PackScenes.Build(name, Assets);

    /// <summary>
    /// Children are reached through their components, so an object with three components turns up
    /// three times. Distinct reduces that to one, which the Single lookups by name or component
    /// below depend on. Each root is added by hand, so it counts whatever it carries.
    /// </summary>
    private static IEnumerable<SceneObject> All(SceneDefinition scene) =>
        scene.Roots.SelectMany(r => new[] { r }.Concat(r.GetComponentsInChildren<Component>().Select(c => c.SceneObject))).Distinct();

    [Theory]
    [InlineData("VLM_GamePlay", typeof(VLM_GameManager), typeof(VLM_StartMission), 5)]
    [InlineData("QRX_GamePlay", typeof(QRX_GameManager), typeof(QRX_StartMission), 4)]
    public void Each_level_offers_its_missions_with_a_group_each_and_a_complete_interface(string name, Type managerType, Type pointType, int missions)
    {
        var scene = Scene(name);
        var manager = scene.Roots.Single(r => r.Name == LevelMissions.ManagerName);
        var gm = manager.GetComponent<GameManager>()!;
        var ui = manager.GetComponent<UIManager1>()!;

        Assert.IsType(managerType, gm);
        Assert.NotNull(manager.GetComponent<Game.Mission.Timer>()!.timeImg);
        Assert.True(gm.spawnPoints!.ChildCount >= 4);
        Assert.True(gm.playerHealth > 0);
        var points = gm.missionStartPoints!.Children;
        Assert.Equal(missions, points.Count);
        Assert.True(points.Count >= 3);
        // One index ties three things together: the start point at position i must carry
        // missionNumb i, and objectives[i] is the group for that mission. Reordering the start
        // points without renumbering them fails here.
        for (var i = 0; i < points.Count; i++)
        {
            var point = (StartMission)points[i].GetComponent<StartMission>()!;
            Assert.IsType(pointType, point);
            Assert.Equal(i, point.missionNumb);
            Assert.False(string.IsNullOrWhiteSpace(point.missionText));
            Assert.True(points[i].GetComponent<BoxCollider>()!.isTrigger);
            Assert.NotNull(points[i].GetComponent<MinimapItem>());
            Assert.False(gm.objectives[i].ActiveSelf);
        }

        Assert.Equal(missions, gm.objectives.Length);
        Assert.All(new object?[] { gm.player, gm.mainCam, gm.missionDailog, gm.missionText, gm.Buttons, gm.playerHealthSlider, gm.source, gm.tick, gm.blast }, Assert.NotNull);
        Assert.False(gm.missionDailog!.ActiveSelf);
        Assert.False(gm.Buttons!.ActiveSelf);
        Assert.All(new[] { ui.LoadingDailog, ui.pauseDailog, ui.gameLoseDailog, ui.gameWinDailog, ui.helpDailog, ui.storyDailog, ui.moreTimeDailog, ui.moreHealthDailog }, d => Assert.False(d!.ActiveSelf));
        Assert.All(new object?[] { ui.upgradeBtnHealth, ui.upgradeBtnShoot, ui.gameWin, ui.gameLose, ui.coinsText, ui.buyUpgrade, ui.notEnoughMoney, ui.pauseAudio, ui.levelCash, ui.HealthBar, ui.timeBar, ui.player }, Assert.NotNull);
        Assert.Equal(3, ui.gunLevels.Length);
        Assert.Equal(3, ui.healthLevels.Length);
        Assert.True(ui.stopAudios.Length >= 4);
        Assert.All(ui.stopAudios, Assert.NotNull);
        // For a VLM_UIManager1 the left side is true, so notEnoughCash must be set for the right
        // side to match. For any other manager both sides are false and the line passes.
        Assert.Equal(ui is VLM_UIManager1, ui is VLM_UIManager1 { notEnoughCash: not null });
        var buttons = All(scene).SelectMany(o => o.Components.OfType<Button>()).SelectMany(b => b.onClick.bindings).ToList();
        Assert.All(buttons, b => Assert.Null(b.Validate()));
        var next = All(scene).Single(o => o.Name == "NextLevelButton").GetComponent<Button>()!.onClick.bindings;
        // Compared without sorting, so the order of the bindings counts: the unlock has to come
        // before the move to the next level.
        Assert.Equal(new[] { nameof(UIManager1.UnlockNextLevel), nameof(UIManager1.NextLevel) }, next.Select(b => b.operation));
    }

    [Theory]
    [InlineData("VLM_GamePlay")]
    [InlineData("QRX_GamePlay")]
    public void No_spawn_point_stands_inside_a_mission_start_point(string name)
    {
        var gm = Scene(name).Roots.Single(r => r.Name == LevelMissions.ManagerName).GetComponent<GameManager>()!;
        // Half the start point's size plus a margin of 1 on each axis. If a site were 4 wide,
        // half.X would be 3, so a spawn point 2.9 from its centre along X would count as inside on
        // that axis.
        var half = (LevelMissions.StartPointSize / 2f) + new System.Numerics.Vector3(1f);

        foreach (var spawn in gm.spawnPoints!.Children)
        {
            foreach (var site in gm.missionStartPoints!.Children)
            {
                var d = System.Numerics.Vector3.Abs(spawn.Transform.LocalPosition - site.Transform.LocalPosition);
                // A clash needs all three axes to be close at once, so being far enough on one is
                // sufficient. Height is compared with the full size, not with half, and a distance
                // exactly on a limit passes. Local positions are comparable here only while both
                // parent objects share the same placement.
                Assert.False(d.X < half.X && d.Z < half.Z && d.Y < LevelMissions.StartPointSize.Y, $"{spawn.Name} stands in {site.Name}");
            }
        }
    }

    [Theory]
    [InlineData("FreeKillMode", typeof(VLM_GameManager))]
    [InlineData("Main", typeof(QRX_GameManager))]
    public void The_free_roam_scenes_are_whole_levels_without_missions(string name, Type managerType)
    {
        var scene = Scene(name);
        var gm = scene.Roots.Single(r => r.Name == LevelMissions.ManagerName).GetComponent<GameManager>()!;

        Assert.IsType(managerType, gm);
        // The start points object must still exist, because the manager refers to it; free roam
        // differs in that it is switched off.
        Assert.False(gm.missionStartPoints!.ActiveSelf);
        Assert.Contains(scene.Roots, r => r.CompareTag("Player"));
    }

    [Theory]
    [InlineData("VLM_MainMenu", typeof(VLM_MainMenu))]
    [InlineData("QRX_MainMenu", typeof(QRX_MainMenu))]
    public void The_variant_menus_have_play_store_buttons_and_a_hidden_loading_dialog_with_its_bar(string name, Type menuType)
    {
        var scene = Scene(name);
        var menu = All(scene).Select(o => o.GetComponent<MainMenu>()).Single(m => m is not null)!;

        Assert.IsType(menuType, menu);
        Assert.False(menu.LoadingDailog!.ActiveSelf);
        Assert.NotNull(menu.loadingSlider);
        Assert.NotNull(menu.startBtnSound);
        // Only buttons at or below the MainMenu object are gathered, so a button elsewhere in the
        // scene doesn't affect the list.
        var bindings = All(scene).Where(o => o.GetComponentInParent<MainMenu>() is not null).SelectMany(o => o.Components.OfType<Button>()).SelectMany(b => b.onClick.bindings).ToList();
        // Sorting makes the check independent of layout, but it stays exact: a sixth binding, a
        // missing one or a duplicate fails. The expected names must therefore be kept in sorted
        // order too.
        Assert.Equal(new[] { "LoadScene", nameof(MainMenu.MoreGamesButton), nameof(MainMenu.PlayButton), nameof(MainMenu.RateUsButton), nameof(PanelSwitch.Show) }, bindings.Select(b => b.operation).Order());
        Assert.Equal("MainMenu", bindings.Single(b => b.operation == "LoadScene").text);
        Assert.NotNull(bindings.Single(b => b.operation == nameof(PanelSwitch.Show)).obj!.GetComponent<GunSelection>());
    }

    [Fact]
    public void The_hub_opens_each_variant_menu_through_its_pack_button()
    {
        var hub = Scene("MainMenu");
        var buttons = All(hub).SelectMany(o => o.Components.OfType<Morphstrike.Game.Startup.PackButton>()).ToList();

        Assert.Equal(new[] { "QRX_MainMenu", "VLM_MainMenu" }, buttons.Select(b => b.nextSceneName).Order());
        // OfType also matches derived types, so with two buttons in the hub these two Single
        // checks hold only while neither button type derives from the other.
        Assert.Equal("VLM_MainMenu", Assert.Single(buttons.OfType<Morphstrike.Game.Startup.DLCButton>()).nextSceneName);
        Assert.Equal("QRX_MainMenu", Assert.Single(buttons.OfType<Morphstrike.Game.Startup.DLCButtonActionOnStartUp>()).nextSceneName);
    }
}
