using System.Numerics;
using Morphstrike.Game.Cameras;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Player;

/// <summary>
/// Aim mode of the robot: the toggle runs the steps of <see cref="AimModeSteps"/> and hands the camera
/// between the follow and the touch look; while aiming, the camera drifts back to its anchor, the robot
/// faces where it looks, the upper body takes its pitch and the crosshair marks the point under the
/// screen centre.
/// </summary>
internal sealed class AimMode
{
    private readonly PlayerController _owner;
    private readonly PlayerCamera _camera;
    private readonly GunRig _guns;

    public AimMode(PlayerController owner, PlayerCamera camera, GunRig guns)
    {
        _owner = owner;
        _camera = camera;
        _guns = guns;
    }

    public void Toggle()
    {
        if (_owner.transforming)
        {
            return;
        }

        _owner.gunLocked?.Play();
        if (_owner.shootingMode)
        {
            Leave();
        }
        else
        {
            Enter();
        }
    }

    /// <summary>Runs one list of steps for the gun the robot carries.</summary>
    public void Run(IReadOnlyList<ControlStep> steps)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step.AppliesTo(_owner.currentGun))
            {
                Show(step.Control, step.Shown);
            }
        }
    }

    /// <summary>Each frame in aim mode, after the gun has fired.</summary>
    public void Frame(float deltaTime)
    {
        _guns.FollowBarrel();
        _camera.DriftToAnchor(deltaTime * _owner.camShakeBackSpeed);
        FaceTheCamera();
    }

    /// <summary>The robot faces where the camera looks, and the dummy carries the camera's pitch to the upper body.</summary>
    public void FaceTheCamera()
    {
        if (_owner.mainCam is not { } cam)
        {
            return;
        }

        var look = cam.EulerAngles;
        var level = Rotation.Euler(0f, look.Y, 0f);
        if (_owner.rb is { IsActiveAndEnabled: true } body)
        {
            body.MoveRotation(level);
        }

        _owner.Transform.Rotation = level;
        if (_owner.dumyUperRotation is { } dummy)
        {
            var own = dummy.LocalEulerAngles;
            dummy.LocalEulerAngles = new Vector3(look.X, own.Y, own.Z);
        }
    }

    /// <summary>The aim ray from the camera: the crosshair goes to its point and the gun turns to it.</summary>
    public void PhysicsStep(Runtime runtime)
    {
        if (_owner.mainCam is not { } cam)
        {
            return;
        }

        if (!PhysicsWorld.For(runtime).Raycast(cam.Position, cam.Forward, PlayerController.AimRayLength, _owner.layerMask, out var hit))
        {
            return;
        }

        PlaceCrossHair(runtime, hit.Point);
        _guns.TurnTo(hit.Point, cam.Forward, hit.SceneObject.Name == PlayerController.PlayerSensorName);
    }

    /// <summary>Overrides the animated pose of the upper body and the gun arm.</summary>
    public void PoseUpperBody()
    {
        if (_owner.playerUperBody is { } body)
        {
            var r = _owner.uperBodyRotation;
            _owner.uperBodyRotation = new Vector3(r.X, r.Y, _owner.dumyUperRotation?.LocalEulerAngles.X ?? 0f);
            body.LocalEulerAngles = _owner.uperBodyRotation;
        }

        if (_owner.playerUperArm is { } arm)
        {
            arm.LocalEulerAngles = _owner.uperArmRotation;
        }
    }

    private void Enter()
    {
        _owner.shootingMode = true;
        _owner.CancelScheduled(nameof(PlayerController.Enable));
        if (_owner.tpu is { } tpu)
        {
            tpu.takeHorizontalInput = false;
        }

        _camera.Hand<SmoothFollow, SmoothMouseLook>();
        _camera.SnapToAnchor();
        _owner.anime?.SetBool(PlayerController.ForwardAimParameter, true);
        Run(AimModeSteps.Enter);
        SetToggleSprite(_owner.overRideSprite);
    }

    private void Leave()
    {
        _owner.shootingMode = false;
        if (_owner.tpu is { } tpu)
        {
            tpu.takeHorizontalInput = true;
        }

        _camera.Hand<SmoothMouseLook, SmoothFollow>();
        _owner.anime?.SetBool(PlayerController.ForwardAimParameter, false);
        Run(AimModeSteps.Leave);
        SetToggleSprite(null);
        ReleaseFireButtons();
        if (_owner.crossHair?.GetComponent<UIRect>() is { } crossRect)
        {
            crossRect.anchoredPosition = Vector2.Zero;
        }

        if (_owner.dumyUperRotation is { } dummy)
        {
            dummy.LocalEulerAngles = Vector3.Zero;
        }

        _guns.PointStraightAhead();
    }

    /// <summary>The object a step shows or hides; the form buttons are the variant's own and have none.</summary>
    public SceneObject? ObjectOf(RobotControl control) => control switch
    {
        RobotControl.TouchPanel => _owner.touchPannal,
        RobotControl.CrossHair => _owner.crossHair,
        RobotControl.KickButton => _owner.kickBtn,
        RobotControl.PunchButton => _owner.punchBtn,
        RobotControl.StompButton => _owner.stompButton,
        RobotControl.FireButton => _owner.fireButton,
        RobotControl.MissileButton => _owner.missileButton,
        RobotControl.GunModel => _guns.Model(_owner.currentGun),
        _ => null,
    };

    private void Show(RobotControl control, bool shown)
    {
        if (control == RobotControl.FormButtons)
        {
            _owner.SetFormButtons(shown);
            return;
        }

        ObjectOf(control)?.SetActive(shown);
    }

    /// <summary>A finger still on a fire control must not keep it held once the control is hidden.</summary>
    private void ReleaseFireButtons()
    {
        _owner.fireButton?.GetComponent<Button>()?.Release();
        _owner.missileButton?.GetComponent<Button>()?.Release();
        if (_owner.touchPannal is { } panel)
        {
            foreach (var button in panel.GetComponentsInChildren<Button>())
            {
                button.Release();
            }
        }
    }

    private void SetToggleSprite(Sprite? sprite)
    {
        if (_owner.fireModeBtn?.GetComponent<Image>() is { } image)
        {
            image.OverrideSprite = sprite;
        }
    }

    private void PlaceCrossHair(Runtime runtime, Vector3 point)
    {
        if (_owner.crossHair is not { } crossHair || crossHair.GetComponent<UIRect>() is not { } rect || _camera.View is not { } view || runtime.GetSystem<UISystem>() is not { } ui)
        {
            return;
        }

        var screen = view.WorldToScreenPoint(point, ui.ScreenWidth, ui.ScreenHeight);
        if (!screen.InFront || crossHair.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }

        var centre = new Vector2(ui.ScreenWidth, ui.ScreenHeight) / 2f;
        rect.anchoredPosition = ui.ScreenToCanvas(canvas, screen.Position - centre);
    }
}
