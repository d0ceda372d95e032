namespace Morphstrike.Platform.Input;

/// <summary>
/// The axis names the devices feed and the on-screen sticks and pads write. Buttons, and any other
/// axis, go by whatever name the caller gives: an unknown name simply reads neutral until something
/// feeds it, so callers keep their names as constants to stop typos from silently reading zero.
/// </summary>
public static class InputNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse Scroll Wheel";
    public const string JoystickMoveX = "Joystick Move X";
    public const string JoystickMoveY = "Joystick Move Y";
    public const string JoystickLookX = "Joystick Look X";
    public const string JoystickLookY = "Joystick Look Y";
    public const string DpadX = "Xbox Dpad X";
    public const string DpadY = "Xbox Dpad Y";
    public const string LeftTrigger = "Xbox L Trigger";
    public const string RightTrigger = "Xbox R Trigger";

    /// <summary>Axes that carry a per-frame delta rather than a position: they are not clamped to −1..1 and fall back to 0 every frame.</summary>
    public static readonly IReadOnlyList<string> DeltaAxes = new[] { MouseX, MouseY, MouseScrollWheel };

    public static readonly IReadOnlyList<string> Axes = new[]
    {
        Horizontal, Vertical, MouseX, MouseY, MouseScrollWheel, JoystickMoveX, JoystickMoveY, JoystickLookX, JoystickLookY,
        DpadX, DpadY, LeftTrigger, RightTrigger,
    };
}
