using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;
using Color = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Content.Levels.Rig;

/// <summary>
/// Completes the player for its vehicle forms: the two guns that the shark and the plane carry, the
/// transformation objects whose animations fold one form into the other (forward, and backwards on
/// "Rev"), the vehicle controls (steering stick, throttle, fire, missile, crosshair and the return
/// buttons), the robot's form buttons, the under-water overlay and bubbles, the swim and engine
/// loops, and what keeps the shark a sea animal.
/// </summary>
public static class VehicleRig
{
    /// <summary>Authored damage of the vehicle guns at gun level 0, as the robot's.</summary>
    public const float GunDamage = RobotRig.BulletDamage;

    /// <summary>Rounds per second of each vehicle gun: rapid, as a strafing run passes a target quickly.</summary>
    public const float GunRate = 20f;

    /// <summary>How far ahead of the vehicle the camera looks, and how far behind that point and above it the camera sits.</summary>
    public const float VehicleCameraLead = 12f;
    public const float VehicleCameraDistance = 23f;
    public const float VehicleCameraHeight = 3.5f;

    /// <summary>Linear drag of the player's body: a full throttle of 10 units/s² tops out near 25 units/s.</summary>
    public const float Drag = 0.4f;

    public const string TransformerName = "Transformer";
    public const string PlaneTransformerName = "PlaneTransformer";
    public const string ForwardState = "Change";
    public const string ReverseState = "ChangeBack";
    public const string WaterImageName = "WaterImage";

    /// <summary>The form buttons' place on the right edge, above the thumb arc.</summary>
    private static readonly Vector2 FormSlot = new(-40f, -300f);

    private static readonly Vector2 SecondFormSlot = new(-140f, -300f);

