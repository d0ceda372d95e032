using System.Numerics;
using Morphstrike.Game.Cameras;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Player;

/// <summary>
/// The vehicle forms' controller on the player's root: the shark in both variants and, in Velmora,
/// the plane. It sits on the rig disabled while the robot walks; the robot's change of form enables
/// it, and its own change back to the robot disables it again. While enabled it runs the flight
/// model of <see cref="Flight"/> each physics step. Its sea-volume handlers react in every form, also
/// while it is disabled, once it has been enabled a first time.
/// </summary>
public abstract class PlaneController : Component
{
    public const string SeaTag = "seabound";
    public const float SeaFarClip = 350f;
    public const float AirFarClip = 50f;
    public const float SharkReturnDelay = 6f;
    public const float SharkBodiesBackDelay = 2f;
    public const float PlaneReturnDelay = 1.5f;
    public const float ChangeCapsuleDelay = 1f;
    public const float ReturnButtonDelay = 2f;
    public const string ReverseTrigger = "Rev";

    /// <summary>How far below the player's feet the shark's transformation object stands on the way back.</summary>
    public const float TransformerDrop = 0.8f;

    /// <summary>The robot-and-shark transformation object; its children 0 and 1 are its two visible bodies.</summary>
    public SceneObject? transformer;

    /// <summary>Starts the change from shark to robot.</summary>
    public SceneObject? robotBtn;

    /// <summary>The robot-mode button of the vehicle controls; hidden while the shark is in the sea.</summary>
    public SceneObject? robotModeBtn;

    /// <summary>The shark's control group.</summary>
    public SceneObject? planeControlles;

    public SceneObject? robotControlles;

    /// <summary>Every control group hidden while a change runs.</summary>
    public SceneObject[] disableControlles = Array.Empty<SceneObject>();

    public SceneObject? fireButton;

    public SceneObject? missileButton;

    /// <summary>The throttle of the vehicle controls; bound to <see cref="PlaneForward"/>.</summary>
    public Slider? planeSlider;

    /// <summary>The under-water screen overlay.</summary>
    public SceneObject? waterImage;

    public SceneObject? waterBubbles;

    public Transform? mainCam;

    public RotateCam? camScript;

    public AudioClip? transformationsound;

    /// <summary>The swim or engine loop, playing while this component is enabled.</summary>
    public AudioSource? flyAudio;

    /// <summary>The model part that banks while steering.</summary>
    public Transform? planeBody;

    /// <summary>Yaw per physics step while steering, degrees.</summary>
    public float rotationSpeedH = 1f;

    /// <summary>Pitch per physics step while climbing or diving, degrees.</summary>
    public float rotationSpeedV = 1f;

    public float moveSpeed = 500f;

    public float tiltBackSpeed = 5f;

    /// <summary>Bank of the model per half-step while steering, degrees.</summary>
    public float tiltSpeedMesh = 5f;

    public float tiltBackSpeedMesh = 5f;

    /// <summary>Layers the aiming ray can hit: the default layer and the ground and targets.</summary>
    public int layerMask = Combat.LevelLayers.AimMask;

    /// <summary>The two guns: particle emitters with a bullet script; element 0 also carries the gun sound.</summary>
    public SceneObject[] bullets = Array.Empty<SceneObject>();

    public SceneObject? crossHair;

    /// <summary>Plays while the missile button is held; the vehicle forms launch no missiles.</summary>
    public AudioSource? fireAudio;

    [NotAuthored]
    public float forwardInput;

    [NotAuthored]
    public float h;

    [NotAuthored]
    public float v;

    [NotAuthored]
    public bool airShooting;

    [NotAuthored]
    public RaycastHit hit;

    /// <summary>Busy flag of the vehicle form, the twin of <see cref="PlayerController.transforming"/>; cleared only when this component is enabled again.</summary>
    [NotAuthored]
    public bool transforming;

    [NotAuthored]
    public ThirdPersonUserControl? tpu;

    [NotAuthored]
    public ThirdPersonCharacter? tpc;

    [NotAuthored]
    public PlayerController? playerController;

    [NotAuthored]
    public Animator? anime;

    [NotAuthored]
    public Rigidbody? rb;

    [NotAuthored]
    public CapsuleCollider? capsuleCollider;

