using Morphstrike.Game.Player;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels;

/// <summary>
/// The player as a city places it: its root, the main camera, the robot form's control group, the
/// parent of every form's controls (which a death or a change of form hides whole) and the controller.
/// </summary>
public sealed record CoastalPlayer(SceneObject Player, SceneObject Camera, SceneObject RobotControls, SceneObject AllControls, PlayerController Controller);
