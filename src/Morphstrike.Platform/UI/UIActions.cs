namespace Morphstrike.Platform.UI;

/// <summary>
/// The names of the desktop actions that keys, mouse buttons and pads press through on-screen
/// controls (<see cref="Selectable.action"/>). <see cref="Escape"/> is special: it goes to the
/// top-most dialog's escape control, or to the <see cref="Pause"/> control when no dialog is up.
/// </summary>
public static class UIActions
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
    public const string Pause = "Pause";
    public const string Throttle = "Throttle";
    public const string Escape = "Escape";
}