    public static void Complete(SceneBuilder b, GameVariant variant, SceneObject player, SceneObject camera, SceneObject canvas, SceneObject allControls, AssetLibrary assets)
    {
        var pc = player.GetComponent<PlayerController>()!;
        var vehicle = player.GetComponent<PlaneController>()!;
        var accent = VariantProfile.For(variant).Accent;
        var shark = player.GetChild(1);
        var plane = variant == GameVariant.VLM ? player.GetChild(2) : null;

        player.GetComponent<Rigidbody>()!.drag = Drag;
        var rootSound = player.GetComponent<AudioSource>()!;
        rootSound.clip = assets.Get<AudioClip>(AudioPresets.Transformation);
        var change = assets.Get<AudioClip>(AudioPresets.Splash);
        pc.tranformationsound = change;
        vehicle.transformationsound = change;
        vehicle.flyAudio = player.Add<AudioSource>(a =>
        {
            a.clip = assets.Get<AudioClip>(AudioPresets.SwimLoop);
            a.loop = true;
            a.volume = 0.6f;
        });
        vehicle.fireAudio = player.Add<AudioSource>(a => a.clip = assets.Get<AudioClip>(AudioPresets.Refused));
        vehicle.mainCam = camera.Transform;

        // The vehicle camera is the gunsight: it looks at a point ahead of the nose, so the vehicle sits
        // below the crosshair instead of under it, and follows stiffly so the sight stays where it is steered.
        var follow = camera.GetComponent<Game.Cameras.CameraSmoothFollow>()!;
        follow.rotationDamping = 30f;
        follow.target = b.Add("VehicleCamTarget", new Vector3(0f, VehicleModels.Centre.Y, VehicleCameraLead), player);
        follow.target.Add<Game.Cameras.CamStats>(c =>
        {
            c.distance = VehicleCameraDistance;
            c.height = VehicleCameraHeight;
            c.rotationDamping = 30f;
            c.heightDamping = 15f;
        });
        vehicle.camScript = pc.camScript;
        vehicle.layerMask = LevelLayers.AimMask;

        vehicle.bullets = Guns(b, variant, player, assets);
        vehicle.planeBody = shark.FindChild(VehicleModels.SharkHull)!.Transform;

        pc.transformer = Transformer(b, variant, TransformerName, RobotModel.Create(variant), VehicleModels.Shark(variant), sharkForm: true);
        vehicle.transformer = pc.transformer;

        var hud = VehicleControls(b, vehicle, allControls, accent, out var sharkGroup, out var planeGroup, variant);
        pc.robotControlles = pc.disableControlles.Length > 0 ? pc.disableControlles[0] : null;
        vehicle.robotControlles = pc.robotControlles;
        pc.disableControlles = new[] { allControls };
        vehicle.disableControlles = new[] { hud };
        pc.planeControlles = sharkGroup;
        vehicle.planeControlles = sharkGroup;
        vehicle.fireButton = pc.fireButton;
        vehicle.missileButton = pc.missileButton;
        Water(b, vehicle, canvas, camera);
        player.AddTwin<SharkController>(variant);

        var robotControls = pc.robotControlles!;
        var sharkButton = RobotRig.Round(b, "SharkButton", robotControls, new Vector2(1f, 1f), FormSlot, 80f, GameIcons.Shark, GameActions.Shark, "", accent);
        pc.planeBtn = sharkButton;
        var sharkClick = sharkButton.GetComponent<Button>()!.onClick.bindings;

        if (pc is VLM_PlayerController vlm && vehicle is VLM_PlaneController vlmVehicle && plane is not null)
        {
            // The plane sets the banking part to itself; the shark button sets it back to the shark's hull.
            sharkClick.Add(Binding.To(vlmVehicle, nameof(VLM_PlaneController.ChangePlaneBody), shark.FindChild(VehicleModels.SharkHull)!));
            sharkClick.Add(Binding.To(vlm, nameof(VLM_PlayerController.SharkTransform)));
            var planeButton = RobotRig.Round(b, "PlaneButton", robotControls, new Vector2(1f, 1f), SecondFormSlot, 80f, GameIcons.Plane, GameActions.Plane, "", accent, Binding.To(vlm, nameof(VLM_PlayerController.AirplaneTransform)));
            vlm.planeOnlyBtn = planeButton;

            var position = b.Add("TransAnimPosition", new Vector3(0f, 0f, 0.5f), player);
            var planeTransformer = Transformer(b, variant, PlaneTransformerName, RobotModel.Create(variant), VehicleModels.Plane(variant), sharkForm: false);
            vlm.planeTransformer = planeTransformer;
            vlm.transAnimPosition = position;
            vlm.UIplaneControlles = planeGroup;
            vlmVehicle.planeTransformer = planeTransformer;
            vlmVehicle.transAnimPosition = position;
            vlmVehicle.AirPlaneControlles = planeGroup;
            vlmVehicle.planeToRobotBtn = planeGroup!.FindChild("PlaneToRobotButton");
            vlmVehicle.particlesEffectPlane = Thrust(b, plane);
            vlmVehicle.jetSource = plane.Add<AudioSource>(a =>
            {
                a.clip = assets.Get<AudioClip>(AudioPresets.Jet);
                a.loop = true;
                a.playWhenEnabled = true;
                a.volume = 0.8f;
            });
        }
        else
        {
            sharkClick.Add(Binding.To(pc, nameof(QRX_PlayerController.PlaneTransform)));
        }
    }

    /// <summary>
    /// A shark falls whenever it is out of the sea volume: it lies where it lands on the quays, leaps
    /// and drops back when it breaks the surface, and swims without weight under it. Velmora's shark
    /// switches its own weight on the volume's calls; Quorixan's controller does nothing, so the
    /// volume sets the body's weight through a <see cref="SeaWeight"/> on the player instead. Full
    /// throttle straight up (10 units/s² at the 50° climb) is weaker than the fall, so either comes back.
    /// </summary>
    public static void SharkGround(SceneObject sea, SceneObject player)
    {
        if (sea.FindChild("SeaVolume") is not { } volume)
        {
            return;
        }

        Binding onLeaving, onReturning;
        if (player.GetComponent<SharkController>() is VLM_SharkController shark)
        {
            onLeaving = Binding.To(shark, nameof(VLM_SharkController.ChangeGround));
            onReturning = Binding.To(shark, nameof(VLM_SharkController.ChangeGround));
        }
        else
        {
            var weight = player.Add<SeaWeight>();
            onLeaving = Binding.To(weight, nameof(SeaWeight.Fall));
            onReturning = Binding.To(weight, nameof(SeaWeight.Float));
        }

        volume.Add<ZoneSensor>(z =>
        {
            z.watched = player;
            z.whileShown = player.GetChild(1);
            z.outside = true;
            z.onEntered.bindings.Add(onLeaving);
            z.onExited.bindings.Add(onReturning);
        });
    }

