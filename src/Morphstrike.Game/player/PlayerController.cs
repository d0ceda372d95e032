using System.Collections;
using System.Numerics;
using Morphstrike.Game.Cameras;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Traffic;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.Timing;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Player;

/// <summary>
/// The robot form's controller on the player's root: the melee moves and their area attack, foot
/// steps, the switch for every control group, and ground shooting with its aim mode. One busy flag,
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

    /// <summary>The robot-to-shark button, shown and hidden with the form buttons by aim mode; the rigs leave it unset.</summary>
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

    private readonly List<Collider> _overlaps = new();
    private ParticleSystem? _stream;
    private AudioSource? _gunSound;
    private Camera? _camera;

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
        SetUpGun();
        SetFireValue();
        KeepOwnMissilesOffTheRobot();
    }

    /// <summary>Entering the robot form (and every later return to it) starts with the robot free to act.</summary>
    protected override void OnEnabled()
    {
        transforming = false;
        EnableAllControlles();
    }

    [Bindable]
    public void Kick()
    {
        if (transforming)
        {
            return;
        }

        myAudio?.PlayOneShot(kickSound);
        transforming = true;
        anime?.SetTrigger(KickTrigger);
        Schedule(nameof(StopKick), StopKickDelay);
        StartRoutine(KickDamage());
    }

    [Bindable]
    public void Punch()
    {
        if (transforming)
        {
            return;
        }

        myAudio?.PlayOneShot(punchSound);
        transforming = true;
        anime?.SetTrigger(PunchTrigger);
        Schedule(nameof(StopPunch), StopPunchDelay);
    }

    [Bindable]
    public void Stomping()
    {
        if (transforming)
        {
            return;
        }

        transforming = true;
        OnStompStarted();
        anime?.SetTrigger(StompTrigger);
    }

    /// <summary>The blow of the punch, raised by the punch clip.</summary>
    [Bindable]
    public abstract void PunchEffect();

    /// <summary>The stomp's impact, raised by the stomp clip.</summary>
    [Bindable]
    public void StompHit()
    {
        GiveDamageOnEffects(StompRange);
        ShowStompEffects();
        Schedule(nameof(UnStomp), UnStompDelay);
        Shake(0.2f, 0.4f);
    }

    [Bindable]
    public void SoundStomp() => myAudio?.PlayOneShot(stompSound);

    [Bindable]
    public void LeftFoot() => FootStep(leftFootStep);

    [Bindable]
    public void RightFoot() => FootStep(rightFootStep);

    [Bindable]
    public void EnableAllControlles() => SetAll(disableControlles, true);

    [Bindable]
    public void DisableAllControlles() => SetAll(disableControlles, false);

    public void StopKick()
    {
        KickEffect?.SetActive(false);
        transforming = false;
    }

    public void StopPunch()
    {
        punchEffect?.SetActive(false);
        transforming = false;
    }

    public void UnStomp()
    {
        transforming = false;
        stompObj?.SetActive(false);
        Schedule(nameof(DelayParticles), DelayParticlesDelay);
    }

    public void DelayParticles() => stompParticles?.SetActive(false);

    /// <summary>
    /// The area attack of every melee move: 150 to each target per collider in the sphere, and a push
    /// for every body there, the robot's own included; kinematic bodies are set loose first.
    /// </summary>
    public void GiveDamageOnEffects(float range)
    {
        if (Runtime is not { } runtime)
        {
            return;
        }

        var centre = Transform.Position;
        PhysicsWorld.For(runtime).OverlapSphere(centre, range, _overlaps);
        foreach (var collider in _overlaps)
        {
            var obj = collider.SceneObject;
            if (obj.IsRemoved)
            {
                continue;
            }

            var body = obj.GetComponent<Rigidbody>();
            if (obj.CompareTag(Tags.Enemy))
            {
                VariantLookup.On<EnemyShooter>(obj, Variant)?.ReduceEnemyHealth(MeleeDamage);
            }
            else if (!obj.CompareTag(Tags.Player))
            {
                DamageOther(obj);
            }

            if (body is not null)
            {
                body.isKinematic = false;
                body.AddExplosionForce(PushStrength, centre, range, PushUpwardsModifier);
            }
        }

        _overlaps.Clear();
    }

    /// <summary>Aim mode on or off, from the aim toggle.</summary>
    [Bindable]
    public void GroundShootingMode()
    {
        if (transforming)
        {
            return;
        }

        gunLocked?.Play();
        var camera = mainCam?.SceneObject;
        if (!shootingMode)
        {
            shootingMode = true;
            CancelScheduled("Enable");
            if (tpu is not null)
            {
                tpu.takeHorizontalInput = false;
            }

            SetEnabled<SmoothFollow>(camera, false);
            SetEnabled<SmoothMouseLook>(camera, true);
            if (mainCam is not null && Anchor is { } anchor)
            {
                mainCam.SetPositionAndRotation(anchor.Position, anchor.Rotation);
            }

            anime?.SetBool(ForwardAimParameter, true);
            touchPannal?.SetActive(true);
            kickBtn?.SetActive(false);
            punchBtn?.SetActive(false);
            crossHair?.SetActive(true);
            SetFormButtons(false);
            if (currentGun != 1)
            {
                missileButton?.SetActive(true);
            }

            stompButton?.SetActive(false);
            SetToggleSprite(overRideSprite);
            Gun(currentGun)?.SetActive(true);
            return;
        }

        shootingMode = false;
        if (tpu is not null)
        {
            tpu.takeHorizontalInput = true;
        }

        SetEnabled<SmoothMouseLook>(camera, false);
        SetEnabled<SmoothFollow>(camera, true);
        anime?.SetBool(ForwardAimParameter, false);
        touchPannal?.SetActive(false);
        crossHair?.SetActive(false);
        if (currentGun != 1)
        {
            fireButton?.SetActive(false);
        }

        missileButton?.SetActive(false);
        stompButton?.SetActive(true);
        SetToggleSprite(null);
        Gun(currentGun)?.SetActive(false);
        SetFormButtons(true);
        kickBtn?.SetActive(true);
        punchBtn?.SetActive(true);
        ReleaseFireButtons();
        if (crossHair?.GetComponent<UIRect>() is { } crossRect)
        {
            crossRect.anchoredPosition = Vector2.Zero;
        }

        if (dumyUperRotation is not null)
        {
            dumyUperRotation.LocalEulerAngles = Vector3.Zero;
        }

        if (bulletSpawnPoint is not null)
        {
            bulletSpawnPoint.Transform.LocalEulerAngles = Vector3.Zero;
        }
    }

    /// <summary>Bullet damage from the saved gun level; level 0 keeps the emitter's authored damage.</summary>
    public void SetFireValue()
    {
        var script = bulletSpawnPoint?.GetComponent<BulletScript>();
        var store = Runtime?.Services.Get<IProgressStore>();
        if (script is null || store is null)
        {
            return;
        }

        var level = new SavedProgress(store).GetInt(ProgressKeys.For(Variant).GunLevel);
        script.damage = level switch
        {
            1 => 5f,
            2 => 6f,
            3 => 8f,
            _ => script.damage,
        };
    }

    /// <summary>The robot faces where the camera looks, and the dummy carries the camera's pitch to the upper body.</summary>
    public void TouchSwipes()
    {
        if (mainCam is null)
        {
            return;
        }

        var look = mainCam.EulerAngles;
        var level = Rotation.Euler(0f, look.Y, 0f);
        if (rb is { IsActiveAndEnabled: true } body)
        {
            body.MoveRotation(level);
        }

        Transform.Rotation = level;
        if (dumyUperRotation is not null)
        {
            var own = dumyUperRotation.LocalEulerAngles;
            dumyUperRotation.LocalEulerAngles = new Vector3(look.X, own.Y, own.Z);
        }
    }

    protected override void OnFrame()
    {
        var runtime = Runtime!;
        var input = runtime.Services.Get<VirtualInput>();
        var fireHeld = input?.GetButton(ButtonNames.FireBullets) ?? false;
        if (fireHeld && !groundShooting)
        {
            groundShooting = true;
            anime?.SetBool(ShootParameter, true);
            _stream?.Play();
            muzzle?.Play();
        }
        else if (!fireHeld && groundShooting)
        {
            groundShooting = false;
            anime?.SetBool(ShootParameter, false);
            _stream?.Stop();
            muzzle?.Stop();
            if (bulletSpawnPoint is { ChildCount: > 0 })
            {
                bulletSpawnPoint.GetChild(0).Transform.LocalPosition = Vector3.Zero;
            }
        }

        var now = (float)runtime.Clock.Time;
        if (fireHeld && now > nextFireTimeSound + fireRateSound)
        {
            nextFireTimeSound = now;
            Shake(0.025f, 0.1f);
            _gunSound?.Play();
            nextFireTimeSound += fireRateSound;
        }

        if ((input?.GetButtonDown(ButtonNames.FireMissile) ?? false) && now > nextFireTime + missileRate)
        {
            nextFireTime = now;
            Shake(0.05f, 0.2f);
            if (missile is not null && bulletSpawnPoint is { IsRemoved: false } spawn)
            {
                runtime.Spawn(missile, spawn.Transform.Position, spawn.Transform.Rotation);
            }

            nextFireTime += missileRate;
        }

        if (!shootingMode)
        {
            return;
        }

        if (bulletSpawnPoint is not null && bulletGunPoint is not null)
        {
            bulletSpawnPoint.Transform.Position = bulletGunPoint.Position;
        }

        if (mainCam is not null && Anchor is { } anchor)
        {
            var t = runtime.Clock.DeltaTime * camShakeBackSpeed;
            var from = mainCam.Position;
            var to = anchor.Position;
            mainCam.Position = new Vector3(Mathx.Lerp(from.X, to.X, t), Mathx.Lerp(from.Y, to.Y, t), Mathx.Lerp(from.Z, to.Z, t));
        }

        TouchSwipes();
    }

    /// <summary>The aim ray: the crosshair marks the point under the screen centre and the gun turns to it.</summary>
    protected override void OnPhysicsStep()
    {
        if (!shootingMode || mainCam is null || Runtime is not { } runtime)
        {
            return;
        }

        if (!PhysicsWorld.For(runtime).Raycast(mainCam.Position, mainCam.Forward, AimRayLength, layerMask, out var hit))
        {
            return;
        }

        PlaceCrossHair(runtime, hit.Point);
        if (bulletSpawnPoint is not { } spawn)
        {
            return;
        }

        spawn.Transform.LookAt(hit.Point);
        var angle = Mathx.Angle(mainCam.Forward, spawn.Transform.Forward);
        if (MathF.Abs(angle - 180f) < 180f - MaxAimAngle || hit.SceneObject.Name == PlayerSensorName)
        {
            spawn.Transform.LocalEulerAngles = Vector3.Zero;
        }
    }

    /// <summary>Aim mode overrides the animated pose of the upper body and the gun arm.</summary>
    protected override void OnAfterFrame()
    {
        if (!shootingMode)
        {
            return;
        }

        if (playerUperBody is not null)
        {
            uperBodyRotation = new Vector3(uperBodyRotation.X, uperBodyRotation.Y, dumyUperRotation?.LocalEulerAngles.X ?? 0f);
            playerUperBody.LocalEulerAngles = uperBodyRotation;
        }

        if (playerUperArm is not null)
        {
            playerUperArm.LocalEulerAngles = uperArmRotation;
        }
    }

    /// <summary>What the area attack does to a target that is neither a soldier nor the player.</summary>
    protected virtual void DamageOther(SceneObject obj)
    {
        switch (obj.Tag)
        {
            case Tags.Car:
                VariantLookup.On<CarDamage>(obj, Variant)?.ReduceCarHealth(MeleeDamage);
                break;
            case Tags.AIDragon:
                VariantLookup.On<DragonHealth>(obj, Variant)?.GetDamage(MeleeDamage);
                break;
            case Tags.Barrels:
                VariantLookup.On<Barrels>(obj, Variant)?.Destroy();
                break;
            case Tags.Traffic:
                WreckTraffic(obj);
                break;
        }
    }

    /// <summary>The stomp's start: Velmora's robot roars at once, Quorixan's waits for the clip.</summary>
    protected abstract void OnStompStarted();

    protected abstract void ShowStompEffects();

    protected abstract void SetFormButtons(bool shown);

    protected void Shake(float power, float duration) => mainCam?.SceneObject.GetComponent<ShakeObject>()?.ShakeCamera(power, duration);

    private Transform? Anchor => camTargetObject.Length > 1 && camTargetObject[1] is { IsRemoved: false } a ? a.Transform : null;

    private SceneObject? Gun(int index) => gunMesh is not null && index >= 0 && index < gunMesh.ChildCount ? gunMesh.GetChild(index) : null;

    private IEnumerator KickDamage()
    {
        yield return Wait.Seconds(KickDamageDelay);
        KickEffect?.SetActive(true);
        GiveDamageOnEffects(MeleeRange);
        yield return Wait.Seconds(1f);
    }

    private void WreckTraffic(SceneObject part)
    {
        VariantLookup.On<EnableExpolosion>(part, Variant)?.EnableBlast();
        var car = part.GetComponentInParent<TrafficCar>();
        if (car is null)
        {
            return;
        }

        car.Crash();
        StartRoutine(DestroyTraffic(car.SceneObject));
    }

    private IEnumerator DestroyTraffic(SceneObject car)
    {
        yield return Wait.Seconds(TrafficParkDelay);
        Runtime?.Log.Info("coming here to reposition ");
        if (car.IsLive)
        {
            car.Transform.Position = TrafficCar.ParkedPosition;
        }
    }

    private void FootStep(AudioClip? clip)
    {
        if (roboPlayer is { ActiveInHierarchy: true })
        {
            myAudio?.PlayOneShot(clip);
        }
    }

    private void SetUpGun()
    {
        var store = Runtime?.Services.Get<IProgressStore>();
        currentGun = store is null ? 0 : new SavedProgress(store).GetInt(ProgressKeys.For(Variant).CurrentGun);
        var gun = Gun(currentGun);
        bulletGunPoint = gun is { ChildCount: > 1 } ? gun.GetChild(1).Transform : null;
        muzzle = gun is { ChildCount: > 0 } ? gun.GetChild(0).GetComponentInChildren<ParticleSystem>() : null;
        var emitter = currentGun == 0 ? 0 : 1;
        bulletSpawnPoint = emitter < bullets.Length ? bullets[emitter] : null;
        _stream = bulletSpawnPoint?.GetComponent<ParticleSystem>();
        _gunSound = bulletSpawnPoint?.GetComponent<AudioSource>();
        _camera = mainCam?.SceneObject.GetComponent<Camera>();
        if (_stream is not null)
        {
            _stream.rateOverTime = fireRate;
        }
    }

    /// <summary>A missile leaves from the gun, inside or next to the robot's capsule; it must not burst on the robot.</summary>
    private void KeepOwnMissilesOffTheRobot()
    {
        if (missile is not null && Runtime is { } runtime && missile.Layer != SceneObject.Layer)
        {
            PhysicsWorld.For(runtime).IgnoreLayerCollision(missile.Layer, SceneObject.Layer);
        }
    }

    private void PlaceCrossHair(Runtime runtime, Vector3 point)
    {
        if (crossHair?.GetComponent<UIRect>() is not { } rect || _camera is null || runtime.GetSystem<UISystem>() is not { } ui)
        {
            return;
        }

        var screen = _camera.WorldToScreenPoint(point, ui.ScreenWidth, ui.ScreenHeight);
        if (!screen.InFront || crossHair.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }

        var centre = new Vector2(ui.ScreenWidth, ui.ScreenHeight) / 2f;
        rect.anchoredPosition = ui.ScreenToCanvas(canvas, screen.Position - centre);
    }

    private void ReleaseFireButtons()
    {
        fireButton?.GetComponent<Button>()?.Release();
        missileButton?.GetComponent<Button>()?.Release();
        if (touchPannal is not null)
        {
            foreach (var button in touchPannal.GetComponentsInChildren<Button>())
            {
                button.Release();
            }
        }
    }

    private void SetToggleSprite(Sprite? sprite)
    {
        if (fireModeBtn?.GetComponent<Image>() is { } image)
        {
            image.OverrideSprite = sprite;
        }
    }

    private static void SetEnabled<T>(SceneObject? obj, bool enabled)
        where T : Component
    {
        if (obj?.GetComponent<T>() is { } component)
        {
            component.Enabled = enabled;
        }
    }

    private static void SetAll(SceneObject[] objects, bool shown)
    {
        foreach (var o in objects)
        {
            o?.SetActive(shown);
        }
    }
}
