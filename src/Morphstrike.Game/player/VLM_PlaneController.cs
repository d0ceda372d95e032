using Morphstrike.Game.Progress;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Player;

/// <summary>
/// The Velmora vehicle controller: the shark and the plane. The plane has its own transformation
/// object, return button and control group, rolls on without the bank clamp, and shows thrust
/// particles and a jet sound that follows the throttle.
/// </summary>
public sealed class VLM_PlaneController : PlaneController
{
    /// <summary>The plane's transformation object.</summary>
    public SceneObject? planeTransformer;

    /// <summary>Where <see cref="planeTransformer"/> is placed.</summary>
    public SceneObject? transAnimPosition;

    /// <summary>Starts the change from plane to robot.</summary>
    public SceneObject? planeToRobotBtn;

    /// <summary>The plane's control group.</summary>
    public SceneObject? AirPlaneControlles;

    public SceneObject? particlesEffectPlane;

    public AudioSource? jetSource;

    /// <summary>True while the vehicle is the plane.</summary>
    [NotAuthored]
    public bool isAirPlaneMode;

    public override GameVariant Variant => GameVariant.VLM;

    protected internal override bool BanksFreely => isAirPlaneMode;

    /// <summary>Non-zero schedules the plane's return button, zero the shark's, two seconds on.</summary>
    public void EnableRobotButton(int i) => Schedule(i != 0 ? nameof(EnablePlane) : nameof(Enable), ReturnButtonDelay);

    /// <summary>The plane's return button.</summary>
    public void EnablePlane() => planeToRobotBtn?.SetActive(true);

    /// <summary>Sets the model part that banks; no code calls it, a scene may bind it.</summary>
    [Bindable]
    public void ChangePlaneBody(SceneObject target) => planeBody = target?.Transform;

    /// <summary>The change from plane to robot: short, without the orbit camera; the robot is back at 1.5 s.</summary>
    [Bindable]
    public void RobotTransformPlane()
    {
        if (transforming)
        {
            return;
        }

        myAudio?.PlayOneShot(transformationsound);
        transforming = true;
        SetAll(disableControlles, false);
        HideFireButtons();
        Model(2)?.SetActive(false);
        if (planeTransformer is not null)
        {
            if (transAnimPosition is not null)
            {
                planeTransformer.Transform.Position = transAnimPosition.Transform.Position;
            }

            planeTransformer.Transform.Rotation = Transform.Rotation;
            planeTransformer.SetActive(true);
            planeTransformer.GetComponent<Animator>()?.SetTrigger(ReverseTrigger);
        }

        Freeze();
        Schedule(nameof(EnableBody), PlaneReturnDelay);
        Schedule(nameof(ActuallTransform), PlaneReturnDelay);
    }

    protected override void HideVehicleControls() => AirPlaneControlles?.SetActive(false);

    protected override void AfterLeavingVehicle() => planeTransformer?.SetActive(false);

    protected internal override void ShowThrust(bool thrusting, float throttle)
    {
        particlesEffectPlane?.SetActive(thrusting);
        if (jetSource is not null)
        {
            jetSource.pitch = throttle;
        }
    }
}
