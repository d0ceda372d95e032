/*
 * Checks the questions code can put to the physics world: Raycast, Linecast and OverlapSphere.
 * Most tests place a few colliders and ask at once, without a Step, so they also show that queries
 * see newly made, moved, hidden or disabled objects straight away. The usual wall is 1 thick and
 * centred at z = 5, which puts the face towards the origin at 4.5; many expected numbers follow
 * from that.
 */
using System.Numerics;
using Morphstrike.Platform.Physics;

namespace Morphstrike.Platform.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// A mask has one bit per layer: 513 = 512 + 1 selects layers 9 and 0, so 8 and 1 are missed.
    /// Layer 31 is the sign bit, which makes 1 &lt;&lt; 31 a negative int; a test such as "greater
    /// than zero" in the mask check would lose it.
    /// </summary>
    public static TheoryData<int, int, bool> MaskCases => new()
    {
        // wall layer, mask, hit
        { 0, 513, true },
        { 9, 513, true },
        { 8, 513, false },
        { 1, 513, false },
        { 0, 1, true },
        { 9, 1, false },
        { 31, PhysicsWorld.AllLayers, true },
        { 31, 1 << 31, true },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void Layer_masks_select_exactly_their_layers(int layer, int mask, bool hits)
    {
        using var scene = new PhysicsTestScene();
        scene.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1), body: false, layer: layer);

        Assert.Equal(hits, scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 1000, mask, out _));
        Assert.Equal(hits, scene.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 10), mask, out _));
    }

    [Fact]
    public void A_ray_hit_reports_point_normal_distance_collider_body_and_object()
    {
        using var scene = new PhysicsTestScene();
        var wall = scene.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1), gravity: false);

        // The direction has length 2 on purpose: the distance must come back as 4.5 in world
        // units, not as 2.25 multiples of the direction. Starting at x = 1 shows that the point
        // lies on the ray and is not the wall's centre.
        Assert.True(scene.Physics.Raycast(new Vector3(1, 0, 0), new Vector3(0, 0, 2), 1000, 1, out var hit));

        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(1, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(wall.GetComponent<Rigidbody>(), hit.Rigidbody);
        Assert.Same(wall, hit.SceneObject);
    }

    /// <summary>
    /// The two limits lie just either side of the near face at 4.5.
    /// </summary>
    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    public void A_ray_stops_at_its_maximum_distance(float maxDistance, bool hits)
    {
        using var scene = new PhysicsTestScene();
        scene.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1), body: false);

        Assert.Equal(hits, scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, 1, out _));
    }

    [Fact]
    public void Casts_that_start_inside_a_collider_pass_through_it_to_the_next()
    {
        using var scene = new PhysicsTestScene();
        var player = scene.Runtime.CreateObject("Player");
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 1, 0);
        player.AddComponent<Rigidbody>().isKinematic = true;
        scene.Box("Building", new Vector3(0, 1, 6), new Vector3(10, 10, 1), body: false);
        // The centre of the capsule, so both casts begin inside the player and must go on to the
        // building's near face at 6 - 0.5 = 5.5.
        var target = new Vector3(0, 1, 0);

        Assert.True(scene.Physics.Linecast(target, new Vector3(0, 1, 10), 1, out var line));
        Assert.Equal("Building", line.SceneObject.Name);
        Assert.Equal(5.5f, line.Distance, 3);
        Assert.True(scene.Physics.Raycast(target, Vector3.UnitZ, 1000, 1, out var ray));
        Assert.Equal("Building", ray.SceneObject.Name);

        // From outside, the same capsule is hit.
        Assert.True(scene.Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, 1000, 1, out var outside));
        Assert.Equal("Player", outside.SceneObject.Name);
    }

    [Fact]
    public void Hidden_objects_and_disabled_colliders_are_invisible_to_every_query()
    {
        using var scene = new PhysicsTestScene();
        var wall = scene.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1), body: false);
        var results = new List<Collider>();
        bool Ray() => scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, PhysicsWorld.AllLayers, out _);
        int Overlap() => scene.Physics.OverlapSphere(new Vector3(0, 0, 5), 1, results);

        Assert.True(Ray());
        Assert.Equal(1, Overlap());

        wall.SetActive(false);
        Assert.False(Ray());
        Assert.Equal(0, Overlap());

        // Shown again before the collider is disabled, so that each switch is tested alone.
        wall.SetActive(true);
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Ray());
        Assert.Equal(0, Overlap());
        Assert.False(scene.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out _));

        wall.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(Ray());
    }

    [Fact]
    public void Overlap_sphere_gives_one_result_per_collider_on_every_layer_triggers_included()
    {
        using var scene = new PhysicsTestScene();
        var car = scene.Runtime.CreateObject("TrafficCar");
        car.AddComponent<Rigidbody>().useGravity = false;
        var front = scene.Runtime.CreateObject("Front", car);
        front.Transform.LocalPosition = new Vector3(0, 0, 1);
        front.AddComponent<BoxCollider>();
        var back = scene.Runtime.CreateObject("Back", car);
        back.Transform.LocalPosition = new Vector3(0, 0, -1);
        back.AddComponent<BoxCollider>();
        var sensor = scene.Sphere("Sensor", new Vector3(1, 0, 0), radius: 0.3f, body: false, trigger: true, layer: 2);
        scene.Box("FarAway", new Vector3(20, 0, 0), body: false, layer: 5);
        // The list starts with an old entry to show that a query replaces the contents: if it
        // appended, Sensor would appear twice in the names below.
        var results = new List<Collider> { sensor.GetComponent<Collider>()! };

        // Front and Back share one rigid body yet count separately, and the trigger on layer 2
        // makes three. FarAway, 20 units off, stays out.
        var count = scene.Physics.OverlapSphere(Vector3.Zero, 2.5f, results);

        Assert.Equal(3, count);
        // Sorted, because the order of the results is not part of what is checked.
        Assert.Equal(new[] { "Back", "Front", "Sensor" }, results.Select(c => c.SceneObject.Name).Order());
        Assert.All(results.Where(c => c.SceneObject.Name != "Sensor"), c => Assert.Same(car.GetComponent<Rigidbody>(), c.AttachedRigidbody));
        // Clearing bit 2 of the mask drops the sensor and leaves the car's two boxes.
        Assert.Equal(2, scene.Physics.OverlapSphere(Vector3.Zero, 2.5f, ~(1 << 2), results));
    }

    [Fact]
    public void Overlap_sphere_tests_the_real_shape_not_its_bounds()
    {
        using var scene = new PhysicsTestScene();
        scene.Sphere("Ball", Vector3.Zero, radius: 1f, body: false);
        var results = new List<Collider>();

        // (0.8, 0.8, 0) lies inside the ball's bounds but 0.13 outside the ball.
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(0.8f, 0.8f, 0), 0.1f, results));
        // A radius of 0.2 bridges the gap of 0.13 that 0.1 could not.
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(0.8f, 0.8f, 0), 0.2f, results));
    }

    [Fact]
    public void Queries_see_objects_moved_by_code_before_the_next_step()
    {
        using var scene = new PhysicsTestScene();
        var car = scene.Box("TrafficCar", Vector3.Zero, gravity: false);
        var post = scene.Box("Post", new Vector3(-5, 0, 0), body: false);
        scene.Step();

        // One object has a rigid body and the other has none, so both kinds are moved after the
        // step that placed them. The first ray goes down through the car's old place and must find
        // only the post; the second must find the car where it is now.
        car.Transform.Position = new Vector3(5000, 5000, 5000);
        post.Transform.Position = new Vector3(0, 0, 0);

        Assert.True(scene.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Equal("Post", hit.SceneObject.Name);
        Assert.True(scene.Physics.Raycast(new Vector3(5000, 5010, 5000), -Vector3.UnitY, 20, out hit));
        Assert.Equal("TrafficCar", hit.SceneObject.Name);
    }
}
