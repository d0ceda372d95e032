using Morphstrike.Content;
using Morphstrike.Platform.UI;
using GamepadButton = Raylib_cs.GamepadButton;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Morphstrike.Input;

/// <summary>
/// The default desktop controls, in one table so the README and the device code cannot disagree.
/// Keys and pad buttons act through on-screen controls (<see cref="GameActions"/>, and <see cref="UIActions.Escape"/>); movement keys and
/// sticks feed the axes directly.
/// </summary>
public static class DesktopBindings
{
    /// <summary>The default action keys (<see cref="DefaultKeys.Actions"/>); the player rebinds them in the settings.</summary>
    public static readonly IReadOnlyList<(KeyboardKey Key, string Action)> ActionKeys =
        DefaultKeys.Actions.Select(a => (Enum.Parse<KeyboardKey>(a.Key), a.Action)).ToArray();

    /// <summary>
    /// Every key by each of its names, any case. The key badges look their keys up every frame, so
    /// the names are kept here rather than parsed: the runtime holds its own tables of an enum's
    /// names only weakly, and builds them again (a few kilobytes) on the first parse after any full
    /// collection.
    /// </summary>
    private static readonly Dictionary<string, KeyboardKey>.AlternateLookup<ReadOnlySpan<char>> KeysByName = NameTable();

    /// <summary>The key of a key name as settings spell it (<see cref="KeyboardKey"/> names, any case, spaces around ignored), or null.</summary>
    public static KeyboardKey? KeyNamed(string? name) =>
        KeysByName.TryGetValue(name.AsSpan().Trim(), out var key) ? key : null;

    /// <summary>The confirm button on menus and dialogs: it presses the focused control.</summary>
    public const GamepadButton ConfirmButton = GamepadButton.RightFaceDown;

    /// <summary>The d-pad: on menus and dialogs each moves the focus; in a fight three of them change form (<see cref="PadButtons"/>).</summary>
    public static readonly IReadOnlyList<(GamepadButton Button, float X, float Y)> PadDirections = new[]
    {
        (GamepadButton.LeftFaceLeft, -1f, 0f),
        (GamepadButton.LeftFaceRight, 1f, 0f),
        (GamepadButton.LeftFaceUp, 0f, -1f),
        (GamepadButton.LeftFaceDown, 0f, 1f),
    };

    /// <summary>How far the left stick must go to move the focus once, and how far back it must come before it moves it again.</summary>
    public const float StickNavigatePress = 0.6f;

    public const float StickNavigateRelease = 0.3f;

    /// <summary>Movement keys: the virtual button each holds and its contribution to the axes (x right, y forward).</summary>
    public static readonly IReadOnlyList<(KeyboardKey Key, string Button, float X, float Y)> MoveKeys = new[]
    {
        (KeyboardKey.W, "Forward", 0f, 1f),
        (KeyboardKey.Up, "Forward", 0f, 1f),
        (KeyboardKey.S, "Back", 0f, -1f),
        (KeyboardKey.Down, "Back", 0f, -1f),
        (KeyboardKey.A, "Left", -1f, 0f),
        (KeyboardKey.Left, "Left", -1f, 0f),
        (KeyboardKey.D, "Right", 1f, 0f),
        (KeyboardKey.Right, "Right", 1f, 0f),
    };

    /// <summary>Throttle keys: fraction of the throttle slider's range per second while held.</summary>
    public static readonly IReadOnlyList<(KeyboardKey Key, float RatePerSecond)> ThrottleKeys = new[]
    {
        (KeyboardKey.LeftShift, 1f),
        (KeyboardKey.RightShift, 1f),
        (KeyboardKey.LeftControl, -1f),
        (KeyboardKey.RightControl, -1f),
    };

    public static readonly IReadOnlyList<(GamepadButton Button, string Action)> PadButtons = new[]
    {
        (GamepadButton.RightFaceLeft, GameActions.Kick),
        (GamepadButton.RightFaceUp, GameActions.Punch),
        (GamepadButton.RightFaceRight, GameActions.Stomp),
        (GamepadButton.LeftTrigger1, GameActions.Aim),
        (GamepadButton.RightTrigger1, GameActions.Missile),
        (GamepadButton.LeftFaceLeft, GameActions.Shark),
        (GamepadButton.LeftFaceUp, GameActions.Plane),
        (GamepadButton.LeftFaceRight, GameActions.Robot),
        (GamepadButton.MiddleRight, UIActions.Escape),
    };

    /// <summary>Left mouse button: a pointer for the interface, or this action when the interface does not take it (or the cursor is locked).</summary>
    public const string LeftMouseAction = GameActions.Fire;

    /// <summary>Right mouse button: always this action.</summary>
    public const string RightMouseAction = GameActions.Aim;

    /// <summary>The right trigger presses this action once pulled past <see cref="TriggerPress"/>, and both triggers move the throttle.</summary>
    public const string RightTriggerAction = GameActions.Fire;

    public const float TriggerPress = 0.5f;

    /// <summary>Stick dead zone, applied before the axes so a resting pad reads exactly 0.</summary>
    public const float StickDeadZone = 0.2f;

    private static Dictionary<string, KeyboardKey>.AlternateLookup<ReadOnlySpan<char>> NameTable()
    {
        var names = new Dictionary<string, KeyboardKey>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in Enum.GetNames<KeyboardKey>())
        {
            var key = Enum.Parse<KeyboardKey>(name);
            if (key != KeyboardKey.Null)
            {
                names[name] = key;
            }
        }

        return names.GetAlternateLookup<ReadOnlySpan<char>>();
    }
}
