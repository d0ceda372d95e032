/*
 * Checks how click actions reach a Button, both as listeners added with AddEventListener and as a
 * binding that names a component method and its argument. Each test builds its own headless game,
 * clicks the button from code and looks at the effect. The scene test also steps the simulation
 * once after the click before it reads the active scene.
 */
using Morphstrike.Content;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Tests.Startup;

public sealed class ButtonExtensionTests
{
    [Fact]
    public void An_action_keeps_the_argument_it_captured_when_it_was_added()
    {
        using var game = new HeadlessGame();
        var button = game.Runtime.CreateObject("Button").AddComponent<Button>();
        var received = new List<string>();
        var scene = "VLM_MainMenu";

        // The value of scene is handed over here, so assigning the local afterwards cannot change
        // what the stored action passes on.
        button.AddEventListener(scene, received.Add);
        scene = "QRX_MainMenu";
        button.Click();

        Assert.Equal(new[] { "VLM_MainMenu" }, received);
        Assert.Equal("QRX_MainMenu", scene);
    }

    [Fact]
    public void Actions_are_only_added_so_adding_one_twice_runs_it_twice_per_click()
    {
        using var game = new HeadlessGame();
        var button = game.Runtime.CreateObject("Button").AddComponent<Button>();
        var clicks = 0;
        void Count() => clicks++;

        button.AddEventListener(Count);
        button.AddEventListener(Count);
        button.Click();

        Assert.Equal(2, clicks);
        Assert.Equal(2, button.onClick.ListenerCount);
    }

    [Fact]
    public void A_scene_button_opens_the_scene_its_binding_names()
    {
        using var game = new HeadlessGame();
        // The order of adding gives the build index: Start is scene 0, which Open(0) opens, and
        // Target is reached by name.
        game.AddToBuild(new Morphstrike.Content.SceneBuilder("Start").Build());
        game.AddToBuild(new Morphstrike.Content.SceneBuilder("Target").Build());
        game.Runtime.Scenes.Open(0);
        var obj = game.Runtime.CreateObject("Go");
        var button = obj.AddComponent<Button>();
        button.onClick.bindings.Add(Platform.Scenes.Binding.To(obj.AddComponent<SceneButton>(), nameof(SceneButton.LoadScene), "Target"));

        button.Click();
        game.Sim.Step(1);

        Assert.Equal("Target", game.Runtime.Scenes.ActiveScene!.Name);
    }
}
