using Morphstrike.Platform.UI;

namespace Morphstrike.Content;

/// <summary>
/// The desktop's default keys, by the key names the desktop input reads (its keyboard key names): one
/// per action, each a setting the player can rebind, and the fixed keys of movement and throttle.
/// </summary>
public static class DefaultKeys
{
    public static readonly IReadOnlyList<(string Action, string Key)> Actions = new[]
    {
        (GameActions.Kick, "J"),
        (GameActions.Punch, "K"),
        (GameActions.Stomp, "L"),
        (GameActions.Aim, "Q"),
        (GameActions.Fire, "Space"),
        (GameActions.Missile, "E"),
        (GameActions.Shark, "One"),
        (GameActions.Plane, "Two"),
        (GameActions.Robot, "Three"),
        (UIActions.Escape, "Escape"),
    };

    /// <summary>Keys no action can take, with what they do.</summary>
    public static readonly IReadOnlyList<(string Key, string Use)> Fixed = new[]
    {
        ("W", "Forward"),
        ("Up", "Forward"),
        ("S", "Back"),
        ("Down", "Back"),
        ("A", "Left"),
        ("Left", "Left"),
        ("D", "Right"),
        ("Right", "Right"),
        ("LeftShift", "Throttle up"),
        ("RightShift", "Throttle up"),
        ("LeftControl", "Throttle down"),
        ("RightControl", "Throttle down"),
        ("F11", "Full screen"),
    };
}
