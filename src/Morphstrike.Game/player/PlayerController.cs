using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Player;

/// <summary>
/// The robot form's controller on the player's root. For now it carries the busy flag that melee
/// moves, aiming and changes of form share; those moves are added to this family as they are built.
/// </summary>
public abstract class PlayerController : Component
{
    /// <summary>True while a melee move or a change of form runs; such moves are refused meanwhile.</summary>
    public bool transforming;

    /// <summary>Entering the robot form (and every later return to it) starts with the robot free to act.</summary>
    protected override void OnEnabled() => transforming = false;
}
