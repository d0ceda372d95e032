/*
 * Plays a text script of input against a headless game, from the variant's menu into free play,
 * and then checks the save, the robot and the car. The script does the buying, aiming and
 * shooting; the test only steps the game and picks up the robot and the car once free play is
 * active. Since the store starts empty, the guns found in it afterwards were bought along the way.
 */
using Morphstrike.Content.Levels;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Guns;

/// <summary>
/// The gun selection as a new player meets it, from a fresh save and with on-screen controls only:
/// the variant's menu, the guns, gun 3 bought and selected, free play, aim mode, and the car ahead
/// shot with gun 3.
/// </summary>
public sealed class MenuToFreePlayTests
{
    public const string ScriptFile = "menu-to-free-play.txt";

    [Theory]
    [InlineData(GameVariant.VLM)]
    [InlineData(GameVariant.QRX)]
    public void Gun_3_bought_and_selected_is_the_gun_carried_and_fired_in_free_play(GameVariant variant)
    {
        using var game = new HeadlessGame();
        var profile = VariantProfile.For(variant);
        foreach (var name in new[] { profile.MenuScene, FreePlayLevel.SceneName })
        {
            game.AddToBuild(PackScenes.Build(name, game.Services.Assets));
        }

        // The script is attached before the menu opens, so it is in place from the first step. Its
        // file is read from the Guns folder beside the test binaries and must be copied there by
        // the build.
        var script = InputScript.Attach(game.Runtime, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Guns", ScriptFile)), ScriptFile);
        game.Runtime.Scenes.Open(profile.MenuScene);
        PlayerController? pc = null;
        CarDamage? car = null;
        // The limit of 3000 steps turns a script that gets stuck into a failed assertion instead
        // of an endless loop.
        for (var f = 0; f < 3000 && !script.IsFinished; f++)
        {
            game.Sim.Step();
            // The null check makes this run once, on the first step that ends in free play. The
            // references are kept so that the state can be read after the script is done.
            if (pc is null && game.Runtime.Scenes.ActiveScene?.Name == FreePlayLevel.SceneName)
            {
                pc = game.Runtime.FindWithTag("Player")!.GetComponent<PlayerController>();
                car = game.Runtime.Find(FreePlayLevel.TargetsName)!.GetChild(0).GetComponentInChildren<CarDamage>();
            }
        }

        Assert.True(script.IsFinished && script.Error is null, script.Error ?? "the script did not finish");
        Assert.Equal(1, game.Store.GetInt(profile.Keys.Gun3, 0));
        // Gun 2 must still be unbought, which shows that gun 3 can be had without it and that the
        // script paid for the right one.
        Assert.Equal(0, game.Store.GetInt(profile.Keys.Gun2, 0));
        Assert.Equal(2, game.Store.GetInt(profile.Keys.CurrentGun, 0));

        Assert.NotNull(pc);
        Assert.Equal(variant, pc.Variant);
        Assert.Equal(2, pc.currentGun);
        Assert.True(pc.shootingMode);
        Assert.Equal(new[] { false, false, true }, pc.gunMesh!.Children.Select(g => g.ActiveSelf));
        Assert.Same(pc.bullets[1], pc.bulletSpawnPoint);
        Assert.True(pc.missileButton!.ActiveSelf, "gun 3 offers missiles in aim mode");

        Assert.NotNull(car);
        // A health of 20 counts as unhurt here, so anything below it proves at least one hit.
        Assert.True(car.health < 20f, $"the car ahead took no hit from gun 3: health {car.health}");
        Assert.Equal(variant, car.Variant);
    }
}
