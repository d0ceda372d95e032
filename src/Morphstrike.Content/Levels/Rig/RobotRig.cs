using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Content.Levels.Targets;
using Morphstrike.Game.Cameras;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;
using Color = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Content.Levels.Rig;

/// <summary>
/// Completes the walking rig into the fighting robot: the melee, aim, shoot, dead and reborn states
/// with their clips, the three guns in the right fist, the two bullet emitters, the missile and (in
/// Velmora) the bomb, the melee effect objects, the main camera's extra components, the aim anchor,
/// the hidden orbit camera, and the robot form's on-screen controls.
/// </summary>
public static class RobotRig
{
    /// <summary>The player's missiles and bombs: a layer of their own, so they never burst on the robot.</summary>
    public const int ShotsLayer = 10;

    /// <summary>Authored damage of the robot's bullets at gun level 0.</summary>
    public const float BulletDamage = 4f;

    public const float MissileDamage = 50f;

    public const float BombDamage = 50f;

    /// <summary>Bullets per second, the same for every gun.</summary>
    public const float FireRate = 5f;

    /// <summary>
    /// The two bullet emitters: gun 0's heavy tracers, and the faster, tighter stream that guns 1 and 2
    /// share. What the gun selection says about each gun is read from here.
    /// </summary>
    public static readonly IReadOnlyList<EmitterDesign> Emitters = new EmitterDesign[]
    {
        new(Speed: 60f, Lifetime: 1.2f, Spread: 1.5f, Size: 0.25f, Color: Color.FromHex("#fff1a8")),
        new(Speed: 90f, Lifetime: 1.2f, Spread: 0.8f, Size: 0.18f, Color: Color.FromHex("#ffe066")),
    };

    /// <summary>Where the aim camera sits: behind the robot and over its left shoulder, so the robot stands right of the crosshair, clear of the target and the aim toggle.</summary>
    public static readonly Vector3 AimAnchor = new(-1.7f, 4.7f, -4.4f);

    /// <summary>The emitter gun <paramref name="index"/> fires from, as the robot's gun set-up picks it.</summary>
    public static EmitterDesign EmitterOf(int index) => Emitters[index == 0 ? 0 : 1];

    /// <summary>Whether aim mode offers the missile with gun <paramref name="index"/>: never with gun index 1.</summary>
    public static bool HasMissiles(int index) => index != 1;

    public static PlayerController Complete(SceneBuilder b, GameVariant variant, SceneObject player, SceneObject camera, SceneObject controls, AssetLibrary assets)
    {
        var pc = player.GetComponent<PlayerController>()!;
        var model = player.GetChild(0);
        var accent = VariantProfile.For(variant).Accent;

        CompleteAnimator(player.GetComponent<Animator>()!);
        pc.fireRate = FireRate;
        pc.roboPlayer = model;
        pc.mainCam = camera.Transform;
        pc.kickSound = assets.Get<AudioClip>(AudioPresets.Kick);
        pc.punchSound = assets.Get<AudioClip>(AudioPresets.Punch);
        pc.stompSound = assets.Get<AudioClip>(AudioPresets.Stomp);
        pc.leftFootStep = assets.Get<AudioClip>(AudioPresets.FootStep);
        pc.rightFootStep = pc.leftFootStep;

        Guns(b, pc, model, accent);
        BulletEmitters(b, variant, pc, player, assets);
        pc.missile = Projectile(b, variant, "Missile", MissileDamage, 80f, 4, accent, new Vector3(0.25f, 0.25f, 0.9f), gravity: false);
        Effects(b, pc, player, accent);
        AimPose(b, pc, model, player);
        if (pc is VLM_PlayerController vlm)
        {
            vlm.bomb = Projectile(b, variant, "Bomb", BombDamage, 6f, 5, accent, new Vector3(0.6f), gravity: true);
            vlm.bombSpwaner = new[]
            {
                b.Add("BombSpawner 0", new Vector3(-1.2f, 2.5f, 2.2f), player),
                b.Add("BombSpawner 1", new Vector3(1.2f, 2.5f, 2.2f), player),
            };
        }

        CameraRig(b, variant, pc, camera, player);
        Controls(b, pc, controls, accent);
        pc.gunLocked!.clip = assets.Get<AudioClip>(AudioPresets.Click);
        return pc;
    }

