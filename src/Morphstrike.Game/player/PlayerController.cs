using System.Numerics;
using Morphstrike.Game.Cameras;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Player;

/// <summary>
/// The robot form's controller on the player's root. It carries the authored fields and the operations
/// that buttons, animation events and delayed calls name, and hands the work to its collaborators:
/// <see cref="RobotMelee"/> (kick, punch, stomp and their area attack), <see cref="GunRig"/> (gun
/// set-up, bullets and missiles), <see cref="AimMode"/> (the aim toggle and aiming) and
/// <see cref="PlayerCamera"/> (which of the main camera's rigs drives the view). What a mode shows and
/// hides is a list of <see cref="ControlStep"/>s; the form buttons are the variant's own. One busy flag,
/// <see cref="transforming"/>, keeps melee moves, the aim toggle and changes of form from overlapping.
/// </summary>
public abstract class PlayerController : Component
{
    public const float MeleeDamage = 150f;
    public const float MeleeRange = 2.5f;
    public const float StompRange = 4f;
    public const float PushStrength = 250f;
    public const float PushUpwardsModifier = 3f;
    public const float KickDamageDelay = 0.25f;
    public const float StopKickDelay = 1.6f;
    public const float StopPunchDelay = 1.5f;
    public const float UnStompDelay = 0.8f;
    public const float DelayParticlesDelay = 0.5f;
    public const float TrafficParkDelay = 1f;
    public const float AimRayLength = 1000f;

    /// <summary>An aim point further than this off the camera's forward would turn the gun backwards.</summary>
    public const float MaxAimAngle = 80f;

    /// <summary>The name of the player's own sensor volume, which the aim must never lock onto.</summary>
    public const string PlayerSensorName = "Player Sensor";

    public const string ForwardAimParameter = "Aim";
    public const string ShootParameter = "Shoot";
    public const string KickTrigger = "kick";
    public const string PunchTrigger = "Punch";
    public const string StompTrigger = "Stomp";

    public Transform? mainCam;

    public SceneObject? kickBtn;

    public SceneObject? punchBtn;

    public SceneObject? stompButton;

    /// <summary>Every control group that <see cref="DisableAllControlles"/> hides and <see cref="EnableAllControlles"/> shows.</summary>
    public SceneObject[] disableControlles = Array.Empty<SceneObject>();

    public SceneObject? KickEffect;

    public SceneObject? punchEffect;

    public SceneObject? stompObj;

    public SceneObject? stompParticles;

    public AudioClip? kickSound;

    public AudioClip? punchSound;

    public AudioClip? stompSound;

    public AudioClip? leftFootStep;

    public AudioClip? rightFootStep;

    /// <summary>The robot's body; foot steps sound only while it is shown.</summary>
    public SceneObject? roboPlayer;

    [NotAuthored]
    public ThirdPersonUserControl? tpu;

    [NotAuthored]
    public ThirdPersonCharacter? tpc;

    [NotAuthored]
    public PlaneController? planeController;

    [NotAuthored]
    public Rigidbody? rb;

    [NotAuthored]
    public CapsuleCollider? capsuleCollider;

    [NotAuthored]
    public Animator? anime;

    [NotAuthored]
    public AudioSource? myAudio;

    /// <summary>True while a melee move or a change of form runs; such moves are refused meanwhile.</summary>
    [NotAuthored]
    public bool transforming;

    /// <summary>Parent of the gun models: child n is gun n, with its muzzle flash as child 0 and its barrel end as child 1.</summary>
    public SceneObject? gunMesh;

    /// <summary>Bullet emitters: element 0 for gun 0, element 1 for guns 1 and 2.</summary>
    public SceneObject[] bullets = Array.Empty<SceneObject>();

    public SceneObject? missile;

    /// <summary>Particles per second of the bullet stream.</summary>
    public float fireRate = 5f;

    /// <summary>Step of the gunfire sound and shake, seconds.</summary>
    public float fireRateSound = 0.2f;

    /// <summary>Missile step, seconds.</summary>
    public float missileRate = 2f;

    /// <summary>How fast the aim camera returns to its anchor.</summary>
    public float camShakeBackSpeed;

    /// <summary>Layers the aiming ray can hit: the default layer and the ground and targets.</summary>
    public int layerMask = LevelLayers.AimMask;

