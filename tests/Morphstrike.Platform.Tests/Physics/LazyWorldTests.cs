using System.Numerics;
using Morphstrike.Platform.Physics;

namespace Morphstrike.Platform.Tests.Physics;

/// <summary>A runtime whose scenes have no physics (menus) never makes the Jitter world; the first body does, with the settings made before it.</summary>
public sealed class LazyWorldTests
{
    [Fact]
    public void Steps_and_queries_without_bodies_make_no_world_and_find_nothing()
    {
        using var scene = new PhysicsTestScene();
        scene.Step(10);

        Assert.False(scene.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 100f, out _));
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.False(scene.Physics.HasJitterWorld);
    }

    [Fact]
    public void Gravity_set_before_the_first_body_pulls_it()
    {
        using var scene = new PhysicsTestScene();
        scene.Physics.Gravity = new Vector3(0, 0, -5f);
        scene.Step(3);
        Assert.False(scene.Physics.HasJitterWorld);

        var ball = scene.Sphere("Ball", Vector3.Zero);
        scene.Step(50);

        Assert.True(scene.Physics.HasJitterWorld);
        Assert.Equal(new Vector3(0, 0, -5f), scene.Physics.Gravity);
        Assert.InRange(ball.Transform.Position.Z, -3f, -2f);
        Assert.Equal(0f, ball.Transform.Position.Y, 0.001f);
    }
}