    /// <summary>
    /// The game manager releases every fire control at the player's death: the hip fire, the missile
    /// and the aim panel's own fire control, so a held fire never keeps streaming.
    /// </summary>
    public static void ListFireControls(SceneObject manager, PlayerController pc)
    {
        if (manager.GetComponent<Game.Mission.GameManager>() is not { } gm)
        {
            return;
        }

        var aimFire = pc.touchPannal?.FindChild("AimFireButton");
        gm.disableFireControlles = new[] { pc.fireButton, pc.missileButton, aimFire }.OfType<SceneObject>().ToArray();
    }

    private static void CompleteAnimator(Animator animator)
    {
        var c = animator.controller!;
        c.AddTrigger(PlayerController.KickTrigger).AddTrigger(PlayerController.PunchTrigger).AddTrigger(PlayerController.StompTrigger)
            .AddBool(PlayerController.ForwardAimParameter).AddBool(PlayerController.ShootParameter).AddTrigger("Dead").AddTrigger("Reborn");
        var locomotion = RobotModel.LocomotionState;

        // The kick clip's foot is out at its contact time; the state is timed so that is the moment of the damage.
        c.AddState("Kick", RobotClips.Kick(), loop: false);
        c.AddState("Punch", RobotClips.Punch(), loop: false);
        c.AddState("Stomp", RobotClips.Stomp(), loop: false);
        c.AddState("Aim", RobotClips.Aim());
        c.AddState("Shoot", RobotClips.Aim("shoot", recoil: 12f));
        c.AddState("Dead", RobotClips.Dead(), loop: false);
        c.AddState("Reborn", RobotClips.Reborn(), loop: false);
        foreach (var (state, trigger) in new[] { ("Kick", PlayerController.KickTrigger), ("Punch", PlayerController.PunchTrigger), ("Stomp", PlayerController.StompTrigger) })
        {
            c.AddTransition(locomotion, state, 0.08f).When(AnimatorConditionMode.Trigger, trigger);
            c.AddTransition(RobotModel.TurnState, state, 0.08f).When(AnimatorConditionMode.Trigger, trigger);
            var back = c.AddTransition(state, locomotion, 0.2f);
            back.hasExitTime = true;
            back.exitTime = 0.9f;
        }

        foreach (var from in new[] { locomotion, RobotModel.TurnState })
        {
            c.AddTransition(from, "Aim", 0.15f).When(AnimatorConditionMode.True, PlayerController.ForwardAimParameter);
        }

        c.AddTransition("Aim", "Shoot", 0.05f).When(AnimatorConditionMode.True, PlayerController.ShootParameter);
        c.AddTransition("Shoot", "Aim", 0.1f).When(AnimatorConditionMode.False, PlayerController.ShootParameter);
        c.AddTransition("Aim", locomotion, 0.15f).When(AnimatorConditionMode.False, PlayerController.ForwardAimParameter);
        c.AddTransition("Shoot", locomotion, 0.15f).When(AnimatorConditionMode.False, PlayerController.ForwardAimParameter);
        c.AddAnyStateTransition("Dead", 0.1f).When(AnimatorConditionMode.Trigger, "Dead");
        var up = c.AddTransition("Dead", "Reborn", 0.1f).When(AnimatorConditionMode.Trigger, "Reborn");
        up.canTransitionToSelf = false;
        var stand = c.AddTransition("Reborn", locomotion, 0.2f);
        stand.hasExitTime = true;
        stand.exitTime = 0.95f;
    }

    /// <summary>Three guns in the right fist, hidden until aim mode shows the chosen one.</summary>
    private static void Guns(SceneBuilder b, PlayerController pc, SceneObject model, Color accent)
    {
        var fist = Find(model, PrimitiveFigure.RightLowerArm);
        var mesh = b.Add("gunMesh", new Vector3(0f, -0.3f, 0.05f), fist, euler: new Vector3(90f, 0f, 0f));
        mesh.Transform.LocalScale = new Vector3(1f / RobotModel.Scale);
        for (var i = 0; i < GunModels.Designs.Count; i++)
        {
            GunModels.Build(b, mesh, i, accent).Hidden();
        }

        pc.gunMesh = mesh;
    }

