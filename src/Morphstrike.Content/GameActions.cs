using Morphstrike.Platform.UI;

namespace Morphstrike.Content;

/// <summary>
/// The names of the game's desktop actions that keys, mouse buttons and pads press through on-screen
/// controls (<see cref="Selectable.action"/>); the level rigs give each control its action, and the
/// desktop bindings map keys and pad buttons to them. The engine's own two, escape and pause, are
/// <see cref="UIActions"/>.
/// </summary>
public static class GameActions
{
    public const string Kick = "Kick";
    public const string Punch = "Punch";
    public const string Stomp = "Stomp";
    public const string Aim = "Aim";
    public const string Fire = "Fire";
    public const string Missile = "Missile";
    public const string Shark = "Shark";
    public const string Plane = "Plane";
    public const string Robot = "Robot";
    public const string Throttle = "Throttle";
}