    /// <summary>
    /// The vehicle controller's two particle guns, on the player's root where both vehicle models carry
    /// their gun barrels; they see the aim's layers, and the first carries the gun sound.
    /// </summary>
    private static SceneObject[] Guns(SceneBuilder b, GameVariant variant, SceneObject player, AssetLibrary assets)
    {
        var guns = new SceneObject[2];
        var glow = GunEffects.FlashMaterial(VariantProfile.For(variant).Prefix + "VehicleShotFlash");
        for (var i = 0; i < 2; i++)
        {
            var gun = b.Add("VehicleGun " + i, VehicleModels.Centre + VehicleModels.Guns[i], player);
            gun.Add<ParticleSystem>(p =>
            {
                p.playOnAwake = false;
                p.startLifetime = 1.4f;
                p.startSpeed = 70f;
                p.startSize = 0.22f;
                p.startColor = Color.FromHex("#ffe066");
                p.rateOverTime = GunRate;
                p.shapeAngle = 1.5f;
                p.shapeRadius = 0.02f;
                p.collisionEnabled = true;
                p.collisionLayers = LevelLayers.AimMask;
                p.killOnCollision = true;
                p.sendCollisionMessages = true;
                GunEffects.Tracers(p);
            });
            BulletScript script = gun.AddTwin<BulletScript>(variant);
            script.damage = GunDamage;
            b.Add("Tracer", Vector3.Zero, gun);
            GunEffects.Flash(gun, glow, 1.1f);
            GunEffects.HitSparks(gun, script);
            guns[i] = gun;
        }

        guns[0].Add<AudioSource>(a =>
        {
            a.clip = assets.Get<AudioClip>(AudioPresets.Gunfire);
            a.spatial = true;
        });
        return guns;
    }

    /// <summary>
    /// A transformation object: child 0 the robot, child 1 the vehicle, child 2 a spray of sparks.
    /// Forward, the robot spins up, folds small and vanishes while the vehicle spins out of nothing;
    /// "Rev" plays the same backwards. It stands 1 (0.8 on the way back) below the player's feet,
    /// so the bodies are raised by that much.
    /// </summary>
    private static SceneObject Transformer(SceneBuilder b, GameVariant variant, string name, SceneObject robot, SceneObject vehicleModel, bool sharkForm)
    {
        var o = b.Add(name).Hidden();
        robot.Name = "RobotBody";
        robot.SetParent(o, keepWorldPose: false);
        vehicleModel.Name = sharkForm ? "SharkBody" : "PlaneBody";
        vehicleModel.SetActive(true);
        vehicleModel.SetParent(o, keepWorldPose: false);
        var sparks = b.Add("Sparks", new Vector3(0f, 2.5f, 0f), o);
        sparks.Add<ParticleSystem>(p =>
        {
            p.startLifetime = 0.7f;
            p.startSpeed = 5f;
            p.startSize = 0.3f;
            p.startColor = VariantProfile.For(variant).Accent;
            p.rateOverTime = 45f;
            p.shapeAngle = 90f;
        });

        var prefix = VariantProfile.For(variant).Prefix;
        var lift = sharkForm ? 1f : 0f;
        var back = sharkForm ? 0.8f : 0f;
        var centre = VehicleModels.Centre.Y;
        var forwardLength = sharkForm ? 5.5f : 1.4f;
        var reverseLength = sharkForm ? 6f : 1.5f;
        var forward = Morph(prefix + name + "Change", forwardLength, vehicleModel.Name, robotFrom: 0.2f, robotTo: 0.75f, vehicleFrom: 0.3f, vehicleTo: 0.9f, robotY: lift, vehicleY: centre + lift);

        // On the way back the bodies are hidden for the first 2 s of the shark's change; the morph starts after.
        var reverse = Morph(prefix + name + "ChangeBack", reverseLength, vehicleModel.Name, robotFrom: sharkForm ? 0.95f : 1f, robotTo: sharkForm ? 0.55f : 0.35f, vehicleFrom: sharkForm ? 0.75f : 0.65f, vehicleTo: sharkForm ? 0.36f : 0f, robotY: back, vehicleY: centre + back);
        var c = new AnimatorController { name = prefix + name, defaultState = ForwardState }.AddTrigger(PlaneController.ReverseTrigger);
        c.AddState(ForwardState, forward, loop: false);
        c.AddState(ReverseState, reverse, loop: false);
        c.AddTransition(ForwardState, ReverseState, 0f).When(AnimatorConditionMode.Trigger, PlaneController.ReverseTrigger);
        o.Add<Animator>(a =>
        {
            a.controller = c;
            a.applyRootMotion = false;
        });
        return o;
    }

