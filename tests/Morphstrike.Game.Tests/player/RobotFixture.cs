/*
 * Builds the complete scene that the robot tests run in, through the constructor, and offers
 * helpers to advance time, click controls and place soldiers. The constructor works in dependency
 * order: simulation and services first, then ground, camera, interface and player with its
 * weapons, and finally the controller that refers to them all. Runtime comes from the simulation
 * and Input from the interface system, so both must be assigned before those properties are used.
 * Tests act on the exposed objects, then call Step or StepSeconds to let the game respond.
 */
using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Game.Cameras;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Tests.Player;

/// <summary>
/// A small robot on flat ground with its camera, controls, guns, emitters and missile, in either
/// variant. Its animator has the robot's parameters but no clips, so no animation event ever comes:
/// tests raise the events themselves, as the clips would.
/// </summary>
internal sealed class RobotFixture
{
    // Objects are created live, so an emitter added here starts at once unless stopped.
    public RobotFixture(GameVariant variant = GameVariant.QRX, int gun = 0, int gunLevel = 0, int framesPerSecond = 60)
    {
        Variant = variant;
        Sim = new Simulation(framesPerSecond);
        Store = new MemoryProgressStore();
        var keys = ProgressKeys.For(variant);
        // The saved gun and level are written and the store registered before the controller is
        // added, so the chosen gun is already in place when the controller looks for it.
        Store.SetInt(keys.CurrentGun, gun);
        Store.SetInt(keys.GunLevel, gunLevel);
        Runtime.Services.Register<IProgressStore>(Store);
        Physics = PhysicsWorld.For(Runtime);
        Audio = new CountingAudioDevice();
        AudioSystem.Install(Runtime, Audio);
        UI = UISystem.Install(Runtime);
        var assets = BuiltInContent.Assets();
        Gunfire = assets.Get<AudioClip>(AudioPresets.Gunfire)!;

        var ground = Runtime.CreateObject("Ground");
        ground.Layer = 9;
        // The box is one unit high and centred at -0.5, so its top lies at y = 0, the height at
        // which the player and soldiers stand. Layer 9 is one of the layers the bullet emitters
        // collide with.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);

        Camera = Runtime.CreateObject("Main Camera");
        Camera.Transform.Position = new Vector3(0f, 5f, -10f);
        Camera.AddComponent<Camera>();
        Follow = Camera.AddComponent<SmoothFollow>();
        Follow.distance = 10f;
        Follow.height = 5f;
        // AddTwin adds the class that belongs to the given variant and returns it under the shared
        // type. A test that needs variant members casts it, as the bomb test does with
        // VLM_PlayerController.
        Shake = Camera.AddTwin<ShakeObject>(variant);
        _ = Camera.AddTwin<InputControl>(variant);
        Look = Camera.AddTwin<SmoothMouseLook>(variant);
        // SmoothFollow holds the camera at the start. Aim mode swaps the two, enabling this look
        // and disabling the follow, so they should not both start enabled.
        Look.Enabled = false;

        var canvas = Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Controls = Ui("RobotControlles", canvas, Vector2.Zero, new Vector2(1280f, 720f), anchor: Vector2.Zero);
        TouchPanel = Ui("TouchPannal", Controls, new Vector2(0f, 0f), new Vector2(800f, 500f), anchor: new Vector2(0.5f, 0.5f));
        TouchPanel.AddComponent<DragPad>();
        // This control and FireButton name the same virtual button, so either one can hold fire.
        // This one sits on the touch panel, which is hidden outside aim mode, and goes out of
        // reach along with it.
        AimFire = Button("AimFireButton", TouchPanel, new Vector2(-20f, 400f), GameActions.Fire, ButtonNames.FireBullets);
        TouchPanel.SetActive(false);
        Kick = Button("KickButton", Controls, new Vector2(-300f, 300f), GameActions.Kick, "");
        Punch = Button("PunchButton", Controls, new Vector2(-160f, 300f), GameActions.Punch, "");
        Stomp = Button("StompButton", Controls, new Vector2(-40f, 300f), GameActions.Stomp, "");
        Fire = Button("FireButton", Controls, new Vector2(-40f, 200f), GameActions.Fire, ButtonNames.FireBullets);
        Missile = Button("MissileButton", Controls, new Vector2(-160f, 200f), GameActions.Missile, ButtonNames.FireMissile);
        Missile.SetActive(false);
        AimToggle = Button("AimButton", Controls, new Vector2(-500f, 300f), GameActions.Aim, "");
        CrossHair = Ui("CrossHair", Controls, Vector2.Zero, new Vector2(40f, 40f), anchor: new Vector2(0.5f, 0.5f));
        CrossHair.SetActive(false);
        PlaneButton = Button("SharkButton", Controls, new Vector2(-30f, -100f), GameActions.Shark, "");

        Player = Runtime.CreateObject("Player");
        Player.Tag = "Player";
        Player.Layer = 8;
        var controller = new AnimatorController { name = "robot", defaultState = "Idle" }
            .AddFloat("Forward").AddFloat("Turn").AddTrigger("kick").AddTrigger("Punch").AddTrigger("Stomp")
            .AddBool("Aim").AddBool("Shoot").AddTrigger("Dead").AddTrigger("Reborn");
        controller.AddState("Idle", null);
        Player.AddComponent<Animator>().controller = controller;
        Body = Player.AddComponent<Rigidbody>();
        Body.mass = 10f;
        Body.freezeRotation = true;
        var capsule = Player.AddComponent<CapsuleCollider>();
        // The centre is half the height of 4.2, so the capsule's foot is at the player's own
        // origin and the robot stands on y = 0.
        capsule.center = new Vector3(0f, 2.1f, 0f);
        capsule.radius = 0.8f;
        capsule.height = 4.2f;
        Player.AddComponent<AudioSource>();
        Player.AddComponent<ThirdPersonUserControl>().m_Cam = Camera.Transform;
        Player.AddComponent<ThirdPersonCharacter>();
        // This has to be the first child created under the player, taking index 0, because the
        // vehicle models that follow are expected at indexes 1 and 2.
        Model = Runtime.CreateObject("Robot", Player);

        // The vehicle models are children 1 and 2 (Quorixan has no plane), and the vehicle controller
        // sits on the root disabled, as a level authors them.
        SharkModel = Runtime.CreateObject("Shark", Player);
        SharkModel.SetActive(false);
        PlaneModel = variant == GameVariant.VLM ? Runtime.CreateObject("Plane", Player) : null;
        PlaneModel?.SetActive(false);
        // The player is switched off while the vehicle controller is added, so the controller can
        // be disabled before it is ever live. Added to an active player, it would start up
        // enabled.
        Player.SetActive(false);
        Vehicle = Player.AddTwin<PlaneController>(variant);
        Vehicle.Enabled = false;
        Player.SetActive(true);
        var chest = Runtime.CreateObject("Spine", Model);
        var dummy = Runtime.CreateObject("DummyUpperRotation", Player);
        var arm = Runtime.CreateObject("RightUpperArm", chest);

        GunMesh = Runtime.CreateObject("gunMesh", arm);
        for (var i = 0; i < 3; i++)
        {
            var g = Runtime.CreateObject("Gun " + i, GunMesh);
            // The child order matters: the muzzle flash is child 0 and the barrel end child 1, and
            // the gun tests look them up by those indexes.
            var flash = Runtime.CreateObject("Muzzle", g);
            flash.AddComponent<ParticleSystem>().Stop(true);
            Runtime.CreateObject("BarrelEnd", g).Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
            g.SetActive(false);
        }

        // Gun 0 uses the first emitter, while guns 1 and 2 share the second, so two are enough for
        // three guns.
        Emitters = new SceneObject[2];
        for (var i = 0; i < 2; i++)
        {
            var e = Runtime.CreateObject("Bullets " + i, Player);
            e.Transform.LocalPosition = new Vector3(0.5f, 2.6f, 1.4f);
            var ps = e.AddComponent<ParticleSystem>();
            ps.Stop(true);
            ps.collisionEnabled = true;
            // The mask selects layers 0 and 9, so bullets collide with default objects, the ground
            // and soldiers, but not with the player on layer 8 or the missile on layer 10.
            ps.collisionLayers = 1 | (1 << 9);
            BulletScript script = e.AddTwin<BulletScript>(variant);
            // Gun level 0 leaves this damage of 4 untouched, and the gun level test expects
            // exactly that number.
            script.damage = 4f;
            // Both emitters carry the same clip, so a test can count shots by counting plays of
            // Gunfire, whichever gun is in use.
            e.AddComponent<AudioSource>().clip = Gunfire;
            Runtime.CreateObject("Trail", e);
            Emitters[i] = e;
        }

        // The template is built directly and not through the runtime, so it never shows up among
        // the scene roots, where the shooting tests count launched missiles by name.
        MissileTemplate = new SceneObject("Missile") { Layer = 10 };
        var missileBody = MissileTemplate.AddComponent<Rigidbody>();
        missileBody.useGravity = false;
        MissileTemplate.AddComponent<SphereCollider>().radius = 0.2f;
        MissileMover mover = MissileTemplate.AddTwin<MissileMover>(variant);
        mover.Lifetime = 10;
        mover.damage = 50f;

        var anchorBase = Runtime.CreateObject("CamTarget 0", Player);
        Anchor = Runtime.CreateObject("AimAnchor", Player);
        Anchor.Transform.LocalPosition = new Vector3(1.2f, 3.6f, -3f);

        // The order of the names fixes what each index means in the tests and in the assignments
        // below. ToArray runs the creation once and keeps those same objects.
        Effects = new[] { "KickEffect", "PunchEffect", "StompObj", "StompParticles" }.Select(n =>
        {
            var o = Runtime.CreateObject(n, Player);
            o.SetActive(false);
            return o;
        }).ToArray();

        // The controller is added once the objects it refers to exist. Its references are filled
        // in before the constructor steps its first frame.
        PlayerController pc = Player.AddTwin<PlayerController>(variant);
        pc.mainCam = Camera.Transform;
        pc.kickBtn = Kick;
        pc.punchBtn = Punch;
        pc.stompButton = Stomp;
        pc.fireButton = Fire;
        pc.missileButton = Missile;
        pc.touchPannal = TouchPanel;
        pc.crossHair = CrossHair;
        pc.fireModeBtn = AimToggle.GetComponent<Button>();
        pc.overRideSprite = Sprite.Icon(GameIcons.Robot);
        pc.planeBtn = PlaneButton;
        pc.disableControlles = new[] { Controls };
        pc.KickEffect = Effects[0];
        pc.punchEffect = Effects[1];
        pc.stompObj = Effects[2];
        pc.stompParticles = Effects[3];
        pc.roboPlayer = Model;
        pc.gunMesh = GunMesh;
        pc.bullets = Emitters;
        pc.missile = MissileTemplate;
        pc.camShakeBackSpeed = 5f;
        // The order counts here as well: in aim mode the camera is expected at Anchor, the second
        // entry.
        pc.camTargetObject = new[] { anchorBase, Anchor };
        pc.playerUperBody = chest.Transform;
        pc.playerUperArm = arm.Transform;
        pc.dumyUperRotation = dummy.Transform;
        pc.uperBodyRotation = new Vector3(0f, 90f, 0f);
        // An angle of -80 reads back as 280 from the transform, which is the value the aim test
        // compares against.
        pc.uperArmRotation = new Vector3(-80f, 0f, 0f);
        pc.kickSound = assets.Get<AudioClip>(AudioPresets.Kick);
        pc.punchSound = assets.Get<AudioClip>(AudioPresets.Punch);
        pc.stompSound = assets.Get<AudioClip>(AudioPresets.Stomp);
        pc.leftFootStep = assets.Get<AudioClip>(AudioPresets.FootStep);
        pc.rightFootStep = pc.leftFootStep;
        Controller = pc;
        // This lets a click on the aim button reach the controller by method name, as a button
        // wired in a level would. Clicking it again leaves aim mode, because the method toggles.
        AimToggle.GetComponent<Button>()!.onClick.bindings.Add(Binding.To(pc, nameof(PlayerController.GroundShootingMode)));
        Follow.target = Player;
        // The rig receives this fixture while it is still being constructed, so it must come after
        // the player, both controllers and the camera have been assigned.
        Forms = new FormRig(this, canvas);
        // One frame has already run when a test receives the fixture.
        Step();
    }

