namespace Morphstrike.Game.Player;

/// <summary>One show or hide of a robot control; a step with <see cref="ExceptGun"/> is skipped while the robot carries that gun.</summary>
public readonly record struct ControlStep(RobotControl Control, bool Shown, int? ExceptGun = null)
{
    public static ControlStep Show(RobotControl control, int? exceptGun = null) => new(control, true, exceptGun);

    public static ControlStep Hide(RobotControl control, int? exceptGun = null) => new(control, false, exceptGun);

    public bool AppliesTo(int gun) => ExceptGun != gun;
}
