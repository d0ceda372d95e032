using System.Globalization;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Mission;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Player;

/// <summary>What a script's "walkto" and "status" steps see of the player: the root tagged "Player" (it carries every form), its health and whether it aims.</summary>
public sealed class PlayerScriptSubject(Runtime runtime) : IScriptSubject
{
    public SceneObject? Form => runtime.FindWithTag(Tags.Player);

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