    /// <summary>Element 0 is the emitter of gun 0, element 1 that of guns 1 and 2; both see the aim's layers only.</summary>
    private static void BulletEmitters(SceneBuilder b, GameVariant variant, PlayerController pc, SceneObject player, AssetLibrary assets)
    {
        var emitters = new SceneObject[Emitters.Count];
        var glow = GunEffects.FlashMaterial(VariantProfile.For(variant).Prefix + "RobotShotFlash");
        for (var i = 0; i < emitters.Length; i++)
        {
            var design = Emitters[i];
            var e = b.Add("Bullets " + i, new Vector3(0.6f, 2.9f, 1.5f), player);
            e.Add<ParticleSystem>(p =>
            {
                p.playOnAwake = false;
                p.startLifetime = design.Lifetime;
                p.startSpeed = design.Speed;
                p.startSize = design.Size;
                p.startColor = design.Color;
                p.shapeAngle = design.Spread;
                p.shapeRadius = 0.02f;
                p.collisionEnabled = true;
                p.collisionLayers = LevelLayers.AimMask;
                p.killOnCollision = true;
                p.sendCollisionMessages = true;
                GunEffects.Tracers(p);
            });
            BulletScript script = e.AddTwin<BulletScript>(variant);
            script.damage = BulletDamage;
            e.Add<AudioSource>(a =>
            {
                a.clip = assets.Get<AudioClip>(AudioPresets.Gunfire);
                a.spatial = true;
            });
            b.Add("Tracer", Vector3.Zero, e);
            GunEffects.Flash(e, glow, i == 0 ? 1.25f : 1f);
            GunEffects.HitSparks(e, script);
            emitters[i] = e;
        }

        pc.bullets = emitters;
    }

    /// <summary>A physical shot that hurts what it strikes and throws the bodies around it.</summary>
    private static SceneObject Projectile(SceneBuilder b, GameVariant variant, string name, float damage, float speed, int lifetime, Color accent, Vector3 size, bool gravity)
    {
        var t = b.Template(name).OnLayer(ShotsLayer);
        t.Add<Rigidbody>(r =>
        {
            r.mass = 1f;
            r.useGravity = gravity;
        });
        t.Add<SphereCollider>(c => c.radius = size.X);
        MissileMover mover = t.AddTwin<MissileMover>(variant);
        mover.damage = damage;
        mover.Speed = speed;
        mover.Lifetime = lifetime;
        mover.collisionEffect = TargetEffects.Explosion(b, name + "Burst", null, 0.8f);
        var shell = new SceneObject("Shell");
        shell.SetParent(t, keepWorldPose: false);
        shell.Transform.LocalScale = size;
        shell.Add<MeshRenderer>(r =>
        {
            r.shape = gravity ? PrimitiveShape.Sphere : PrimitiveShape.Capsule;
            r.color = accent;
        });
        if (!gravity)
        {
            shell.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
            TargetEffects.Trail(t, new Vector3(0f, 0f, -0.5f));
        }

        return t;
    }

    private static void Effects(SceneBuilder b, PlayerController pc, SceneObject player, Color accent)
    {
        pc.KickEffect = Burst(b, player, "KickEffect", new Vector3(0f, 1.6f, 1.8f), Color.FromHex("#ffe14d"), 25);
        pc.punchEffect = Burst(b, player, "PunchEffect", new Vector3(0.5f, 2.8f, 1.9f), Color.FromHex("#ffd23f"), 25);
        pc.stompParticles = TargetEffects.DustRing(b.Add("StompParticles", new Vector3(0f, 0.15f, 0.6f), player, euler: new Vector3(-90f, 0f, 0f)).Hidden(), Color.FromHex("#c8b08a"));
        var shock = b.Add("StompObj", new Vector3(0f, 0.08f, 0.6f), player).Hidden();
        shock.Transform.LocalScale = new Vector3(8f, 0.05f, 8f);
        shock.Add<MeshRenderer>(r =>
        {
            r.shape = PrimitiveShape.Cylinder;
            r.color = new Color(accent.R, accent.G, accent.B, 0.5f);
            r.castsShadow = false;
        });
        pc.stompObj = shock;
    }