    /// <summary>Element 1 is the over-the-shoulder anchor of the aim camera.</summary>
    public SceneObject[] camTargetObject = Array.Empty<SceneObject>();

    public SceneObject? touchPannal;

    public SceneObject? crossHair;

    public SceneObject? fireButton;

    public SceneObject? missileButton;

    /// <summary>The robot-to-shark button; aim mode hides it while aiming.</summary>
    public SceneObject? planeBtn;

    /// <summary>The aim toggle; its image shows <see cref="overRideSprite"/> while aiming.</summary>
    public Button? fireModeBtn;

    public Sprite? overRideSprite;

    /// <summary>Plays at each aim toggle.</summary>
    public AudioSource? gunLocked;

    public Transform? playerUperBody;

    public Transform? playerUperArm;

    /// <summary>Carries the camera's pitch over to the upper body.</summary>
    public Transform? dumyUperRotation;

    /// <summary>Aim pose of the upper body: x and y authored, z becomes the camera's pitch.</summary>
    public Vector3 uperBodyRotation;

    public Vector3 uperArmRotation;

    [NotAuthored]
    public int currentGun;

    [NotAuthored]
    public SceneObject? bulletSpawnPoint;

    [NotAuthored]
    public Transform? bulletGunPoint;

    [NotAuthored]
    public ParticleSystem? muzzle;

    [NotAuthored]
    public bool shootingMode;

    [NotAuthored]
    public bool groundShooting;

    [NotAuthored]
    public float nextFireTime;

    [NotAuthored]
    public float nextFireTimeSound;

    /// <summary>The robot-and-shark transformation object; its children 0 and 1 are its two visible bodies.</summary>
    public SceneObject? transformer;

    /// <summary>The robot form's control group.</summary>
    public SceneObject? robotControlles;

    /// <summary>The shark form's control group.</summary>
    public SceneObject? planeControlles;

    /// <summary>The orbit camera that shows a change of form.</summary>
    public RotateCam? camScript;

    /// <summary>Sounds once as a change of form starts.</summary>
    public AudioClip? tranformationsound;

    private readonly PlayerCamera _camera;
    private readonly RobotMelee _melee;
    private readonly GunRig _guns;
    private readonly AimMode _aim;
    private readonly FormChange _change;

    protected PlayerController()
    {
        _camera = new PlayerCamera(this);
        _melee = new RobotMelee(this, _camera);
        _guns = new GunRig(this, _camera);
        _aim = new AimMode(this, _camera, _guns);
        _change = new FormChange(this, _camera);
    }

    public abstract GameVariant Variant { get; }

    /// <summary>The gun set-up and its damage from the saved progress happen before the first frame.</summary>
    protected override void OnFirstFrame()
    {
        tpu = GetComponent<ThirdPersonUserControl>();
        tpc = GetComponent<ThirdPersonCharacter>();
        planeController = GetComponent<PlaneController>();
        rb = GetComponent<Rigidbody>();
        capsuleCollider = GetComponent<CapsuleCollider>();
        anime = GetComponent<Animator>();
        myAudio = GetComponent<AudioSource>();
        _guns.SetUp();
        _camera.SetUp();
        SetFireValue();
        _guns.KeepOwnMissilesOffTheRobot();
    }

    /// <summary>Entering the robot form (and every later return to it) starts with the robot free to act.</summary>
    protected override void OnEnabled()
    {
        transforming = false;
        EnableAllControlles();
    }

    [Bindable]
    public void Kick() => _melee.Kick();

    [Bindable]
    public void Punch() => _melee.Punch();

    [Bindable]
    public void Stomping() => _melee.Stomp();

    /// <summary>The blow of the punch, raised by the punch clip.</summary>
    [Bindable]
    public abstract void PunchEffect();

    /// <summary>The stomp's impact, raised by the stomp clip.</summary>
    [Bindable]
    public void StompHit() => _melee.StompHit();

    [Bindable]
    public void SoundStomp() => myAudio?.PlayOneShot(stompSound);

    [Bindable]
    public void LeftFoot() => _melee.FootStep(leftFootStep);

    [Bindable]
    public void RightFoot() => _melee.FootStep(rightFootStep);

    [Bindable]
    public void EnableAllControlles() => SetAll(disableControlles, true);

