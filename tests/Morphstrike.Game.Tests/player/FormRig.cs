/*
 * Builds the objects a change of form needs and connects them to the fixture's two controllers,
 * all in the constructor. The fixture's player, camera, controls, models and both controllers must
 * exist before it runs. Shared objects come first, then the references of the robot's and the
 * vehicle's controller, then the plane parts for Velmora's variant. Both controllers often receive
 * the same object, so one can show what the other hid. Tests read the results through the
 * properties.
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
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Tests.Player;

/// <summary>
/// The parts of a change of form around the fixture's robot: the transformation objects, the orbit
/// camera, the vehicle follow camera, the vehicle controls (one HUD with throttle, fire and
/// crosshair, the shark's group with its robot-mode slot and return button, Velmora's plane group),
/// the water overlay, the vehicle guns and sounds. Everything starts hidden or disabled, as authored.
/// </summary>
internal sealed class FormRig
{
    public FormRig(RobotFixture f, SceneObject canvas)
    {
        var runtime = f.Runtime;
        var pc = f.Controller;
        var plane = f.Vehicle;
        var variant = f.Variant;

        Transformer = Changer(runtime, "Transformer");
        OrbitObject = runtime.CreateObject("TransformationCamera");
        // Hidden before the camera goes on, so this camera is not on an active object while the
        // rig is built.
        OrbitObject.SetActive(false);
        OrbitObject.AddComponent<Camera>().priority = 1;
        Orbit = OrbitObject.AddTwin<RotateCam>(variant);
        Orbit.target = f.Player;
        // A child of the player, so the camera position moves with it.
        Orbit.camPosition = runtime.CreateObject("TransformationCamPosition", f.Player);
        VehicleFollow = f.Camera.AddTwin<CameraSmoothFollow>(variant);
        VehicleFollow.target = f.Player;
        // Sits on the fixture's camera object and waits disabled. Entering a vehicle form enables
        // it and disables the robot's follow component, and the return swaps them back.
        VehicleFollow.Enabled = false;

        // One parent over the robot's and the vehicles' groups: a change hides it all, and the robot's
        // own group can be hidden while the parent is shown again.
        Root = runtime.CreateObject("Controlles", canvas);
        Root.AddComponent<UIRect>().Stretch(0);
        // The robot's controls move under the common parent, so hiding the parent hides them too.
        // Their pose is kept relative to the parent, not to the world.
        f.Controls.SetParent(Root, keepWorldPose: false);
        Hud = Group(runtime, "VehicleControlles", Root);
        Throttle = runtime.CreateObject("Throttle", Hud);
        Throttle.AddComponent<UIRect>().Place(new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(240f, 40f));
        var slider = Throttle.AddComponent<Slider>();
        slider.action = GameActions.Throttle;
        // The slider reaches the controller through the method's name, and nameof keeps the
        // binding right when the method is renamed.
        slider.onValueChanged.bindings.Add(Binding.To(plane, nameof(PlaneController.PlaneForward)));
        // The same button names that tests press through the fixture's input.
        VehicleFire = Button(runtime, "VehicleFire", Hud, new Vector2(-40f, 200f), GameActions.Fire, ButtonNames.FireBullets);
        VehicleMissile = Button(runtime, "VehicleMissile", Hud, new Vector2(-160f, 200f), GameActions.Missile, ButtonNames.FireMissile);
        VehicleCrossHair = runtime.CreateObject("VehicleCrossHair", Hud);
        VehicleCrossHair.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        SharkGroup = Group(runtime, "PlaneControlles", Root);
        RobotModeSlot = Group(runtime, "RobotModeButton", SharkGroup);
        // Group returns it hidden, but the slot must be on by itself: it shows as soon as the
        // shark's group does. The sea hides the slot and the timing of a change hides the button
        // inside, so neither overrides the other.
        RobotModeSlot.SetActive(true);
        RobotButton = Button(runtime, "RobotButton", RobotModeSlot, new Vector2(-30f, 100f), GameActions.Robot, "");
        RobotButton.GetComponent<Button>()!.onClick.bindings.Add(Binding.To(plane, nameof(PlaneController.RobotTransform)));
        RobotButton.SetActive(false);
        WaterImage = Group(runtime, "WaterImage", canvas);
        WaterBubbles = runtime.CreateObject("WaterBubbles", f.Camera);
        WaterBubbles.AddComponent<ParticleSystem>();
        WaterBubbles.SetActive(false);

        var swim = f.Player.AddComponent<AudioSource>();
        swim.loop = true;
        // The gunfire clip serves here and on the first gun, so a count by clip name cannot tell
        // these sounds apart. The change sound has a clip of its own.
        swim.clip = f.Gunfire;
        FlyAudio = swim;
        Guns = new SceneObject[2];
        for (var i = 0; i < 2; i++)
        {
            // The guns are children of the shark model, so they are hidden along with it.
            var gun = runtime.CreateObject("SharkGun " + i, f.SharkModel);
            gun.AddComponent<ParticleSystem>().Stop(true);
            BulletScript script = gun.AddTwin<BulletScript>(variant);
            // The authored damage that the gun level tests expect at level 0 and on the second
            // gun.
            script.damage = 3f;
            runtime.CreateObject("Trail", gun);
            Guns[i] = gun;
        }

        Guns[0].AddComponent<AudioSource>().clip = f.Gunfire;
        f.Player.AddComponent<CamStats>();

        pc.transformer = Transformer;
        pc.robotControlles = f.Controls;
        pc.planeControlles = SharkGroup;
        pc.camScript = Orbit;
        // One clip goes to both controllers, so a play count covers changes in both directions.
        pc.tranformationsound = ChangeSound = BuiltInContent.Assets().Get<AudioClip>(AudioPresets.Transformation)!;
        // The robot's controller hides the parent of all the control groups, while the vehicle's
        // controller below gets only the HUD. Swapping them would break what the tests expect at
        // the start of each change.
        pc.disableControlles = new[] { Root };

        plane.transformer = Transformer;
        plane.robotBtn = RobotButton;
        plane.robotModeBtn = RobotModeSlot;
        plane.planeControlles = SharkGroup;
        plane.robotControlles = f.Controls;
        plane.disableControlles = new[] { Hud };
        plane.fireButton = f.Fire;
        plane.missileButton = f.Missile;
        plane.planeSlider = slider;
        plane.waterImage = WaterImage;
        plane.waterBubbles = WaterBubbles;
        plane.mainCam = f.Camera.Transform;
        plane.camScript = Orbit;
        plane.transformationsound = ChangeSound;
        plane.flyAudio = swim;
        // The shark model banks by default. A test that flies the plane without going through the
        // form button has to point this at the plane model itself.
        plane.planeBody = f.SharkModel.Transform;
        plane.bullets = Guns;
        plane.crossHair = VehicleCrossHair;

        // The plane parts need both controllers to be Velmora's. Otherwise the plane properties
        // stay null, which is why tests read them with a null check or only in Velmora's variant.
        if (pc is VLM_PlayerController vlm && plane is VLM_PlaneController vlmPlane)
        {
            PlaneTransformer = Changer(runtime, "PlaneTransformer");
            TransAnimPosition = runtime.CreateObject("TransAnimPosition", f.Player);
            // An offset from the player, so the place of the plane's change moves along with it.
            TransAnimPosition.Transform.LocalPosition = new Vector3(0f, 3f, 2f);
            PlaneGroup = Group(runtime, "AirPlaneControlles", Root);
            PlaneToRobotButton = Button(runtime, "PlaneToRobotButton", PlaneGroup, new Vector2(-30f, 100f), GameActions.Robot, "");
            PlaneToRobotButton.GetComponent<Button>()!.onClick.bindings.Add(Binding.To(plane, nameof(VLM_PlaneController.RobotTransformPlane)));
            PlaneToRobotButton.SetActive(false);
            PlaneOnlyButton = Button(runtime, "PlaneOnlyButton", f.Controls, new Vector2(-30f, -200f), GameActions.Plane, "");
            PlaneOnlyButton.GetComponent<Button>()!.onClick.bindings.Add(Binding.To(pc, nameof(VLM_PlayerController.AirplaneTransform)));
            Thrust = runtime.CreateObject("ThrustParticles", f.PlaneModel);
            // Starts hidden, so a test that sees it active knows the throttle turned it on.
            Thrust.SetActive(false);
            // It gets no clip: the tests read only its pitch.
            Jet = f.PlaneModel!.AddComponent<AudioSource>();

            // The robot's and the vehicle's controller share the transformer, its position and the
            // plane's group, because the way out and the way back use the same objects.
            vlm.planeTransformer = PlaneTransformer;
            vlm.transAnimPosition = TransAnimPosition;
            vlm.UIplaneControlles = PlaneGroup;
            vlm.planeOnlyBtn = PlaneOnlyButton;
            vlmPlane.planeTransformer = PlaneTransformer;
            vlmPlane.transAnimPosition = TransAnimPosition;
            vlmPlane.planeToRobotBtn = PlaneToRobotButton;
            vlmPlane.AirPlaneControlles = PlaneGroup;
            vlmPlane.particlesEffectPlane = Thrust;
            vlmPlane.jetSource = Jet;
            // The same shark button serves both variants, but each controller has its own method
            // for it.
            f.PlaneButton.GetComponent<Button>()!.onClick.bindings.Add(Binding.To(pc, nameof(VLM_PlayerController.SharkTransform)));
        }
        else
        {
            f.PlaneButton.GetComponent<Button>()!.onClick.bindings.Add(Binding.To(pc, nameof(QRX_PlayerController.PlaneTransform)));
        }

        SharkControl = f.Player.AddTwin<SharkController>(variant);
    }

    public SceneObject Transformer { get; }

    /// <summary>The change sound of both controllers; no other part of the rig plays it.</summary>
    public AudioClip ChangeSound { get; }

    public SceneObject OrbitObject { get; }

    public RotateCam Orbit { get; }

    public CameraSmoothFollow VehicleFollow { get; }

    /// <summary>The parent of every control group, the one the robot hides while a change runs.</summary>
    public SceneObject Root { get; }

    /// <summary>The vehicle forms' shared controls: the vehicle controller's own control group.</summary>
    public SceneObject Hud { get; }

    public SceneObject Throttle { get; }

    public SceneObject VehicleFire { get; }

    public SceneObject VehicleMissile { get; }

    public SceneObject VehicleCrossHair { get; }

    public SceneObject SharkGroup { get; }

    public SceneObject RobotModeSlot { get; }

    public SceneObject RobotButton { get; }

    public SceneObject WaterImage { get; }

    public SceneObject WaterBubbles { get; }

    public AudioSource FlyAudio { get; }

    public SceneObject[] Guns { get; }

    public SharkController SharkControl { get; }

    public SceneObject? PlaneTransformer { get; }

    public SceneObject? TransAnimPosition { get; }

    public SceneObject? PlaneGroup { get; }

    public SceneObject? PlaneToRobotButton { get; }

    public SceneObject? PlaneOnlyButton { get; }

    public SceneObject? Thrust { get; }

    public AudioSource? Jet { get; }

    /// <summary>A hidden transformation object with two bodies and an animator that knows "Rev".</summary>
    private static SceneObject Changer(Runtime runtime, string name)
    {
        var o = runtime.CreateObject(name);
        // The order matters: tests fetch the bodies as children 0 and 1.
        runtime.CreateObject("Body 0", o);
        runtime.CreateObject("Body 1", o);
        // The trigger has to be known to the animator, because tests ask whether it was set. The
        // one state has no clip, so nothing is really animated.
        var controller = new AnimatorController { name = name, defaultState = "Forward" }.AddTrigger(PlaneController.ReverseTrigger);
        controller.AddState("Forward", null);
        o.AddComponent<Animator>().controller = controller;
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A control group that fills its parent and starts hidden. A caller that wants it visible has
    /// to turn it on.
    /// </summary>
    private static SceneObject Group(Runtime runtime, string name, SceneObject parent)
    {
        var o = runtime.CreateObject(name, parent);
        o.AddComponent<UIRect>().Stretch(0);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Places an 80 by 80 button from the lower right corner, so a negative x moves it inwards.
    /// Unlike a group it starts shown, and callers hide the return buttons themselves. Click
    /// bindings are also left to the caller, because they differ by variant.
    /// </summary>
    private static SceneObject Button(Runtime runtime, string name, SceneObject parent, Vector2 position, string action, string virtualButton)
    {
        var o = runtime.CreateObject(name, parent);
        o.AddComponent<UIRect>().Place(new Vector2(1f, 0f), position, new Vector2(80f, 80f));
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.action = action;
        b.virtualButton = virtualButton;
        return o;
    }
}