    /// <summary>
    /// The robot is whole at <paramref name="robotFrom"/> of the clip and gone at <paramref name="robotTo"/>,
    /// spinning as it goes; the vehicle appears at <paramref name="vehicleFrom"/> and is whole at
    /// <paramref name="vehicleTo"/>. A "from" after its "to" plays the same morph the other way.
    /// </summary>
    private static AnimationClip Morph(string name, float length, string vehiclePath, float robotFrom, float robotTo, float vehicleFrom, float vehicleTo, float robotY, float vehicleY)
    {
        var clip = new AnimationClip { name = name, length = length, loop = false };
        Fade(clip.Child("RobotBody"), length, robotFrom, robotTo, new Vector3(0f, robotY, 0f), 1.6f, 900f);
        Fade(clip.Child(vehiclePath), length, vehicleTo, vehicleFrom, new Vector3(0f, vehicleY, 0f), 0.8f, -720f);
        return clip;
    }

    /// <summary>Whole (scale 1, no spin, at rest) at <paramref name="whole"/> and gone (tiny, spun, lifted) at <paramref name="gone"/>, both as fractions of the clip.</summary>
    private static void Fade(TransformCurve curve, float length, float whole, float gone, Vector3 rest, float rise, float spin)
    {
        var (first, last) = whole < gone ? (whole, gone) : (gone, whole);
        var scale = new Curve<Vector3> { interpolation = CurveInterpolation.Smooth };
        var turn = new Curve<Vector3> { interpolation = CurveInterpolation.Smooth };
        var place = new Curve<Vector3> { interpolation = CurveInterpolation.Smooth };
        var keys = new List<(float T, float W)> { (0f, first == whole ? 1f : 0f) };
        foreach (var (t, w) in new[] { (first, first == whole ? 1f : 0f), (last, last == whole ? 1f : 0f), (1f, last == whole ? 1f : 0f) })
        {
            if (t > keys[^1].T)
            {
                keys.Add((t, w));
            }
        }

        foreach (var (t, w) in keys)
        {
            var time = t * length;
            var g = 1f - w;
            scale.keys.Add(new CurveKey<Vector3>(time, new Vector3(MathF.Max(w, 0.01f))));
            turn.keys.Add(new CurveKey<Vector3>(time, new Vector3(0f, spin * g, 0f)));
            place.keys.Add(new CurveKey<Vector3>(time, rest + new Vector3(0f, rise * g, 0f)));
        }

        curve.scale = scale;
        curve.rotation = turn;
        curve.position = place;
    }

    /// <summary>
    /// The vehicle forms' controls: one shared group (the vehicle controller's own, shown while a
    /// vehicle is steered) with the steering stick, the throttle, fire, missile and the crosshair;
    /// the shark's group with its robot-mode slot holding the return button; Velmora's plane group
    /// with its own return button. All start hidden.
    /// </summary>
    private static SceneObject VehicleControls(SceneBuilder b, PlaneController vehicle, SceneObject allControls, Color accent, out SceneObject sharkGroup, out SceneObject? planeGroup, GameVariant variant)
    {
        var hud = Group(b, "VehicleControlles", allControls);
        var stick = RobotRig.Element(b, "SteerStick", hud, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(220f, 220f));
        stick.Add<MoveStick>();
        var throttle = RobotRig.Element(b, "Throttle", hud, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(340f, 44f));
        var slider = throttle.Add<Slider>(s =>
        {
            s.action = GameActions.Throttle;
            s.fillColor = accent;
            s.onValueChanged.bindings.Add(Binding.WithControlValue(vehicle, nameof(PlaneController.PlaneForward)));
        });
        vehicle.planeSlider = slider;
        RobotRig.Round(b, "VehicleFireButton", hud, new Vector2(1f, 1f), new Vector2(-40f, -40f), 130f, GameIcons.Fire, GameActions.Fire, ButtonNames.FireBullets, accent);
        RobotRig.Round(b, "VehicleMissileButton", hud, new Vector2(1f, 1f), new Vector2(-190f, -50f), 92f, GameIcons.Missile, GameActions.Missile, ButtonNames.FireMissile, accent);
        var cross = RobotRig.Element(b, "VehicleCrossHair", hud, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f));
        cross.Add<Image>(i =>
        {
            i.sprite = Sprite.Icon(GameIcons.Aim);
            i.color = new Color(1f, 0.25f, 0.2f);
            i.raycastTarget = false;
        });
        vehicle.crossHair = cross;

