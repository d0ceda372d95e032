/*
 * Lays out the settings dialog and connects its controls to a SettingsScreen component that the
 * caller has already created. The public AddTo wraps the builder in a HudKit and hands over to the
 * internal one, which does the work. The left column is generated from the Rows table and the
 * right one from DefaultKeys.Actions, so adding an entry to either also moves the button below it.
 * Clicks are bound to SettingsScreen methods, mostly with the setting or action name as argument,
 * while value labels start empty under names built from SettingsScreen.ValuePrefix. The dialogs
 * and the message label are stored on the component as they are made.
 */
using System.Numerics;
using Morphstrike.Content.Levels.Missions;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content.Scenes.Menus;

/// <summary>
/// The settings screen's layout, the same on the hub and over the pause screen: sound, look and window
/// on the left, a row per key on the right, and reset progress behind its own "are you sure" dialog.
/// </summary>
public static class SettingsPanel
{
    public const string ScreenName = "SettingsScreen";
    public const string OpenButtonName = "SettingsButton";
    public const string BackButtonName = "SettingsBackButton";
    public const string ResetProgressButtonName = "ResetProgressButton";
    public const string ResetProgressDialogName = "ResetProgressDialog";
    public const string ConfirmResetButtonName = "ConfirmResetProgressButton";
    public const string CancelResetButtonName = "CancelResetProgressButton";
    public const string ResetKeysButtonName = "ResetKeysButton";
    public const string MessageName = "SettingsMessage";

    /// <summary>
    /// Distance from one row's top to the next, not a control's height: the controls are 40 high,
    /// which leaves 6 between rows. Key rows are 36 high in steps of 40.
    /// </summary>
    private const float RowHeight = 46f;
    private const float KeyRowHeight = 40f;
    /// <summary>
    /// Shared by both columns, so the first setting and the first key start at the same height.
    /// </summary>
    private const float Top = 72f;

    /// <summary>Steppers (− value +) and switches, in screen order.</summary>
    private static readonly (string Setting, string Label, bool Stepper)[] Rows =
    {
        (SettingNames.Volume, "Master volume", true),
        (SettingNames.MusicVolume, "Music volume", true),
        (SettingNames.EffectsVolume, "Effects volume", true),
        (PlayerSettings.MouseSensitivity, "Mouse sensitivity", true),
        (PlayerSettings.InvertLook, "Invert look", false),
        (SettingNames.Fullscreen, "Full screen", false),
        (SettingNames.WindowWidth, "Window size", false),
        (SettingNames.AntiAliasing, "Anti-aliasing", false),
        (SettingNames.RenderScale, "Render scale", false),
    };

    /// <summary>The names of the screen's buttons: a stepper's − and +, a switch's one button, a key's button.</summary>
    public static string StepButton(string setting, int sign) => (sign > 0 ? "Increase." : "Decrease.") + setting;

    /// <summary>
    /// The window size row uses this name too, although its click goes to a different method from
    /// the other switches.
    /// </summary>
    public static string ToggleButton(string setting) => "Toggle." + setting;

    public static string KeyButton(string action) => "Key." + action;

    /// <summary>
    /// Lays the screen out for a settings component already on the canvas (so that the button opening
    /// it can be added first, under the screen). Added last on its canvas, it covers everything else.
    /// </summary>
    public static void AddTo(SceneBuilder b, SceneObject canvas, SettingsScreen settings, Color accent) => AddTo(new HudKit(b, accent), canvas, settings);

    /// <summary>
    /// For callers that already have a kit. The settings component must exist beforehand, because
    /// the bindings target it and its fields are filled in along the way.
    /// </summary>
    internal static void AddTo(HudKit kit, SceneObject canvas, SettingsScreen settings)
    {
        // The card has to carry both a UIRect and a Panel, since each is fetched from it and
        // changed straight away.
        var (screen, card, modal) = kit.Dialog(ScreenName, canvas, new Vector2(1200f, 620f));
        settings.screen = screen;
        // Below the top edge, where a phone identity's banner sits.
        card.GetComponent<UIRect>()!.anchoredPosition = new Vector2(0f, 42f);
        // Opaque, unlike the game's small dialogs: the rows must read over the busy hub.
        card.GetComponent<Panel>()!.color = new Color(0.06f, 0.07f, 0.1f, 0.98f);
        kit.Label("SettingsTitle", card, Vector2.Zero, new Vector2(30f, 12f), new Vector2(500f, 50f), "Settings", 40f, TextAlign.MiddleLeft, kit.Accent);

        // Object names below are derived from the setting name, so a setting listed twice in Rows
        // would give duplicate names.
        for (var i = 0; i < Rows.Length; i++)
        {
            var (setting, label, stepper) = Rows[i];
            // Row 0 is at 72 and row 8, the last, at 72 + 8 * 46 = 440.
            var y = Top + (i * RowHeight);
            kit.Label(setting + "Name", card, Vector2.Zero, new Vector2(30f, y), new Vector2(250f, 40f), label, 24f, TextAlign.MiddleLeft);
            // Both kinds of row fill x 290 to 550: a stepper as 56 + 140 + 56 with gaps of 4, a
            // switch as one button 260 wide. Change the widths together or the column's right edge
            // becomes ragged.
            if (stepper)
            {
                // The setting name travels with the binding, so one Decrease method serves all
                // steppers; the sign passed here only picks the "Decrease." name prefix.
                kit.Button(StepButton(setting, -1), card, Vector2.Zero, new Vector2(290f, y), new Vector2(56f, 40f), "-", primary: false, null, Binding.To(settings, nameof(SettingsScreen.Decrease), setting));
                kit.Label(SettingsScreen.ValuePrefix + setting, card, Vector2.Zero, new Vector2(350f, y), new Vector2(140f, 40f), string.Empty, 24f);
                kit.Button(StepButton(setting, +1), card, Vector2.Zero, new Vector2(494f, y), new Vector2(56f, 40f), "+", primary: false, null, Binding.To(settings, nameof(SettingsScreen.Increase), setting));
            }
            else
            {
                // The window size row is keyed by the width setting alone but steps through sizes,
                // so it calls a method of its own that takes no setting name.
                var click = setting == SettingNames.WindowWidth
                    ? Binding.To(settings, nameof(SettingsScreen.NextWindowSize))
                    : Binding.To(settings, nameof(SettingsScreen.Toggle), setting);
                var button = kit.Button(ToggleButton(setting), card, Vector2.Zero, new Vector2(290f, y), new Vector2(260f, 40f), string.Empty, primary: false, null, click);
                // The value is a child label centred on the button, whose own caption stays empty;
                // this gives switches the same value label name pattern as steppers.
                kit.Label(SettingsScreen.ValuePrefix + setting, button.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 40f), string.Empty, 18f);
            }
        }

