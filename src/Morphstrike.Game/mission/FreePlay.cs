using Morphstrike.Game.Menus;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Mission;

/// <summary>
/// The free-play scene that the gun selection opens. It holds one set-up per variant (robot, camera,
/// controls and targets), all hidden, and shows the set-up of the variant whose gun selection opened
/// it, so the robot carries the gun that was just saved. Opened any other way it shows Velmora's.
/// There is no game manager here: nothing resets the saved gun, and hits and deaths report to nobody.
/// </summary>
public sealed class FreePlay : Component
{
    public SceneObject? velmora;

    public SceneObject? quorixan;

    /// <summary>The variant shown, decided when the scene starts.</summary>
    [NotAuthored]
    public GameVariant variant;

    /// <summary>Before anything else of the scene reaches its first frame, so the targets find the shown robot.</summary>
    protected override void OnCreated()
    {
        variant = GunSelection.SelectedBy ?? GameVariant.VLM;
        quorixan?.SetActive(variant == GameVariant.QRX);
        velmora?.SetActive(variant == GameVariant.VLM);
        Runtime!.Log.Info($"Free play with the {VariantProfile.For(variant).Prefix} robot");
    }
}
