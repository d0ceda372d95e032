using System.Globalization;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Mission;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Minimap;

namespace Morphstrike.Game.Player;

/// <summary>What a script's "walkto" and "status" steps see of the player: the root tagged "Player" (it carries every form), the walls it walks around, its health and whether it aims.</summary>
public sealed class PlayerScriptSubject(Runtime runtime) : IScriptSubject
{
    public SceneObject? Form => runtime.FindWithTag(Tags.Player);

    /// <summary>Buildings, containers and the rim walls: the layer the cameras keep out of.</summary>
    public int WalkObstacleMask => LevelLayers.CameraMask;

    /// <summary>Land, piers, the raised road: the robot walks on the ground layer and keeps out of the sea.</summary>
    public int WalkGroundMask => 1 << LevelLayers.Ground;

    /// <summary>
    /// A target that has died leaves its mission's group for the top level, where it lies until it is
    /// taken away; a vehicle carries its target tag on its body, one level down, and once the wreck's
    /// body is gone only its hidden map dot is left.
    /// </summary>
    public bool IsDown(SceneObject candidate) =>
        candidate.Parent is null && (IsTarget(candidate) || candidate.Children.Any(IsTarget) || candidate.GetComponent<MinimapItem>() is { Hidden: true });

    private static bool IsTarget(SceneObject o) => o.Tag is Tags.Enemy or Tags.Barrels or Tags.EvilShark or Tags.AIDragon;

    public string Describe()
    {
        var parts = new List<string>();
        if (GameManager.instance is { } manager)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"health {manager.playerHealth:0.#}"));
        }

        if (Form?.GetComponent<PlayerController>() is { } controller)
        {
            parts.Add(controller.shootingMode ? "aiming" : "not aiming");
        }

        return string.Join(", ", parts);
    }
}
