using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Minimap;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Enemies;

/// <summary>
/// A dragon's health. The bar loses one hundredth per point of damage whatever the starting health.
/// The death steps run once, even for two killing hits in one frame: its explosion where it dies
/// (gone 2 s later), 100 coins, off the map, gone at the end of the frame, and the mission re-check.
/// </summary>
public abstract class DragonHealth : Component, IVariantComponent
{
    public const int Reward = 100;

    /// <summary>Seconds the spawned explosion lives.</summary>
    public const float BlastSeconds = 2f;

    public float health = 100f;

    public Image? healthbar;

    public SceneObject? ShowupText;

    /// <summary>The explosion shown where the dragon dies.</summary>
    public SceneObject? blast;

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
        var runtime = Runtime!;
        if (blast is not null)
        {
            runtime.Remove(runtime.Spawn(blast, Transform.Position, Transform.Rotation), BlastSeconds);
        }

        VariantLookup.AddScore(this, Variant, Reward);
        GetComponent<MinimapItem>()?.Hide();
        runtime.Remove(SceneObject);
        MissionReports.UpdateSubObjective(Variant);
    }

    [Bindable]
    public void DisableText() => ShowupText?.SetActive(false);
}