    private static SceneObject Burst(SceneBuilder b, SceneObject parent, string name, Vector3 at, Color color, int count)
    {
        var o = b.Add(name, at, parent).Hidden();
        TargetEffects.Burst(o, count, duration: 0.5f, lifetime: 0.45f, speed: 5f, size: 0.5f, color, angle: 85f);
        return o;
    }

    /// <summary>
    /// The aim pose: the chest armour hangs on a pivot turned a quarter round, so the camera pitch
    /// that the aim writes into the pivot's roll tilts the chest forward and back; the gun arm is held
    /// out level. The pivot lies on the line through the shoulder joints, so the chest leans about
    /// the arms and the neck rather than swinging away from them.
    /// </summary>
    private static void AimPose(SceneBuilder b, PlayerController pc, SceneObject model, SceneObject player)
    {
        var spine = Find(model, PrimitiveFigure.Spine);
        var pivot = b.Add("AimChest", new Vector3(0f, RobotModel.ShoulderHeight, 0f), spine, euler: new Vector3(0f, 90f, 0f));
        var parts = b.Add("AimChestParts", new Vector3(0f, -RobotModel.ShoulderHeight, 0f), pivot, euler: new Vector3(0f, -90f, 0f));
        foreach (var part in spine.Children.Where(c => RobotModel.ChestParts.Contains(c.Name)).ToList())
        {
            part.SetParent(parts, keepWorldPose: false);
        }

        pc.playerUperBody = pivot.Transform;
        pc.uperBodyRotation = new Vector3(0f, 90f, 0f);
        pc.playerUperArm = Find(model, PrimitiveFigure.RightUpperArm).Transform;
        pc.uperArmRotation = new Vector3(-88f, 0f, 0f);
        pc.dumyUperRotation = b.Add("DummyUpperRotation", new Vector3(0f, 3f, 0f), player).Transform;
    }

    private static void CameraRig(SceneBuilder b, GameVariant variant, PlayerController pc, SceneObject camera, SceneObject player)
    {
        CameraSmoothFollow follow = camera.AddTwin<CameraSmoothFollow>(variant);
        follow.target = player;
        follow.Enabled = false;
        _ = camera.AddTwin<InputControl>(variant);
        SmoothMouseLook look = camera.AddTwin<SmoothMouseLook>(variant);
        look.Enabled = false;
        _ = camera.AddTwin<ShakeObject>(variant);

        var behind = b.Add("CamTarget Follow", new Vector3(0f, PlayerRig.CameraHeight, -PlayerRig.CameraDistance), player);
        var anchor = b.Add("CamTarget Aim", AimAnchor, player, euler: new Vector3(8f, 0f, 0f));
        pc.camTargetObject = new[] { behind, anchor };
        pc.camShakeBackSpeed = 6f;

        var orbit = b.Add("TransformationCamera", new Vector3(0f, 4f, -9f)).Hidden();
        orbit.Add<Camera>(c =>
        {
            c.priority = 1;
            c.fieldOfView = 55f;
        });
        // The orbit starts behind, to the side and high enough that the whole change is in view.
        var start = b.Add("TransformationCamPosition", new Vector3(-4.5f, 2.6f, -9f), player);
        RotateCam rotate = orbit.AddTwin<RotateCam>(variant);
        rotate.target = player;
        rotate.camPosition = start;
        pc.camScript = rotate;
    }