    public GameVariant Variant { get; }

    public Simulation Sim { get; }

    public Runtime Runtime => Sim.Runtime;

    public MemoryProgressStore Store { get; }

    public PhysicsWorld Physics { get; }

    public CountingAudioDevice Audio { get; }

    public UISystem UI { get; }

    /// <summary>
    /// This is the interface system's own input, so buttons pressed here and fingers placed on
    /// screen controls end up in the same virtual buttons.
    /// </summary>
    public VirtualInput Input => UI.Input;

    public AudioClip Gunfire { get; }

    public SceneObject Camera { get; }

    public SmoothFollow Follow { get; }

    public ShakeObject Shake { get; }

    public SmoothMouseLook Look { get; }

    public SceneObject Controls { get; }

    public SceneObject TouchPanel { get; }

    public SceneObject AimFire { get; }

    public SceneObject Kick { get; }

    public SceneObject Punch { get; }

    public SceneObject Stomp { get; }

    public SceneObject Fire { get; }

    public SceneObject Missile { get; }

    public SceneObject AimToggle { get; }

    public SceneObject CrossHair { get; }

    public SceneObject PlaneButton { get; }

    public SceneObject Player { get; }

    public Rigidbody Body { get; }

    public SceneObject Model { get; }

    public SceneObject SharkModel { get; }

