using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Minimap;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Enemies;

/// <summary>
/// A dragon's health. The bar loses one hundredth per point of damage whatever the starting health.
/// The death steps run once, even for two killing hits in one frame: 100 coins, off the map, gone at
/// the end of the frame, and the mission re-check.
/// </summary>
public abstract class DragonHealth : Component, IVariantComponent
{
    public const int Reward = 100;

    public float health = 100f;

    public Image? healthbar;

    public SceneObject? ShowupText;

    [NotAuthored]
    public bool isDead;

    public abstract GameVariant Variant { get; }

    public void GetDamage(float damage)
    {
        health -= damage;
        if (healthbar is not null)
        {
            healthbar.FillAmount -= damage / 100f;
        }

        if (health > 0f || isDead)
        {
            return;
        }

        isDead = true;
        VariantLookup.AddScore(this, Variant, Reward);
        GetComponent<MinimapItem>()?.Hide();
        Runtime!.Remove(SceneObject);
        MissionReports.UpdateSubObjective(Variant);
    }

    [Bindable]
    public void DisableText() => ShowupText?.SetActive(false);
}