        sharkGroup = Group(b, "PlaneControlles", allControls);
        var slot = RobotRig.Element(b, "RobotModeButton", sharkGroup, new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
        slot.GetComponent<UIRect>()!.Stretch(0);
        vehicle.robotModeBtn = slot;
        vehicle.robotBtn = RobotRig.Round(b, "RobotButton", slot, new Vector2(1f, 1f), FormSlot, 80f, GameIcons.Robot, GameActions.Robot, "", accent, Binding.To(vehicle, nameof(PlaneController.RobotTransform))).Hidden();

        planeGroup = null;
        if (variant == GameVariant.VLM)
        {
            planeGroup = Group(b, "AirPlaneControlles", allControls);
            RobotRig.Round(b, "PlaneToRobotButton", planeGroup, new Vector2(1f, 1f), FormSlot, 80f, GameIcons.Robot, GameActions.Robot, "", accent, Binding.To(vehicle, nameof(VLM_PlaneController.RobotTransformPlane))).Hidden();
        }

        return hud;
    }

    /// <summary>The under-water look: the level's teal veil over the view (authored under the controls) and bubbles rising in front of the camera.</summary>
    private static void Water(SceneBuilder b, PlaneController vehicle, SceneObject canvas, SceneObject camera)
    {
        vehicle.waterImage = canvas.FindChild(WaterImageName);
        var bubbles = b.Add("WaterBubbles", new Vector3(0f, -1.5f, 4f), camera).Hidden();
        bubbles.Add<ParticleSystem>(p =>
        {
            p.startLifetime = 2.2f;
            p.startSpeed = 1.6f;
            p.startSize = 0.12f;
            p.startColor = new Color(0.85f, 0.95f, 1f, 0.7f);
            p.rateOverTime = 30f;
            p.shapeAngle = 25f;
            p.shapeRadius = 2.5f;
            p.gravityModifier = -0.15f;
        });
        vehicle.waterBubbles = bubbles;
    }

    /// <summary>The teal veil of the under-water view, first on the canvas so the controls draw over it.</summary>
    public static SceneObject WaterVeil(SceneBuilder b, SceneObject canvas)
    {
        var veil = b.Add(WaterImageName, parent: canvas).Hidden();
        veil.Add<UIRect>(r => r.Stretch(0));
        veil.Add<Image>(i =>
        {
            i.color = new Color(0.05f, 0.35f, 0.42f, 0.42f);
            i.raycastTarget = false;
        });
        return veil;
    }

    /// <summary>The game manager releases the vehicle's fire controls at the player's death too.</summary>
    public static void ListFireControls(SceneObject manager, SceneObject allControls)
    {
        if (manager.GetComponent<Game.Mission.GameManager>() is not { } gm || allControls.FindChild("VehicleControlles") is not { } hud)
        {
            return;
        }

        var more = new[] { hud.FindChild("VehicleFireButton"), hud.FindChild("VehicleMissileButton") }.OfType<SceneObject>();
        gm.disableFireControlles = gm.disableFireControlles.Concat(more).ToArray();
    }

    private static SceneObject Thrust(SceneBuilder b, SceneObject plane)
    {
        var thrust = b.Add("ThrustParticles", new Vector3(0f, 0f, -3.7f), plane, euler: new Vector3(0f, 180f, 0f)).Hidden();
        thrust.Add<ParticleSystem>(p =>
        {
            p.startLifetime = 0.35f;
            p.startSpeed = 9f;
            p.startSize = 0.45f;
            p.startColor = Color.FromHex("#ffb347");
            p.rateOverTime = 60f;
            p.shapeAngle = 6f;
        });
        return thrust;
    }

    private static SceneObject Group(SceneBuilder b, string name, SceneObject parent)
    {
        var o = b.Add(name, parent: parent).Hidden();
        o.Add<UIRect>(r => r.Stretch(0));
        return o;
    }
}
