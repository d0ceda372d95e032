using System.Numerics;
using Morphstrike.Game.Cameras;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Player;

/// <summary>
/// The robot's side of a change of form: the controls go, the transformation object plays the change
/// where the robot stands, and when the controller's delayed call "ActuallTransform" fires the
/// robot's components, model, controls and camera give way to the vehicle's and the vehicle
/// controller takes over. The variant decides which vehicle and which of its buttons.
/// </summary>
internal sealed class FormChange
{
    public const float SharkDelay = 5.5f;
    public const float PlaneDelay = 1.4f;
    public const float FormButtonDelay = 2f;

    /// <summary>How far below the player's feet the shark's transformation object stands.</summary>
    public const float TransformerDrop = 1f;

    /// <summary>The vehicle's capsule lies along its length.</summary>
    public const int VehicleCapsuleDirection = 2;

    private readonly PlayerController _owner;
    private readonly PlayerCamera _camera;

    public FormChange(PlayerController owner, PlayerCamera camera)
    {
        _owner = owner;
        _camera = camera;
    }

    public void Announce()
    {
        _owner.myAudio?.PlayOneShot(_owner.tranformationsound);
        _owner.camScript?.StartRotation();
    }

    /// <summary>Busy, controls hidden, the transformation object shown at the player's heading, the robot's model hidden and its change sound playing.</summary>
    public void Begin(SceneObject? changer, Vector3 at, bool rotationFirst)
    {
        var o = _owner;
        o.transforming = true;
        o.DisableAllControlles();
        if (changer is not null)
        {
            changer.SetActive(true);
            if (rotationFirst)
            {
                changer.Transform.Rotation = o.Transform.Rotation;
                changer.Transform.Position = at;
            }
            else
            {
                changer.Transform.Position = at;
                changer.Transform.Rotation = o.Transform.Rotation;
            }
        }

        o.Model(0)?.SetActive(false);
        o.myAudio?.Play();
    }

    public void EnterVehicle()
    {
        var o = _owner;
        o.BeforeEnteringVehicle();
        o.transformer?.SetActive(false);
        SetEnabled(o.tpc, false);
        SetEnabled(o.tpu, false);
        SetEnabled(o.anime, false);
        SetEnabled(o.planeController, true);
        o.ShowVehicle();
        o.kickBtn?.SetActive(false);
        o.punchBtn?.SetActive(false);
        o.ScheduleReturnButton();
        o.robotControlles?.SetActive(false);
        if (o.rb is not null)
        {
            o.rb.interpolate = false;
        }

        if (o.capsuleCollider is not null)
        {
            o.capsuleCollider.direction = VehicleCapsuleDirection;
        }

        o.AfterCapsuleTurned();
        _camera.Hand<SmoothFollow, CameraSmoothFollow>();
        o.Enabled = false;
        if (o.rb is not null)
        {
            o.rb.useGravity = false;
        }

        o.EnableAllControlles();
    }

    private static void SetEnabled(Component? component, bool enabled)
    {
        if (component is not null)
        {
            component.Enabled = enabled;
        }
    }
}