    /// <summary>The robot form's buttons in the thumb arc, the aim toggle above the stick, and the aim panel with its own fire control.</summary>
    private static void Controls(SceneBuilder b, PlayerController pc, SceneObject controls, Color accent)
    {
        var panel = Element(b, "TouchPannal", controls, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(760f, 460f)).Hidden();
        panel.Add<Panel>(p =>
        {
            p.color = new Color(1f, 1f, 1f, 0.03f);
            p.borderColor = new Color(1f, 1f, 1f, 0.12f);
            p.borderWidth = 1f;
        });
        panel.Add<DragPad>();
        Round(b, "AimFireButton", panel, new Vector2(1f, 1f), new Vector2(-10f, -10f), 110f, GameIcons.Fire, GameActions.Fire, ButtonNames.FireBullets, accent);

        var cross = Element(b, "CrossHair", controls, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f)).Hidden();
        cross.Add<Image>(i =>
        {
            i.sprite = Sprite.Icon(GameIcons.Aim);
            i.color = new Color(1f, 0.25f, 0.2f);
            i.raycastTarget = false;
        });

        var fire = Round(b, "FireButton", controls, new Vector2(1f, 1f), new Vector2(-40f, -40f), 130f, GameIcons.Fire, GameActions.Fire, ButtonNames.FireBullets, accent).Hidden();
        var missile = Round(b, "MissileButton", controls, new Vector2(1f, 1f), new Vector2(-190f, -50f), 92f, GameIcons.Missile, GameActions.Missile, ButtonNames.FireMissile, accent).Hidden();
        var kick = Round(b, "KickButton", controls, new Vector2(1f, 1f), new Vector2(-300f, -40f), 80f, GameIcons.Kick, GameActions.Kick, "", accent, Binding.To(pc, nameof(PlayerController.Kick)));
        var punch = Round(b, "PunchButton", controls, new Vector2(1f, 1f), new Vector2(-160f, -170f), 80f, GameIcons.Punch, GameActions.Punch, "", accent, Binding.To(pc, nameof(PlayerController.Punch)));
        var stomp = Round(b, "StompButton", controls, new Vector2(1f, 1f), new Vector2(-40f, -190f), 80f, GameIcons.Stomp, GameActions.Stomp, "", accent, Binding.To(pc, nameof(PlayerController.Stomping)));
        var toggle = Round(b, "AimButton", controls, new Vector2(0f, 1f), new Vector2(260f, -200f), 72f, GameIcons.Aim, GameActions.Aim, "", accent, Binding.To(pc, nameof(PlayerController.GroundShootingMode)));

        pc.touchPannal = panel;
        pc.crossHair = cross;
        pc.fireButton = fire;
        pc.missileButton = missile;
        pc.kickBtn = kick;
        pc.punchBtn = punch;
        pc.stompButton = stomp;
        pc.fireModeBtn = toggle.GetComponent<Button>();
        pc.overRideSprite = Sprite.Icon(GameIcons.Robot);
        pc.gunLocked = toggle.Add<AudioSource>();
        pc.disableControlles = new[] { controls };
    }

    internal static SceneObject Round(SceneBuilder b, string name, SceneObject parent, Vector2 anchor, Vector2 offset, float size, string icon, string action, string virtualButton, Color accent, Binding? click = null)
    {
        var o = Element(b, name, parent, anchor, offset, new Vector2(size, size));
        o.Add<Panel>(p =>
        {
            p.roundness = 1f;
            p.color = new Color(0.06f, 0.07f, 0.1f, 0.7f);
            p.borderColor = accent;
            p.borderWidth = 2f;
        });
        o.Add<Button>(btn =>
        {
            btn.action = action;
            btn.virtualButton = virtualButton;
            if (click is not null)
            {
                btn.onClick.bindings.Add(click);
            }
        });
        Element(b, name + "Icon", o, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f)).Add<Image>(i =>
        {
            i.sprite = Sprite.Icon(icon);
            i.raycastTarget = false;
        });
        return o;
    }

    internal static SceneObject Element(SceneBuilder b, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = b.Add(name, parent: parent);
        o.Add<UIRect>(r => r.Place(anchor, offset, size));
        return o;
    }

    private static SceneObject Find(SceneObject model, string bonePath)
    {
        var bone = model;
        foreach (var step in bonePath.Split('/'))
        {
            bone = bone.Children.First(c => c.Name == step);
        }

        return bone;
    }
}
