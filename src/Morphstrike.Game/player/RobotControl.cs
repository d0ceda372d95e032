namespace Morphstrike.Game.Player;

/// <summary>
/// The objects of the robot form that its modes show and hide: on-screen controls, the form buttons
/// (one or two, by variant) and the model of the gun it carries.
/// </summary>
public enum RobotControl
{
    TouchPanel,
    CrossHair,
    KickButton,
    PunchButton,
    StompButton,
    FireButton,
    MissileButton,
    FormButtons,
    GunModel,
}