    [NotAuthored]
    public AudioSource? myAudio;

    private readonly Flight _flight;

    protected PlaneController() => _flight = new Flight(this);

    public abstract GameVariant Variant { get; }

    /// <summary>Velmora's plane rolls on while steering; every other vehicle's bank is held by the clamp.</summary>
    protected internal virtual bool BanksFreely => false;

    /// <summary>The player's model child by index: 0 robot, 1 shark, 2 plane.</summary>
    protected SceneObject? Model(int index) => index < SceneObject.ChildCount ? SceneObject.GetChild(index) : null;

    /// <summary>Entering a vehicle form: the form is free to act, its controls are up and its loop sounds; the walking fire button goes.</summary>
    protected override void OnEnabled()
    {
        tpu = GetComponent<ThirdPersonUserControl>();
        tpc = GetComponent<ThirdPersonCharacter>();
        playerController = GetComponent<PlayerController>();
        anime = GetComponent<Animator>();
        rb = GetComponent<Rigidbody>();
        capsuleCollider = GetComponent<CapsuleCollider>();
        myAudio = GetComponent<AudioSource>();
        transforming = false;
        SetAll(disableControlles, true);
        if (fireButton?.GetComponent<Image>() is { } image)
        {
            image.Enabled = false;
        }

        flyAudio?.Play();
        fireButton?.SetActive(false);
    }

    protected override void OnDisabled() => flyAudio?.Stop();

    /// <summary>The throttle, from the vehicle controls' slider.</summary>
    [Bindable]
    public void PlaneForward(float inputValue) => forwardInput = inputValue;

    /// <summary>A pitch read back in 0..360 as a signed angle: 350 is −10.</summary>
    public static float ClampAngle(float angle)
    {
        var a = MathF.Abs(angle);
        return a > 270f ? a - 360f : a;
    }

    /// <summary>The first gun's damage from the saved gun level; level 0 keeps the authored damage. No code calls it; a scene may bind it.</summary>
    [Bindable]
    public void SetFireValue() => _flight.SetFireValue();

    /// <summary>The change from shark to robot: the transformation plays backwards under the orbit camera and the robot is back at 6 s.</summary>
    [Bindable]
    public void RobotTransform()
    {
        if (transforming)
        {
            return;
        }

        myAudio?.PlayOneShot(transformationsound);
        camScript?.StartRotation();
        transforming = true;
        SetAll(disableControlles, false);
        HideFireButtons();
        Model(1)?.SetActive(false);
        SetBodies(false);
        if (transformer is not null)
        {
            transformer.Transform.Position = Transform.Position - new Vector3(0f, TransformerDrop, 0f);
            transformer.Transform.Rotation = Transform.Rotation;
            transformer.SetActive(true);
            transformer.GetComponent<Animator>()?.SetTrigger(ReverseTrigger);
        }

        Freeze();
        Schedule(nameof(EnableBody), SharkBodiesBackDelay);
        Schedule(nameof(ActuallTransform), SharkReturnDelay);
    }

    /// <summary>Shows the bodies of the shark's transformation object again.</summary>
    public void EnableBody() => SetBodies(true);

    /// <summary>Entering the robot form: the robot's components, model, controls and camera are back, and it stands level.</summary>
    public void ActuallTransform()
    {
        transformer?.SetActive(false);
        SetEnabled(tpc, true);
        SetEnabled(tpu, true);
        SetEnabled(playerController, true);
        Model(0)?.SetActive(true);
        SetEnabled(anime, true);
        robotBtn?.SetActive(false);
        playerController?.EnablePlaneButton();
        planeControlles?.SetActive(false);
        HideVehicleControls();
        if (rb is not null)
        {
            rb.interpolate = true;
        }

        if (capsuleCollider is not null)
        {
            capsuleCollider.direction = 1;
        }

        robotControlles?.SetActive(true);
        playerController?.crossHair?.SetActive(false);
        ReturnMeleeButtons();
        var cam = mainCam?.SceneObject;
        SetEnabled(cam?.GetComponent<CameraSmoothFollow>(), false);
        SetEnabled(cam?.GetComponent<SmoothFollow>(), true);
        Transform.Rotation = Rotation.Euler(0f, Transform.EulerAngles.Y, 0f);
        Enabled = false;
        AfterLeavingVehicle();
        Schedule(nameof(ChangeCapsule), ChangeCapsuleDelay);
    }