        // Follows the table's length: nine rows give 72 + 414 + 12 = 498, so the 48 high button
        // ends at 546.
        var resetY = Top + (Rows.Length * RowHeight) + 12f;
        kit.Button(ResetProgressButtonName, card, Vector2.Zero, new Vector2(30f, resetY), new Vector2(260f, 48f), "Reset progress", primary: false, null, Binding.To(settings, nameof(SettingsScreen.AskResetProgress)));

        kit.Label("KeysTitle", card, Vector2.Zero, new Vector2(640f, 20f), new Vector2(520f, 36f), "Keys (click, then press a key)", 22f, TextAlign.MiddleLeft, HudKit.Muted);
        for (var i = 0; i < DefaultKeys.Actions.Count; i++)
        {
            var action = DefaultKeys.Actions[i].Action;
            var y = Top + (i * KeyRowHeight);
            // Only the displayed text changes for Escape; object names and the rebind argument
            // keep the real action name.
            var shown = action == UIActions.Escape ? "Pause, back" : action;
            kit.Label(action + "KeyName", card, Vector2.Zero, new Vector2(640f, y), new Vector2(200f, 36f), shown, 22f, TextAlign.MiddleLeft);
            var key = kit.Button(KeyButton(action), card, Vector2.Zero, new Vector2(850f, y), new Vector2(300f, 36f), string.Empty, primary: false, null,
                Binding.To(settings, nameof(SettingsScreen.Rebind), action));
            // Uses the key's setting name rather than the bare action, so the part after the
            // prefix is a setting name here as it is in the left column.
            kit.Label(SettingsScreen.ValuePrefix + KeyBindings.SettingName(action), key.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(290f, 36f), string.Empty, 20f);
        }

        // Sits 6 below the space taken by the key rows; with ten actions, for example, that would
        // be 72 + 400 + 6 = 478.
        kit.Button(ResetKeysButtonName, card, Vector2.Zero, new Vector2(850f, Top + (DefaultKeys.Actions.Count * KeyRowHeight) + 6f), new Vector2(300f, 40f), "Reset keys", primary: false, null,
            Binding.To(settings, nameof(SettingsScreen.ResetKeys)));

        settings.message = kit.Label(MessageName, card, new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(1100f, 32f), string.Empty, 22f, color: kit.Accent);
        modal.escapeControl = kit.Button(BackButtonName, card, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(260f, 50f), "Back", primary: true, null,
            Binding.To(settings, nameof(SettingsScreen.Close)));

        // Parented to the screen rather than the canvas, so it is shown and hidden along with it,
        // and added after the card so that it lies on top.
        var (confirm, confirmCard, confirmModal) = kit.Dialog(ResetProgressDialogName, screen, new Vector2(620f, 240f));
        kit.Label("ResetProgressQuestion", confirmCard, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(580f, 110f),
            "Reset all progress? Coins, upgrades and won missions are lost for good.", 26f);
        kit.Button(ConfirmResetButtonName, confirmCard, new Vector2(0f, 1f), new Vector2(30f, -24f), new Vector2(260f, 56f), "Reset", primary: true, null,
            Binding.To(settings, nameof(SettingsScreen.ConfirmResetProgress)));
        // Cancel, not Reset, is the escape control, so backing out of the question does not choose
        // the destructive answer.
        confirmModal.escapeControl = kit.Button(CancelResetButtonName, confirmCard, new Vector2(1f, 1f), new Vector2(-30f, -24f), new Vector2(260f, 56f), "Cancel", primary: false, null,
            Binding.To(settings, nameof(SettingsScreen.CancelResetProgress)));
        settings.confirmReset = confirm;
    }
}
