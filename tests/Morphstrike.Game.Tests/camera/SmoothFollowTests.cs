/*
 * Checks where SmoothFollow puts the camera relative to a still target: with no damping, with a
 * wall in between, and with damping after it has settled. The Scene helper builds and opens a
 * small scene through SceneBuilder and hands back the live camera and target; the tests step
 * frames and measure the camera's position. Distance is measured in the ground plane, without
 * height.
 */
using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Game.Cameras;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Tests.Cameras;

public sealed class SmoothFollowTests
{
    [Fact]
    public void WithoutDampingTheCameraKeepsItsYawAndHeightAndOnlyItsDistance()
    {
        using var game = Scene(wallLayer: null, out var camera, out var target);

        game.Sim.Step(3);

        var p = camera.Transform.Position;
        // Zero damping means no turning or rising, so the starting height of 2 and yaw of 30 must
        // survive. The distance of 10 is enforced all the same.
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(10f, new Vector2(p.X - target.Transform.Position.X, p.Z - target.Transform.Position.Z).Length(), 3);
        Assert.Equal(30f, camera.Transform.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(0, 6f)]
    [InlineData(9, 10f)]
    [InlineData(2, 10f)]
    public void OnlyAWallOnTheDefaultLayerPullsTheCameraIn(int layer, float distance)
    {
        using var game = Scene(layer, out var camera, out var target);

        game.Sim.Step(3);

        var p = camera.Transform.Position;
        Assert.Equal(distance, new Vector2(p.X - target.Transform.Position.X, p.Z - target.Transform.Position.Z).Length(), 1);
    }

    [Fact]
    public void WithDampingTheCameraSwingsBehindTheTargetAndRisesToItsHeight()
    {
        using var game = Scene(wallLayer: null, out var camera, out _, rotationDamping: 3f, heightDamping: 2f);

        game.Sim.Step(600);

        // The target faces +z, so behind it is -z. Scene sets neither distance nor height, so the
        // 10 and 5 expected here are the component's own defaults.
        Assert.Equal(0f, camera.Transform.Position.X, 2);
        Assert.Equal(-10f, camera.Transform.Position.Z, 2);
        Assert.Equal(5f, camera.Transform.Position.Y, 2);
    }

    /// <summary>A target at the origin facing +z, a camera 30 degrees round, and maybe a wall 6 units behind the target.</summary>
    private static HeadlessGame Scene(int? wallLayer, out SceneObject camera, out SceneObject target, float rotationDamping = 0f, float heightDamping = 0f)
    {
        var game = new HeadlessGame();
        var b = new SceneBuilder("Follow");
        var t = b.Add("Target", new Vector3(0f, 0f, 0f));
        // The offset (-5, -8.66) is 10 units long, so the camera starts at its wanted distance,
        // and a yaw of 30 faces it to the target.
        var c = b.Add("Camera", new Vector3(-5f, 2f, -8.66f), euler: new Vector3(0f, 30f, 0f));
        c.Add<SmoothFollow>(f =>
        {
            f.target = t;
            f.rotationDamping = rotationDamping;
            f.heightDamping = heightDamping;
        });
        if (wallLayer is { } layer)
        {
            // Across the line from the target to the camera's wanted point, 6 units out.
            var wall = b.Add("Wall", new Vector3(-3f, 0f, -5.196f), euler: new Vector3(0f, 30f, 0f)).OnLayer(layer);
            // The box is nearly flat, so its centre, 6 units from the target, is also where its
            // face lies.
            wall.Add<BoxCollider>(box => box.size = new Vector3(8f, 8f, 0.01f));
        }

        game.Runtime.Scenes.AddToBuild(b.Build());
        game.Runtime.Scenes.Open("Follow");
        camera = game.Runtime.Find("Camera")!;
        target = game.Runtime.Find("Target")!;
        return game;
    }
}
