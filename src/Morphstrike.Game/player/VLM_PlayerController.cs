using System.Numerics;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Player;

/// <summary>
/// The Velmora robot: its punch throws bombs from its spawn points instead of striking, its stomp
/// roars at once, its area attack also hurts civilians, and it has a plane button beside the shark's.
/// </summary>
public sealed class VLM_PlayerController : PlayerController
{
    /// <summary>The explosive the punch throws.</summary>
    public SceneObject? bomb;

    /// <summary>Where the bombs appear, in order.</summary>
    public SceneObject[] bombSpwaner = Array.Empty<SceneObject>();

    /// <summary>The robot-to-plane button; shown and hidden with the shark button.</summary>
    public SceneObject? planeOnlyBtn;

    /// <summary>The plane's transformation object.</summary>
    public SceneObject? planeTransformer;

    /// <summary>Where <see cref="planeTransformer"/> is placed.</summary>
    public SceneObject? transAnimPosition;

    /// <summary>The plane form's control group.</summary>
    public SceneObject? UIplaneControlles;

    /// <summary>True when the vehicle form being entered is the plane.</summary>
    [NotAuthored]
    public bool isAirPlaneMode;

    public override GameVariant Variant => GameVariant.VLM;

    private VLM_PlaneController? Vehicle => planeController as VLM_PlaneController;

    /// <summary>Robot to shark, from the shark button.</summary>
    [Bindable]
    public void SharkTransform()
    {
        if (transforming)
        {
            return;
        }

        SetAirPlaneMode(false);
        AnnounceChange();
        BeginChange(transformer, Transform.Position - new Vector3(0f, FormChange.TransformerDrop, 0f), rotationFirst: true);
        Schedule(nameof(ActuallTransform), FormChange.SharkDelay);
    }

    /// <summary>Robot to plane, from the plane button: quick, with no sound of its own and no orbit camera.</summary>
    [Bindable]
    public void AirplaneTransform()
    {
        if (transforming)
        {
            return;
        }

        SetAirPlaneMode(true);
        if (Vehicle is { } vehicle)
        {
            vehicle.planeBody = Model(2)?.Transform;
        }

        BeginChange(planeTransformer, transAnimPosition?.Transform.Position ?? Transform.Position, rotationFirst: true);
        Schedule(nameof(ActuallTransform), FormChange.PlaneDelay);
    }

    /// <summary>Nothing to bring back: the change never hid the shark button.</summary>
    public override void Enable()
    {
    }

    protected internal override void ShowVehicle()
    {
        if (isAirPlaneMode)
        {
            UIplaneControlles?.SetActive(true);
            Model(2)?.SetActive(true);
            planeTransformer?.SetActive(false);
        }
        else
        {
            transformer?.SetActive(false);
            Model(1)?.SetActive(true);
            planeControlles?.SetActive(true);
        }
    }

    protected internal override void ScheduleReturnButton() => Vehicle?.EnableRobotButton(isAirPlaneMode ? 1 : 0);

    public override void PunchEffect()
    {
        foreach (var point in bombSpwaner)
        {
            SpawnBomb(point);
        }
    }

    /// <summary>One bomb at the first spawn point; nothing in the code calls it, a scene may bind it.</summary>
    [Bindable]
    public void BlastBomb()
    {
        if (bombSpwaner.Length > 0)
        {
            SpawnBomb(bombSpwaner[0]);
        }
    }

    protected internal override void OnStompStarted() => myAudio?.PlayOneShot(stompSound);

    protected internal override void ShowStompEffects() => stompParticles?.SetActive(true);

    protected internal override void SetFormButtons(bool shown)
    {
        planeBtn?.SetActive(shown);
        planeOnlyBtn?.SetActive(shown);
    }

    protected internal override void DamageOther(SceneObject obj)
    {
        if (obj.CompareTag(Tags.Civilian))
        {
            VariantLookup.On<CiviliansAI>(obj, Variant)?.GetDamage();
            return;
        }

        base.DamageOther(obj);
    }

    private void SetAirPlaneMode(bool plane)
    {
        isAirPlaneMode = plane;
        if (Vehicle is { } vehicle)
        {
            vehicle.isAirPlaneMode = plane;
        }
    }

    private void SpawnBomb(SceneObject? point)
    {
        if (bomb is not null && point is { IsRemoved: false } && Runtime is { } runtime)
        {
            runtime.Spawn(bomb, point.Transform.Position, point.Transform.Rotation);
        }
    }
}
