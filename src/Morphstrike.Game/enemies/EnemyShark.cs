using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Enemies;

/// <summary>
/// An enemy shark swimming an endless loop of waypoints at 1.5 units per second. Every "waypoint"
/// trigger it touches sends it on to the next point, so markers of different paths must not lie on
/// its route. Any missile kills it; it pays 100 once and is removed 1.5 s later, still swimming.
/// </summary>
public abstract class EnemyShark : Component, IVariantComponent
{
    public const float SwimSpeed = 1.5f;
    public const int Reward = 100;
    public const float TextSeconds = 1.3f;
    public const float RemoveSeconds = 1.5f;

    public SceneObject? path;

    public int startingPoint;

    public SceneObject? AddText;

    [NotAuthored]
    public List<SceneObject> points = new();

    [NotAuthored]
    public int counter;

    [NotAuthored]
    public SceneObject? target;

    [NotAuthored]
    public bool isDead;

    public abstract GameVariant Variant { get; }

    /// <summary>Whether the shark's map item goes at its death, rather than with its object 1.5 s later.</summary>
    protected abstract bool HidesMapItemAtDeath { get; }

    public void Death()
    {
        if (isDead)
        {
            return;
        }

        VariantLookup.AddScore(this, Variant, Reward);
        AddText?.SetActive(true);
        Schedule(nameof(DisableText), TextSeconds);
        isDead = true;
        if (HidesMapItemAtDeath)
        {
            GetComponent<Platform.Services.Minimap.MinimapItem>()?.Hide();
        }

        MissionReports.UpdateSubObjective(Variant);
        Runtime!.Remove(SceneObject, RemoveSeconds);
    }

    [Bindable]
    public void GetDamage() => Death();

    [Bindable]
    public void EndRun() => GetComponent<Animator>()?.SetBool("isRun", false);

    public void DisableText() => AddText?.SetActive(false);

    protected override void OnFirstFrame()
    {
        points = new List<SceneObject>();
        if (path is not null)
        {
            points.AddRange(path.Children);
        }

        counter = startingPoint;
        target = counter < points.Count ? points[counter] : null;
    }

    protected override void OnFrame()
    {
        if (target is null)
        {
            return;
        }

        Transform.LookAt(target.Transform.Position);
        Transform.Position += Transform.Forward * (SwimSpeed * Runtime!.Clock.DeltaTime);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Waypoint) || points.Count == 0)
        {
            return;
        }

        counter++;
        if (counter == points.Count)
        {
            counter = 0;
        }

        target = points[counter];
    }
}
