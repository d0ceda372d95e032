using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Minimap;

namespace Morphstrike.Game.Combat;

/// <summary>
/// A destructible car, on the object just below the car's root. When its health runs out it blows
/// up once: explosion, wreck material, loose parts, its root out of the objective group at once, the
/// reward (not for scenery cars) and the mission re-check. The wreck stays visible for 1.6 s.
/// </summary>
public abstract class CarDamage : Component, IVariantComponent
{
    public const int Reward = 100;
    public const float BlastSeconds = 2f;
    public const float WreckSeconds = 1.6f;
    public const float TextSeconds = 1.2f;

    public SceneObject? ShowupText;

    public float health = 20f;

    public SceneObject? blast;

    public List<MeshRenderer> carMesh = new();

    public Material? destoryedMaterial;

    /// <summary>A scenery car: destroying it pays nothing and shows no text.</summary>
    public bool forEnvironment;

    [NotAuthored]
    public List<BoxCollider> bxc = new();

    [NotAuthored]
    public List<Rigidbody> rb = new();

    [NotAuthored]
    public bool dead;

    public abstract GameVariant Variant { get; }

    public void ReduceCarHealth(float damage)
    {
        health -= damage;
        if (health > 0f || dead)
        {
            return;
        }

        dead = true;
        var runtime = Runtime!;
        SceneObject? copy = null;
        if (blast is not null)
        {
            copy = runtime.Spawn(blast, Transform.Position, Transform.Rotation);
        }

        SceneObject.GetComponentInParent<MinimapItem>()?.Hide();
        runtime.Remove(copy, BlastSeconds);
        GetComponent<LegacyAnimation>()?.Play();
        ChangeTexture();
        SceneObject.Parent?.Detach();
        if (SceneObject.CompareTag(Tags.Enemy))
        {
            MissionReports.UpdateSubObjective(Variant);
        }

        if (!forEnvironment)
        {
            VariantLookup.AddScore(this, Variant, Reward);
            ShowupText?.SetActive(true);
        }

        Schedule(nameof(DisableText), TextSeconds);
        MissionReports.UpdateSubObjective(Variant);
    }

    public void ChangeTexture()
    {
        foreach (var collider in bxc)
        {
            collider.Enabled = true;
        }

        foreach (var body in rb)
        {
            body.isKinematic = false;
        }

        foreach (var renderer in carMesh)
        {
            renderer.material = destoryedMaterial;
        }

        Runtime!.Remove(SceneObject, WreckSeconds);
    }

    public void DisableText() => ShowupText?.SetActive(false);

    [Bindable]
    public void TimeSet() => Runtime!.Clock.TimeScale = 1f;

    protected override void OnFirstFrame()
    {
        bxc = SceneObject.GetComponentsInChildren<BoxCollider>();
        rb = SceneObject.GetComponentsInChildren<Rigidbody>();
    }
}