    /// <summary>
    /// The change into the vehicle hid kick and punch; the robot gets them back with the rest of its
    /// controls, or it would walk on without them until its next aim session.
    /// </summary>
    private void ReturnMeleeButtons()
    {
        playerController?.kickBtn?.SetActive(true);
        playerController?.punchBtn?.SetActive(true);
    }

    /// <summary>A second after the robot is back, its body falls and moves under physics again.</summary>
    public void ChangeCapsule()
    {
        if (rb is not null)
        {
            rb.useGravity = true;
            rb.isKinematic = false;
        }
    }

    /// <summary>The shark's return button, two seconds after the change.</summary>
    public void Enable() => robotBtn?.SetActive(true);

    /// <summary>A death while the change back runs leaves the player as it is: the robot never comes back.</summary>
    public void CancelPendingChange() => CancelScheduled(nameof(ActuallTransform));

    /// <summary>Each physics step: the crosshair and the guns follow the point under the screen centre, then the flight step runs.</summary>
    protected override void OnPhysicsStep()
    {
        if (Runtime is not { } runtime)
        {
            return;
        }

        _flight.Aim(runtime);
        MUpdate();
    }

    /// <summary>The flight step: guns, steering and bank, pitch, thrust. Nothing runs while a change is under way.</summary>
    public void MUpdate() => _flight.Step();

    /// <summary>The missile button only sounds in the vehicle forms.</summary>
    protected override void OnFrame() => _flight.MissileSound();

    protected override void OnTriggerStaying(Collider other)
    {
        if (!other.SceneObject.CompareTag(SeaTag) || rb is null)
        {
            return;
        }

        Runtime!.Log.Info("in");
        SetFarClip(SeaFarClip);
        waterBubbles?.SetActive(true);
        waterImage?.SetActive(true);
        if (Model(1) is { ActiveSelf: true })
        {
            robotModeBtn?.SetActive(false);
        }
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (!other.SceneObject.CompareTag(SeaTag) || rb is null)
        {
            return;
        }

        SetFarClip(AirFarClip);
        waterBubbles?.SetActive(false);
        waterImage?.SetActive(false);
        if (Model(1) is { ActiveSelf: true })
        {
            robotModeBtn?.SetActive(true);
        }

        Runtime!.Log.Info("out");
    }

    /// <summary>The variant's own steps at the end of entering the robot form.</summary>
    protected virtual void HideVehicleControls()
    {
    }

    protected virtual void AfterLeavingVehicle()
    {
    }

    /// <summary>Thrust particles and jet sound, where the variant has them.</summary>
    protected internal virtual void ShowThrust(bool thrusting, float throttle)
    {
    }

    /// <summary>Steps 3 and 4 of both changes back: no shooting while the change runs, and no held fire after it.</summary>
    protected void HideFireButtons()
    {
        foreach (var button in new[] { fireButton, missileButton })
        {
            button?.SetActive(false);
            button?.GetComponent<Button>()?.Release();
        }
    }

    /// <summary>The throttle goes to 0, the change sounds, and the body stands still until <see cref="ChangeCapsule"/>.</summary>
    protected void Freeze()
    {
        if (planeSlider is not null)
        {
            planeSlider.Value = 0f;
        }

        myAudio?.Play();
        if (rb is not null)
        {
            rb.isKinematic = true;
        }
    }

    protected static void SetAll(SceneObject[] objects, bool shown)
    {
        foreach (var o in objects)
        {
            o?.SetActive(shown);
        }
    }

    private void SetBodies(bool shown)
    {
        if (transformer is null)
        {
            return;
        }

        for (var i = 0; i < 2 && i < transformer.ChildCount; i++)
        {
            transformer.GetChild(i).SetActive(shown);
        }
    }

    private void SetFarClip(float distance)
    {
        if (mainCam?.SceneObject.GetComponent<Camera>() is { } camera)
        {
            camera.farClipDistance = distance;
        }
    }

    private static void SetEnabled(Component? component, bool enabled)
    {
        if (component is not null)
        {
            component.Enabled = enabled;
        }
    }
}
