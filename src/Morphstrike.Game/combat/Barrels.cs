using Morphstrike.Game.Progress;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Combat;

/// <summary>
/// An explosive barrel: a blow-up lets its pieces fall loose, lights the fire inside and takes the
/// barrel away after 3 s. The mission re-check is asked for at 2.1 s, so that it runs (2 s later)
/// after the barrel has left its objective group. A barrel has no health and pays nothing.
/// </summary>
public abstract class Barrels : Component, IVariantComponent
{
    public const float RemoveSeconds = 3f;
    public const float ReportSeconds = 2.1f;

    public SceneObject? InsideFire;

    [NotAuthored]
    public List<Rigidbody> rb = new();

    public abstract GameVariant Variant { get; }

    public void Destroy()
    {
        foreach (var body in rb)
        {
            body.isKinematic = false;
        }

        var own = GetComponent<Rigidbody>();
        if (own is not null)
        {
            own.isKinematic = false;
        }

        if (InsideFire is not null)
        {
            InsideFire.SetActive(true);
            Runtime!.Remove(InsideFire, RemoveSeconds);
        }

        Runtime!.Remove(SceneObject, RemoveSeconds);
        Schedule(nameof(DelayUpdate), ReportSeconds);
    }

    public void DelayUpdate() => MissionReports.UpdateSubObjective(Variant);

    protected override void OnFirstFrame()
    {
        rb = SceneObject.GetComponentsInChildren<Rigidbody>();

        // The fire waits hidden until the blow-up; its buffers are made now, not in the middle of the fight.
        ParticleSystem.PrepareAll(InsideFire);
    }
}
