using System.Globalization;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Mission;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Player;

/// <summary>What a script's "walkto" and "status" steps see of the player: the root tagged "Player" (it carries every form), the walls it walks around, its health and whether it aims.</summary>
public sealed class PlayerScriptSubject(Runtime runtime) : IScriptSubject
{
    public SceneObject? Form => runtime.FindWithTag(Tags.Player);

    /// <summary>Buildings, containers and the rim walls: the layer the cameras keep out of.</summary>
    public int WalkObstacleMask => LevelLayers.CameraMask;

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
