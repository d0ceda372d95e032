using static Morphstrike.Game.Player.ControlStep;
using static Morphstrike.Game.Player.RobotControl;

namespace Morphstrike.Game.Player;

/// <summary>
/// What entering and leaving aim mode show and hide, in the order they do it. The two lists are not
/// mirror images: entering never shows the fire button, and leaving hides it unless the robot carries
/// gun 1, which also never gets a missile button.
/// </summary>
public static class AimModeSteps
{
    /// <summary>The gun that fires without missiles and keeps its fire button when aim mode ends.</summary>
    public const int GunWithoutMissiles = 1;

    public static readonly IReadOnlyList<ControlStep> Enter = new[]
    {
        Show(TouchPanel),
        Hide(KickButton),
        Hide(PunchButton),
        Show(CrossHair),
        Hide(FormButtons),
        Show(MissileButton, exceptGun: GunWithoutMissiles),
        Hide(StompButton),
        Show(GunModel),
    };

    public static readonly IReadOnlyList<ControlStep> Leave = new[]
    {
        Hide(TouchPanel),
        Hide(CrossHair),
        Hide(FireButton, exceptGun: GunWithoutMissiles),
        Hide(MissileButton),
        Show(StompButton),
        Hide(GunModel),
        Show(FormButtons),
        Show(KickButton),
        Show(PunchButton),
    };
}
