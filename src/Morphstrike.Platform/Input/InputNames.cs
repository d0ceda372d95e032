namespace Morphstrike.Platform.Input;

/// <summary>
/// The axis and button names the game reads. Any other name is allowed too and simply reads neutral
/// until something feeds it; keeping the known ones here stops typos from silently reading zero.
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

    public const string FireBullets = "FireBullets";
    public const string FireMissile = "FireMissile";
    public const string Fire = "Fire";
    public const string Zoom = "Zoom";

    /// <summary>Axes that carry a per-frame delta rather than a position: they are not clamped to −1..1 and fall back to 0 every frame.</summary>
    public static readonly IReadOnlyList<string> DeltaAxes = new[] { MouseX, MouseY, MouseScrollWheel };

    public static readonly IReadOnlyList<string> Axes = new[]
    {
        Horizontal, Vertical, MouseX, MouseY, MouseScrollWheel, JoystickMoveX, JoystickMoveY, JoystickLookX, JoystickLookY,
        DpadX, DpadY, LeftTrigger, RightTrigger,
    };

    public static readonly IReadOnlyList<string> Buttons = new[]
    {
        FireBullets, FireMissile, "Left", "Right", "Forward", "Back", Fire, Zoom, "Reload", "Fire Mode", "Jump", "Crouch",
        "Prone", "Sprint", "Lean Left", "Lean Right", "Use", "Toggle Camera", "Throw Grenade", "Melee Attack",
        "Toggle Flashlight", "Holster Weapon", "Drop Weapon", "Bullet Time", "Toggle Deadzone Aiming", "Help", "Main Menu",
        "Pause", "Select Next Weapon", "Select Previous Weapon", "Select Next Grenade", "Select Weapon 0", "Select Weapon 1",
        "Select Weapon 2", "Select Weapon 3", "Select Weapon 4", "Select Weapon 5", "Select Weapon 6", "Select Weapon 7",
        "Select Weapon 8", "Select Weapon 9",
    };
}
