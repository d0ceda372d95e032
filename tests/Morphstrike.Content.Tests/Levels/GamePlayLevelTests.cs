/*
 * Opens both gameplay levels headlessly and checks what play relies on: the player's rig, the
 * follow camera, the tagged places and layers, the walk, and the light. Most tests run once per
 * scene name, and those open a game of their own through LevelOpener and dispose it, so no state
 * passes from one to the next. Where the cities differ, the expectation comes from comparing the
 * scene name with VelmoraLevel.SceneName, so a further level added to Levels would be held to
 * Quorixan's answers.
 */
using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Content.Tests.Rig;
using Morphstrike.Game.Cameras;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Levels;

public sealed class GamePlayLevelTests
{
    public static TheoryData<string> Levels => new() { VelmoraLevel.SceneName, QuorixanLevel.SceneName };

    [Fact]
    public void EachLevelShipsInItsVariantsPackWithItsMenu()
    {
        // The names are compared in order, so a pack that lists its level before its menu fails
        // just as one with a scene missing does.
        Assert.Equal(new[] { "VLM_MainMenu", VelmoraLevel.SceneName }, PackScenes.Holding(VelmoraLevel.SceneName).Scenes.Select(s => s.Name));
        Assert.Equal(new[] { "QRX_MainMenu", QuorixanLevel.SceneName }, PackScenes.Holding(QuorixanLevel.SceneName).Scenes.Select(s => s.Name));
        Assert.DoesNotContain(PackScenes.Main, e => e.Name == VelmoraLevel.SceneName || e.Name == QuorixanLevel.SceneName);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ThePlayerRigHasEveryPartInPlace(string level)
    {
        using var game = LevelOpener.Open(level);
        var player = game.Runtime.FindWithTag("Player")!;

        Assert.Equal(LevelLayers.Player, player.Layer);
        Assert.NotNull(player.GetComponent<Animator>());
        Assert.NotNull(player.GetComponent<AudioSource>());
        Assert.NotNull(player.GetComponent<ThirdPersonUserControl>()!.m_Cam);
        Assert.NotNull(player.GetComponent<ThirdPersonCharacter>());
        Assert.True(player.GetComponent<PlayerController>()!.Enabled);
        Assert.False(player.GetComponent<PlaneController>()!.Enabled);
        var body = player.GetComponent<Rigidbody>()!;
        Assert.True(body.freezeRotation && body.interpolate);
        var capsule = player.GetComponent<CapsuleCollider>()!;
        Assert.Equal(1, capsule.direction);
        Assert.Equal(0f, capsule.friction);
        // The robot model has to be the player's first child, because the mesh counts below start
        // from child 0.
        Assert.Equal(RobotModel.ModelName, player.GetChild(0).Name);
        // The body is about sixty parts (armour, a joint ball at every pivot, seams and lamps); the guns under the fist come on top.
        var gunParts = player.GetChild(0).FindChild("gunMesh")!.GetComponentsInChildren<Platform.Rendering.MeshRenderer>().Count;
        // The search from the model also reaches the renderers under gunMesh, so those are counted
        // apart and subtracted; adding a gun then leaves the body's range alone.
        var bodyParts = player.GetChild(0).GetComponentsInChildren<Platform.Rendering.MeshRenderer>().Count - gunParts;
        Assert.InRange(bodyParts, 40, 64);
        // Comparing two booleans checks both directions: Velmora's player must carry this
        // component and Quorixan's must not.
        Assert.Equal(level == VelmoraLevel.SceneName, player.GetComponent<VLM_PlayerController>() is not null);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheMainCameraFollowsTheRobotWithItsCamStats(string level)
    {
        using var game = LevelOpener.Open(level);
        var player = game.Runtime.FindWithTag("Player")!;
        var follow = game.Runtime.FindWithTag("MainCamera")!.GetComponent<SmoothFollow>()!;
        var stats = player.GetComponent<CamStats>()!;

        Assert.Same(player, follow.target);
        // The expected values are read from the player's own CamStats, so retuning the camera
        // there needs no change here, while a follow camera that keeps its own numbers fails.
        Assert.Equal((stats.distance, stats.height, stats.rotationDamping, stats.heightDamping), (follow.distance, follow.height, follow.rotationDamping, follow.heightDamping));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLevelHasItsPlacesLayersAndSea(string level)
    {
        using var game = LevelOpener.Open(level);
        var runtime = game.Runtime;

        Assert.True(runtime.Find("SpawnPoints")!.ChildCount >= 4);
        Assert.True(runtime.Find("MissionStartPoints")!.ChildCount >= 4);
        // The two counts are compared with each other and not with a number: adding a mission
        // start together with its objective passes, adding one alone fails.
        Assert.Equal(runtime.Find("MissionStartPoints")!.ChildCount, runtime.Find("Objectives")!.ChildCount);
        Assert.Equal(2, runtime.Find("TrafficLanes")!.ChildCount);
        Assert.Equal(level == VelmoraLevel.SceneName, runtime.Find("CivilianPaths") is not null);

        var sea = Assert.Single(runtime.FindAllWithTag("seabound"));
        Assert.Equal(LevelLayers.Triggers, sea.Layer);
        Assert.True(sea.GetComponent<BoxCollider>()!.isTrigger);
        var water = Assert.Single(runtime.FindAllWithTag("water"));
        Assert.Equal(LevelLayers.Water, water.Layer);
        Assert.Null(water.GetComponent<Collider>());

        var colliders = new List<Collider>();
        runtime.FindComponents(colliders);
        Assert.True(colliders.Count(c => c.SceneObject.Layer == LevelLayers.Default && c.SceneObject.Name == "Building") >= 20);
        // Shifting 1 by the layer index gives that layer's bit, so layer 3 becomes 8, and the AND
        // is non-zero when either mask holds it. Trigger volumes, the sea among them, must
        // therefore stay on layers that neither mask includes.
        Assert.DoesNotContain(colliders, c => c.isTrigger && ((1 << c.SceneObject.Layer) & (LevelLayers.AimMask | LevelLayers.CameraMask)) != 0);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheRobotWalksFromItsSpawnPointWithTheCameraBehind(string level)
    {
        using var game = LevelOpener.Open(level);
        var player = game.Runtime.FindWithTag("Player")!;
        var camera = game.Runtime.FindWithTag("MainCamera")!;
        var start = player.Transform.Position;
        // The axis is set once, after the start position is taken and before any step, so the
        // whole distance measured below comes from this input.
        game.Runtime.Services.Get<VirtualInput>()!.SetAxis(InputNames.Vertical, 1f);

        game.Sim.Step(180);

        var moved = player.Transform.Position - start;
        // Only x and z count as walking; height has its own check below. The bounds are multiples
        // of WalkSpeed, so they move with it when the speed is retuned.
        Assert.InRange(new Vector2(moved.X, moved.Z).Length(), 1.5f * RobotModel.WalkSpeed, 3.5f * RobotModel.WalkSpeed);
        Assert.InRange(player.Transform.Position.Y, -0.1f, 0.5f);
        var toCamera = camera.Transform.Position - player.Transform.Position;
        // Dropping the height before normalizing keeps a high camera from weakening the result. A
        // dot product under -0.9 means the camera is within about 26 degrees of straight behind
        // the robot.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(toCamera.X, 0f, toCamera.Z)), player.Transform.Forward) < -0.9f, "the camera trails behind the robot");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLevelsLightComesFromItsStyleWithFogInTheHorizonColourAndTheGroundsBounceBelow(string level)
    {
        using var game = LevelOpener.Open(level);
        var style = level == VelmoraLevel.SceneName ? VelmoraLevel.Style : QuorixanLevel.Style;

        var lighting = Platform.Rendering.SceneRenderList.Of(game.Runtime).ActiveAtmosphere!.Lighting;

        Assert.Equal(style.Horizon, lighting.SkyHorizon);
        Assert.Equal(lighting.SkyHorizon, lighting.FogColor);
        Assert.Equal((style.SunColor, style.Ambient, style.SkyTop), (lighting.SunColor, lighting.Ambient, lighting.SkyTop));
        Assert.Equal(style.GroundBounce, lighting.Ground);
        Assert.True(lighting.Rim > 0f, "figures get a rim light");

        // The bounce is the ground's own colour in the sun: never brighter than the sun, tinted like the ground.
        var ground = style.Ground;
        Assert.True(lighting.Ground.R <= style.SunColor.R && lighting.Ground.G <= style.SunColor.G && lighting.Ground.B <= style.SunColor.B);
        // Dividing by the sun's channels takes the sun's own tint out of the bounce. With a sun of
        // red 1 and blue 0.8, a bounce of red 0.3 and blue 0.2 gives 0.3 against 0.25, which
        // counts as warm and so needs a ground whose red is at least its blue.
        Assert.Equal(ground.R >= ground.B, lighting.Ground.R / style.SunColor.R >= lighting.Ground.B / style.SunColor.B);
    }
}
