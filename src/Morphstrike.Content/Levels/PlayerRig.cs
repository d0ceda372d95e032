using System.Numerics;
using Morphstrike.Game.Cameras;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Navigation;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Levels;

/// <summary>
/// The player: one root tagged "Player" carrying the animator, the body, the capsule, the audio
/// source, the walking input and motor and the variant's two controllers, with the robot model as
/// child 0, the shark as child 1 and, in Velmora, the plane as child 2.
/// </summary>
public static class PlayerRig
{
    public const string Name = "Player";

    public const float CapsuleRadius = 0.8f;

    public const float CapsuleHeight = 4.2f;

    /// <summary>Camera placement for the robot: behind, above, with eased yaw and height.</summary>
    public const float CameraDistance = 10f;
    public const float CameraHeight = 5f;
    public const float CameraRotationDamping = 3f;
    public const float CameraHeightDamping = 2f;

    /// <summary>The rig at a pose, under the scene's roots. <paramref name="camera"/> is the main camera whose heading is "forward".</summary>
    public static SceneObject Build(SceneBuilder b, GameVariant variant, Vector3 position, float yaw, Transform camera)
    {
        var root = b.Add(Name, position, euler: new Vector3(0f, yaw, 0f)).Tagged("Player").OnLayer(LevelLayers.Player);
        var model = RobotModel.Create(variant);
        model.SetParent(root, keepWorldPose: false);

        // The form changes address the models by index: 0 robot, 1 shark, 2 plane. Everything else
        // the rigs hang on the root comes after them.
        Rig.VehicleModels.Shark(variant).SetParent(root, keepWorldPose: false);
        if (variant == GameVariant.VLM)
        {
            Rig.VehicleModels.Plane(variant).SetParent(root, keepWorldPose: false);
        }

        root.Add<Animator>(a => a.controller = RobotModel.CreateController());
        root.Add<Rigidbody>(r =>
        {
            r.mass = 10f;
            r.freezeRotation = true;
            r.interpolate = true;
        });
        root.Add<CapsuleCollider>(c =>
        {
            c.center = new Vector3(0f, CapsuleHeight / 2f, 0f);
            c.radius = CapsuleRadius;
            c.height = CapsuleHeight;
            c.direction = 1;
            c.friction = 0f;
        });

        // People on the pavements walk round the robot or wait for it, never through it.
        root.Add<NavigationObstacle>(o => o.radius = CapsuleRadius);
        root.Add<AudioSource>();
        root.Add<ThirdPersonUserControl>(u => u.m_Cam = camera);
        root.Add<ThirdPersonCharacter>();
        root.AddTwin<PlayerController>(variant);
        root.AddTwin<PlaneController>(variant).Enabled = false;

        root.Add<CamStats>(s =>
        {
            s.distance = CameraDistance;
            s.height = CameraHeight;
            s.rotationDamping = CameraRotationDamping;
            s.heightDamping = CameraHeightDamping;
        });
        return root;
    }

    /// <summary>The main camera, tagged "MainCamera", placed where the follow camera would put it for the first frame.</summary>
    public static SceneObject MainCamera(SceneBuilder b, Vector3 playerPosition, float playerYaw, float farClip)
    {
        var back = Vector3.Transform(-Vector3.UnitZ, Platform.Mathematics.Rotation.Euler(0f, playerYaw, 0f)) * CameraDistance;
        var at = playerPosition + back + new Vector3(0f, CameraHeight, 0f);
        var camera = b.Add("Main Camera", at).Tagged("MainCamera");
        camera.Transform.LookAt(playerPosition);
        camera.Add<Camera>(c =>
        {
            c.farClipDistance = farClip;
            c.fieldOfView = 60f;
        });
        return camera;
    }

    /// <summary>Points the camera's follow component at the player with the player's own camera settings.</summary>
    public static void Follow(SceneObject camera, SceneObject player)
    {
        var stats = player.GetComponent<CamStats>()!;
        camera.Add<SmoothFollow>(f =>
        {
            f.target = player;
            f.distance = stats.distance;
            f.height = stats.height;
            f.rotationDamping = stats.rotationDamping;
            f.heightDamping = stats.heightDamping;
        });
    }
}
