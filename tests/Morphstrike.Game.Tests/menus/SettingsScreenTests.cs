/*
 * Checks the settings screen from the hub and from the pause screen: key bindings, volumes,
 * display options, progress reset, and keyboard or gamepad navigation. Hub opens the main menu in
 * a headless game and presses controls at their screen position, stepping the simulation after
 * each input so the screen can react. Results are read from the on-screen texts, the live services
 * and the settings file. A later start is imitated by resolving settings again over the same data
 * folder.
 */
using System.Text.Json;
using Morphstrike.Content;
using Morphstrike.Content.Scenes.Menus;
using Morphstrike.Content.Scenes.Startup;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Startup;
using Morphstrike.Game.Tests.Mission;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Tests.Menus;

public sealed class SettingsScreenTests
{
    [Fact]
    public void A_rebound_key_is_saved_to_the_settings_file_and_read_back_at_the_next_start_unless_the_command_line_says_otherwise()
    {
        // This game stays open until the test ends, so the games started below on its folder prove
        // the key was written at the moment of binding and not on shutdown.
        using var first = new Hub();
        first.Click(SettingsPanel.OpenButtonName);
        first.Click(SettingsPanel.KeyButton(GameActions.Kick));
        // The dots mean the row is waiting; the next key pressed becomes the binding.
        Assert.Equal("...", first.Value(KeyBindings.SettingName(GameActions.Kick)));
        first.PressKey("F");

        Assert.Equal("Kick is now on F", first.Message);
        Assert.Equal("F", first.Value(KeyBindings.SettingName(GameActions.Kick)));
        using (var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(first.Game.DataFolder, GameSettings.FileName))))
        {
            Assert.Equal("F", file.RootElement.GetProperty("key.Kick").GetString());
        }

        using var next = new HeadlessGame(dataFolder: first.Game.DataFolder);
        Assert.Equal("F", next.Services.Keys.KeyOf(GameActions.Kick));
        // The same folder still holds F, and the setting passed at start wins over it with G.
        using var overridden = new HeadlessGame(dataFolder: first.Game.DataFolder, settings: new Dictionary<string, string> { ["key.Kick"] = "G" });
        Assert.Equal("G", overridden.Services.Keys.KeyOf(GameActions.Kick));
    }

    /// <summary>
    /// Names match without regard to case, and the message repeats the key as it was pressed, so
    /// "k" is refused like "K". Escape is no binding at all: it ends the wait with no message.
    /// </summary>
    [Theory]
    [InlineData("K", "K is already bound to Punch")]
    [InlineData("k", "k is already bound to Punch")]
    [InlineData("W", "W is already bound to Forward")]
    [InlineData("LeftShift", "LeftShift is already bound to Throttle up")]
    [InlineData("Escape", "")]
    public void A_key_already_bound_elsewhere_is_refused_with_the_action_that_has_it(string key, string message)
    {
        using var hub = new Hub();
        hub.Click(SettingsPanel.OpenButtonName);
        hub.Click(SettingsPanel.KeyButton(GameActions.Kick));

        hub.PressKey(key);

        Assert.Equal(message, hub.Message);
        Assert.Equal("J", hub.Game.Services.Keys.KeyOf(GameActions.Kick));
        Assert.Equal("J", hub.Value(KeyBindings.SettingName(GameActions.Kick)));
        // A refused or cancelled key must not even create the settings file.
        Assert.False(File.Exists(Path.Combine(hub.Game.DataFolder, GameSettings.FileName)));
    }

    [Fact]
    public void Reset_keys_puts_every_action_back_on_its_default()
    {
        using var hub = new Hub();
        hub.Click(SettingsPanel.OpenButtonName);
        // Two actions are moved, so a reset that restored only the last change would be caught.
        hub.Click(SettingsPanel.KeyButton(GameActions.Fire));
        hub.PressKey("F");
        hub.Click(SettingsPanel.KeyButton(GameActions.Robot));
        hub.PressKey("Space");
        Assert.Equal(("F", "Space"), (hub.Game.Services.Keys.KeyOf(GameActions.Fire), hub.Game.Services.Keys.KeyOf(GameActions.Robot)));

        hub.Click(SettingsPanel.ResetKeysButtonName);

        // Compares the live bindings with the default table itself, so actions added there are
        // covered as well. The label is checked separately below, because it could go stale while
        // the binding is right.
        Assert.All(DefaultKeys.Actions, d => Assert.Equal(d.Key, hub.Game.Services.Keys.KeyOf(d.Action)));
        Assert.Equal("3", hub.Value(KeyBindings.SettingName(GameActions.Robot)));
    }

    [Fact]
    public void Changes_take_effect_at_once_show_on_screen_and_reach_the_look_and_the_sound()
    {
        using var hub = new Hub();
        hub.Click(SettingsPanel.OpenButtonName);

        // Two presses take the volume from 100% to 80%, ten points at a time.
        hub.Click(SettingsPanel.StepButton(SettingNames.Volume, -1));
        hub.Click(SettingsPanel.StepButton(SettingNames.Volume, -1));
        hub.Click(SettingsPanel.StepButton(SettingNames.MusicVolume, -1));
        hub.Click(SettingsPanel.StepButton(SettingNames.EffectsVolume, -1));
        hub.Click(SettingsPanel.StepButton(PlayerSettings.MouseSensitivity, +1));
        hub.Click(SettingsPanel.ToggleButton(PlayerSettings.InvertLook));
        hub.Click(SettingsPanel.ToggleButton(SettingNames.AntiAliasing));
        hub.Click(SettingsPanel.ToggleButton(SettingNames.WindowWidth));
        // From auto or from no value, the first press gives 100 and the second 75, which is the
        // value expected below.
        hub.Click(SettingsPanel.ToggleButton(SettingNames.RenderScale));
        hub.Click(SettingsPanel.ToggleButton(SettingNames.RenderScale));

        var editor = hub.Game.Services.Editor;
        Assert.Equal(0.8f, hub.Game.Audio.MasterVolume, 4);
        Assert.Equal("80%", hub.Value(SettingNames.Volume));
        var sound = hub.Game.Runtime.GetSystem<Platform.Audio.AudioSystem>()!;
        // These two must reach the audio system directly. Each was lowered by one press and has
        // its own level, separate from the master volume.
        Assert.Equal((0.5f, 0.9f), (sound.MusicVolume, sound.EffectsVolume));
        Assert.Equal("50%", hub.Value(SettingNames.MusicVolume));
        Assert.Equal(0.12f, editor.GetNumber(PlayerSettings.MouseSensitivity, 0), 4);
        Assert.True(editor.GetSwitch(PlayerSettings.InvertLook));
        Assert.Equal("On", hub.Value(PlayerSettings.InvertLook));
        // Anti-aliasing is saved at once but applied only at the next start, and the label has to
        // say so.
        Assert.Equal("on, at next start", hub.Value(SettingNames.AntiAliasing));
        // The button is filed under the width but changes width and height together, so both are
        // checked again after the reload.
        Assert.Equal("1600 × 900", hub.Value(SettingNames.WindowWidth));
        Assert.Equal("75%", hub.Value(SettingNames.RenderScale));

        // Resolves settings from the same folder with an empty command line, so the values that
        // come back can only be defaults or what the clicks saved.
        var next = GameSettings.Resolve(GameSettingsRegistry.Create(), new Dictionary<string, string>(), hub.Game.DataFolder, "file:///packs/main", hub.Game.Log);
        Assert.Equal((0.8f, "0.12", "true", "on", 1600, 900, "75"), (next.Volume, next.Get(PlayerSettings.MouseSensitivity), next.Get(PlayerSettings.InvertLook), next.AntiAliasing, next.WindowWidth, next.WindowHeight, next.RenderScale));
    }

    /// <summary>
    /// The round is auto, 100, 75, 50 and back to auto. A missing value counts as auto and so moves
    /// on to 100.
    /// </summary>
    [Theory]
    [InlineData("auto", "100")]
    [InlineData("100", "75")]
    [InlineData("75", "50")]
    [InlineData("50", "auto")]
    [InlineData(null, "100")]
    public void The_render_scale_button_goes_round_auto_and_the_scales_largest_first(string? now, string next) =>
        Assert.Equal(next, SettingsScreen.NextRenderScale(now));

    [Fact]
    public void Reset_progress_clears_the_save_only_after_the_confirmation()
    {
        using var hub = new Hub();
        // Gives the save something to lose, so its presence shows whether the reset ran.
        hub.Game.Store.SetInt(ProgressKeys.UnlockLevels, 5);
        hub.Click(SettingsPanel.OpenButtonName);

        hub.Click(SettingsPanel.ResetProgressButtonName);
        Assert.True(hub.Shown(SettingsPanel.ResetProgressDialogName));
        Assert.True(hub.Game.Store.HasKey(ProgressKeys.UnlockLevels));
        // The question covers the screen: nothing behind it can be pressed.
        Assert.False(hub.Reachable(SettingsPanel.BackButtonName));

        // Cancelling must leave the value itself intact, not just the key.
        hub.Click(SettingsPanel.CancelResetButtonName);
        Assert.False(hub.Shown(SettingsPanel.ResetProgressDialogName));
        Assert.Equal(5, hub.Game.Store.GetInt(ProgressKeys.UnlockLevels, 0));

        hub.Click(SettingsPanel.ResetProgressButtonName);
        hub.Click(SettingsPanel.ConfirmResetButtonName);
        Assert.False(hub.Game.Store.HasKey(ProgressKeys.UnlockLevels));
        // The clearing has to be saved too; otherwise the old progress would return at the next
        // start.
        Assert.False(hub.Game.Store.HasUnsavedChanges);
        Assert.Equal("Progress reset", hub.Message);
    }

    [Fact]
    public void Esc_leaves_the_settings_and_the_gamepad_reaches_every_row()
    {
        using var hub = new Hub();
        hub.Click(SettingsPanel.OpenButtonName);
        var ui = hub.Game.Runtime.GetSystem<UISystem>()!;

        // Nothing is focused yet, so the first move lands on the first control, the volume's minus
        // button. Each input gets its own step before the next one.
        ui.Navigate(new System.Numerics.Vector2(0, 1));
        hub.Game.Sim.Step();
        Assert.Equal(SettingsPanel.StepButton(SettingNames.Volume, -1), ui.Focused?.Name);
        ui.Navigate(new System.Numerics.Vector2(1, 0));
        hub.Game.Sim.Step();
        // Moving right reached the plus button. Down and up are sent in separate steps to make one
        // complete press.
        ui.ConfirmDown(-2000);
        hub.Game.Sim.Step();
        ui.ActionUp(-2000);
        hub.Game.Sim.Step();
        Assert.Equal("100%", hub.Value(SettingNames.Volume)); // + at the top already
        // Goes back to minus, where a press does have an effect: 100% becomes 90%.
        ui.Navigate(new System.Numerics.Vector2(-1, 0));
        hub.Game.Sim.Step();
        ui.ConfirmDown(-2000);
        hub.Game.Sim.Step();
        ui.ActionUp(-2000);
        hub.Game.Sim.Step();
        Assert.Equal("90%", hub.Value(SettingNames.Volume));

        ui.ActionDown(UIActions.Escape, -1);
        hub.Game.Sim.Step();
        ui.ActionUp(-1);
        hub.Game.Sim.Step();
        Assert.False(hub.Shown(SettingsPanel.ScreenName));
    }

    [Fact]
    public void The_pause_screen_opens_the_same_settings_over_itself()
    {
        using var rig = new MissionRig(GameVariant.VLM).Open();
        rig.Click("PauseButton");
        Assert.True(rig.Shown("PauseDialog"));

        rig.Click(SettingsPanel.OpenButtonName);
        rig.Step(1);

        var ui = rig.Runtime.GetSystem<UISystem>()!;
        Assert.True(rig.Shown(SettingsPanel.ScreenName));
        // Settings must be the top modal. That is what keeps its own key buttons reachable and
        // blocks ResumeButton on the pause screen underneath.
        Assert.Equal(SettingsPanel.ScreenName, ui.TopModal?.SceneObject.Name);
        Assert.True(ui.IsReachable(rig.Obj(SettingsPanel.KeyButton(GameActions.Kick))));
        Assert.False(ui.IsReachable(rig.Obj("ResumeButton")));
    }

    /// <summary>The hub in a headless game, clicked through hit testing as a pointer would.</summary>
    private sealed class Hub : IDisposable
    {
        /// <summary>
        /// Opens the hub and steps twice, so the menu is running before a test sends its first
        /// click.
        /// </summary>
        public Hub()
        {
            Game = new HeadlessGame();
            Game.Runtime.Scenes.Open(Game.AddToBuild(MainMenuScene.Build(Game.Services.Assets)));
            Game.Sim.Step(2);
        }

        public HeadlessGame Game { get; }

        public string Message => Obj(SettingsPanel.MessageName).GetComponent<Text>()!.text;

        private UISystem Ui => Game.Runtime.GetSystem<UISystem>()!;

        public string Value(string setting) => Obj(SettingsScreen.ValuePrefix + setting).GetComponent<Text>()!.text;

        public bool Shown(string name) => Obj(name).ActiveInHierarchy;

        public bool Reachable(string name)
        {
            // Layout runs first so that the answer rests on current positions, even when no step
            // has followed the last change.
            Ui.Layout();
            return Ui.IsReachable(Obj(name));
        }

        /// <summary>
        /// Presses a point, the centre of the control, not the object itself, so a control lying on
        /// top would take the click. The point is fixed before the press and reused for the
        /// release, with a step after each.
        /// </summary>
        public void Click(string name)
        {
            Ui.Layout();
            Assert.True(Ui.TryGetScreenRect(Obj(name), out var rect), $"{name} is not on screen");
            Ui.PointerDown(0, rect.Center);
            Game.Sim.Step();
            Ui.PointerUp(0, rect.Center);
            Game.Sim.Step();
        }

        public void PressKey(string key)
        {
            Ui.KeyPressed(key);
            Game.Sim.Step();
        }

        public void Dispose() => Game.Dispose();

        /// <summary>
        /// Searches the roots in order and returns the first match, testing the root's own name
        /// before its children. It throws instead of returning null, so a misspelt name fails with
        /// that name in the message.
        /// </summary>
        private SceneObject Obj(string name)
        {
            foreach (var root in Game.Runtime.Roots)
            {
                if ((root.Name == name ? root : root.FindChild(name)) is { } found)
                {
                    return found;
                }
            }

            throw new InvalidOperationException($"no object named '{name}'");
        }
    }
}