    /// <summary>Velmora only.</summary>
    public SceneObject? PlaneModel { get; }

    public PlaneController Vehicle { get; }

    /// <summary>The transformation objects, the vehicle controls and cameras, wired into both controllers.</summary>
    public FormRig Forms { get; }

    public SceneObject GunMesh { get; }

    public SceneObject[] Emitters { get; }

    public SceneObject MissileTemplate { get; }

    public SceneObject Anchor { get; }

    /// <summary>Kick effect, punch effect, stomp shock object, stomp dust.</summary>
    public SceneObject[] Effects { get; }

    public PlayerController Controller { get; }

    public void Step(int frames = 1) => Sim.Step(frames);

    /// <summary>Frames for a span of game time at the fixture's frame rate.</summary>
    public void StepSeconds(double seconds) => Sim.Step((int)Math.Round(seconds * Sim.FramesPerSecond));

    /// <summary>A soldier of the fixture's variant standing at a point, with health enough to count hits.</summary>
    public global::Morphstrike.Game.Enemies.EnemyShooter Soldier(Vector3 at, float health = 1000f)
    {
        var soldier = Runtime.CreateObject("Soldier");
        soldier.Tag = "Enemy";
        soldier.Layer = 9;
        soldier.Transform.Position = at;
        var box = soldier.AddComponent<BoxCollider>();
        box.size = new Vector3(0.6f, 1.8f, 0.6f);
        // The centre is half the box height, so the soldier's feet are at the given point. A
        // soldier placed at y = 0 stands on the ground.
        box.center = new Vector3(0f, 0.9f, 0f);
        global::Morphstrike.Game.Enemies.EnemyShooter shooter = soldier.AddTwin<global::Morphstrike.Game.Enemies.EnemyShooter>(Variant);
        shooter.enemyHealth = health;
        shooter.maxRange = 0f;
        return shooter;
    }

    /// <summary>Clicks a control through hit testing, as a finger would.</summary>
    public void Click(SceneObject control)
    {
        // Layout comes first so that the rectangle reflects which controls are shown now. A hidden
        // control fails here by name instead of giving a click that lands nowhere.
        UI.Layout();
        Assert.True(UI.TryGetScreenRect(control, out var rect), control.Name + " is not on screen");
        // Pointer 7 is kept apart from the pointer 3 that a shooting test holds down, so a click
        // does not lift that finger. Press and release each get their own frame, so one click
        // costs two frames.
        UI.PointerDown(7, rect.Center);
        Step();
        UI.PointerUp(7, rect.Center);
        Step();
    }

    private SceneObject Ui(string name, SceneObject parent, Vector2 position, Vector2 size, Vector2 anchor)
    {
        var o = Runtime.CreateObject(name, parent);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        return o;
    }

    private SceneObject Button(string name, SceneObject parent, Vector2 position, string action, string virtualButton)
    {
        // Controls anchor to x = 1, the right edge of their parent, so the negative x positions
        // move them inward.
        var o = Ui(name, parent, position, new Vector2(80f, 80f), anchor: new Vector2(1f, 0f));
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.action = action;
        b.virtualButton = virtualButton;
        return o;
    }
}