    [Bindable]
    public void DisableAllControlles() => SetAll(disableControlles, false);

    public void StopKick() => _melee.StopKick();

    public void StopPunch() => _melee.StopPunch();

    public void UnStomp() => _melee.UnStomp();

    public void DelayParticles() => stompParticles?.SetActive(false);

    /// <summary>The area attack of every melee move, around the robot with the given radius.</summary>
    public void GiveDamageOnEffects(float range) => _melee.AreaAttack(range);

    /// <summary>Aim mode on or off, from the aim toggle.</summary>
    [Bindable]
    public void GroundShootingMode() => _aim.Toggle();

    /// <summary>Bullet damage from the saved gun level; level 0 keeps the emitter's authored damage.</summary>
    public void SetFireValue() => _guns.SetFireValue();

    /// <summary>The robot faces where the camera looks, and the dummy carries the camera's pitch to the upper body.</summary>
    public void TouchSwipes() => _aim.FaceTheCamera();

    /// <summary>Entering the vehicle form that the change started: the robot's components, model and controls give way to the vehicle's.</summary>
    public void ActuallTransform() => _change.EnterVehicle();

    /// <summary>Schedules <see cref="Enable"/> on this controller, two seconds on; the vehicle's change back calls it.</summary>
    public void EnablePlaneButton() => Schedule(nameof(Enable), FormChange.FormButtonDelay);

    /// <summary>The form button's return after a change back; aim mode cancels it.</summary>
    public abstract void Enable();

    /// <summary>A death while a change runs leaves the player as it is: the vehicle never comes.</summary>
    public void CancelPendingChange() => CancelScheduled(nameof(ActuallTransform));

    /// <summary>Guns fire in and out of aim mode; which buttons are shown decides what the player can press.</summary>
    protected override void OnFrame()
    {
        var runtime = Runtime!;
        var input = runtime.Services.Get<VirtualInput>();
        var fireHeld = input?.GetButton(ButtonNames.FireBullets) ?? false;
        var missilePressed = input?.GetButtonDown(ButtonNames.FireMissile) ?? false;
        _guns.Frame(fireHeld, missilePressed, (float)runtime.Clock.Time);
        if (shootingMode)
        {
            _aim.Frame(runtime.Clock.DeltaTime);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (shootingMode && Runtime is { } runtime)
        {
            _aim.PhysicsStep(runtime);
        }
    }

    protected override void OnAfterFrame()
    {
        if (shootingMode)
        {
            _aim.PoseUpperBody();
        }
    }

    /// <summary>What the area attack does to a target that is neither a soldier nor the player.</summary>
    protected internal virtual void DamageOther(SceneObject obj) => _melee.DamageProp(obj);

    /// <summary>The stomp's start: Velmora's robot roars at once, Quorixan's waits for the clip.</summary>
    protected internal abstract void OnStompStarted();

    protected internal abstract void ShowStompEffects();

    /// <summary>Shows or hides the buttons that start a change of form.</summary>
    protected internal abstract void SetFormButtons(bool shown);

    /// <summary>Starts a change to a vehicle form: see <see cref="FormChange.Begin"/>.</summary>
    protected void BeginChange(SceneObject? changer, Vector3 at, bool rotationFirst) => _change.Begin(changer, at, rotationFirst);

    /// <summary>The change's sound and the orbit camera that shows it.</summary>
    protected void AnnounceChange() => _change.Announce();

    /// <summary>The variant's first step of entering a vehicle form.</summary>
    protected internal virtual void BeforeEnteringVehicle()
    {
    }

    /// <summary>The variant's model and control group of the vehicle form being entered.</summary>
    protected internal abstract void ShowVehicle();

    /// <summary>Has the vehicle controller schedule its return button.</summary>
    protected internal abstract void ScheduleReturnButton();

    /// <summary>The variant's step after the capsule has been turned.</summary>
    protected internal virtual void AfterCapsuleTurned()
    {
    }

    /// <summary>The player's model child by index: 0 robot, 1 shark, 2 plane.</summary>
    protected internal SceneObject? Model(int index) => index < SceneObject.ChildCount ? SceneObject.GetChild(index) : null;

    private static void SetAll(SceneObject[] objects, bool shown)
    {
        foreach (var o in objects)
        {
            o?.SetActive(shown);
        }
    }
}
