using System.Globalization;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Menus;

/// <summary>
/// The settings screen, the same on the hub and on the pause screen: every player setting with its
/// value and the buttons that change it, each change saved at once (through <see cref="SettingsEditor"/>).
/// Values are shown by labels named <see cref="ValuePrefix"/> + the setting name. A key row waits for
/// the next key; "reset progress" asks first in its own dialog.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const string ValuePrefix = "Value.";
    public const float VolumeStep = 0.1f;
    public const float SensitivityStep = 0.02f;

    /// <summary>Window sizes the screen steps through, in order.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = new[] { (1280, 720), (1600, 900), (1920, 1080), (1024, 576) };

    private static readonly string[] Digits = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };

    /// <summary>The screen itself, hidden until opened.</summary>
    public SceneObject? screen;

    /// <summary>The "are you sure" dialog of reset progress.</summary>
    public SceneObject? confirmReset;

    /// <summary>The line that says what the last change did or why it was refused.</summary>
    public Text? message;

    public AudioSource? click;

    public bool IsOpen => screen is { ActiveSelf: true };

    private SettingsEditor? Editor => Runtime?.Services.Get<SettingsEditor>();

    private KeyBindings? Keys => Runtime?.Services.Get<KeyBindings>();

    [Bindable]
    public void Open()
    {
        screen?.SetActive(true);
        confirmReset?.SetActive(false);
        Say(string.Empty);
        Refresh();
        click?.Play();
    }

    [Bindable]
    public void Close()
    {
        Runtime?.GetSystem<UISystem>()?.CancelKeyCapture();
        confirmReset?.SetActive(false);
        screen?.SetActive(false);
        click?.Play();
    }

    [Bindable]
    public void Increase(string setting) => Step(setting, +1);

    [Bindable]
    public void Decrease(string setting) => Step(setting, -1);

    /// <summary>Flips a switch; anti-aliasing goes round auto, on, off, the render scale round auto, 100, 75, 50.</summary>
    [Bindable]
    public void Toggle(string setting)
    {
        if (Editor is not { } editor)
        {
            return;
        }

        var next = setting switch
        {
            SettingNames.AntiAliasing => editor.Get(setting) switch
            {
                SettingRules.AntiAliasingAuto => SettingRules.AntiAliasingOn,
                SettingRules.AntiAliasingOn => SettingRules.AntiAliasingOff,
                _ => SettingRules.AntiAliasingAuto,
            },
            SettingNames.RenderScale => NextRenderScale(editor.Get(setting)),
            _ => editor.GetSwitch(setting) ? "false" : "true",
        };
        Change(setting, next);
    }

    [Bindable]
    public void NextWindowSize()
    {
        if (Editor is not { } editor)
        {
            return;
        }

        var now = ((int)editor.GetNumber(SettingNames.WindowWidth, 0), (int)editor.GetNumber(SettingNames.WindowHeight, 0));
        var at = -1;
        for (var i = 0; i < WindowSizes.Count; i++)
        {
            if (WindowSizes[i] == now)
            {
                at = i;
            }
        }

        var (w, h) = WindowSizes[(at + 1) % WindowSizes.Count];
        editor.Set(new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [SettingNames.WindowWidth] = w.ToString(CultureInfo.InvariantCulture),
            [SettingNames.WindowHeight] = h.ToString(CultureInfo.InvariantCulture),
        });
        Refresh();
        click?.Play();
    }

    /// <summary>Waits for the next key and binds it to the action; Esc stops waiting.</summary>
    [Bindable]
    public void Rebind(string action)
    {
        if (Runtime?.GetSystem<UISystem>() is not { } ui || Keys is null)
        {
            return;
        }

        Say($"Press a key for {action} (Esc to cancel)");
        SetValue(KeyBindings.SettingName(action), "...");
        ui.CaptureKey(key => Bound(action, key));
        click?.Play();
    }

    [Bindable]
    public void ResetKeys()
    {
        Runtime?.GetSystem<UISystem>()?.CancelKeyCapture();
        Keys?.ResetToDefaults();
        Say("Keys reset to the defaults");
        Refresh();
        click?.Play();
    }

    [Bindable]
    public void AskResetProgress()
    {
        confirmReset?.SetActive(true);
        click?.Play();
    }

    [Bindable]
    public void CancelResetProgress()
    {
        confirmReset?.SetActive(false);
        click?.Play();
    }

    /// <summary>Forgets all saved progress, as a fresh save, and writes that at once.</summary>
    [Bindable]
    public void ConfirmResetProgress()
    {
        if (confirmReset is not { ActiveSelf: true } || Runtime?.Services.Get<IProgressStore>() is not { } store)
        {
            return;
        }

        store.Clear();
        store.Flush();
        Runtime.Log.Info("Saved progress reset from the settings screen");
        confirmReset.SetActive(false);
        Say("Progress reset");
        click?.Play();
    }

    /// <summary>Shows every setting's current value.</summary>
    public void Refresh()
    {
        if (Editor is not { } editor)
        {
            return;
        }

        foreach (var name in editor.Names)
        {
            SetValue(name, Show(editor, name));
        }

        SetValue(SettingNames.WindowWidth, $"{editor.Get(SettingNames.WindowWidth)} × {editor.Get(SettingNames.WindowHeight)}");
    }

    private static string Show(SettingsEditor editor, string name)
    {
        var value = editor.Get(name) ?? string.Empty;
        return name switch
        {
            SettingNames.Volume or SettingNames.MusicVolume or SettingNames.EffectsVolume =>
                ((int)MathF.Round(editor.GetNumber(name, 0) * 100f)).ToString(CultureInfo.InvariantCulture) + "%",
            SettingNames.AntiAliasing => value + ", at next start",
            SettingNames.RenderScale => value == SettingRules.RenderScaleAuto ? value : value + "%",
            _ when name.StartsWith(KeyBindings.Prefix, StringComparison.Ordinal) => KeyLabel(value),
            _ when value is "true" => "On",
            _ when value is "false" => "Off",
            _ => value,
        };
    }

    /// <summary>The render scale after <paramref name="now"/>: auto, then each scale from the largest, then auto again.</summary>
    public static string NextRenderScale(string? now)
    {
        var at = now is null ? -1 : IndexOf(SettingRules.RenderScales, now);
        return at + 1 < SettingRules.RenderScales.Count ? SettingRules.RenderScales[at + 1] : SettingRules.RenderScaleAuto;
    }

    private static int IndexOf(IReadOnlyList<string> list, string value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == value)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A key as the player knows it: digits as digits ("One" is 1).</summary>
    public static string KeyLabel(string key)
    {
        var digit = Array.IndexOf(Digits, key);
        return digit >= 0 ? digit.ToString(CultureInfo.InvariantCulture) : key;
    }

    private void Step(string setting, int sign)
    {
        if (Editor is not { } editor)
        {
            return;
        }

        var (step, min, max) = setting == PlayerSettings.MouseSensitivity
            ? (SensitivityStep, SettingRules.MinSensitivity, SettingRules.MaxSensitivity)
            : (VolumeStep, 0f, 1f);
        var value = Math.Clamp(MathF.Round((editor.GetNumber(setting, 0) + (sign * step)) / step) * step, min, max);
        Change(setting, MathF.Round(value, 3).ToString("R", CultureInfo.InvariantCulture));
    }

    private void Change(string setting, string value)
    {
        Editor?.Set(setting, value);
        Refresh();
        click?.Play();
    }

    private void Bound(string action, string key)
    {
        if (key == KeyBindings.CancelKey)
        {
            Say(string.Empty);
        }
        else if (Keys is { } keys)
        {
            keys.TryRebind(action, key, out var said);
            Say(said);
        }

        Refresh();
    }

    private void Say(string text)
    {
        if (message is not null)
        {
            message.text = text;
        }
    }

    private void SetValue(string setting, string text)
    {
        if (screen?.FindChild(ValuePrefix + setting)?.GetComponent<Text>() is { } label)
        {
            label.text = text;
        }
    }
}
