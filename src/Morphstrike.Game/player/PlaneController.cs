using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Player;

/// <summary>
/// The vehicle forms' controller on the player's root. It sits on the rig disabled while the robot
/// walks, and carries the vehicle form's busy flag.
/// </summary>
public abstract class PlaneController : Component
{
    /// <summary>Busy flag of the vehicle form, the twin of <see cref="PlayerController.transforming"/>.</summary>
    public bool transforming;
}
