using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Rendering;

namespace Morphstrike.Tests.Rendering;

/// <summary>The screenshot overview looks down on the whole of a level, whatever its size and place, with the ground the player can reach in the middle of the frame.</summary>
public class OverviewTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>A grid of boxes: its middle, its half size, and one far-off outlier at a distance (0 for none).</summary>
    public static TheoryData<Vector2, float, float> Levels => new()
    {
        { new Vector2(0, 0), 40f, 0f },
        { new Vector2(-120, -30), 90f, 0f },
        { new Vector2(300, 80), 15f, 0f },
        { new Vector2(0, -70), 100f, 2000f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_corner_of_the_level_is_on_screen_seen_from_above(Vector2 middle, float half, float outlier)
    {
        var items = new List<DrawItem>();
        for (var x = -half; x <= half; x += half / 5f)
        {
            for (var z = -half; z <= half; z += half / 5f)
            {
                items.Add(new DrawItem(PrimitiveShape.Cube, Matrix4x4.CreateTranslation(middle.X + x, 1f, middle.Y + z), Color.White));
            }
        }

        if (outlier > 0f)
        {
            items.Add(new DrawItem(PrimitiveShape.Cube, Matrix4x4.CreateTranslation(middle.X + outlier, 0f, middle.Y), Color.White));
        }

        var view = SceneDrawer.OverviewOf(items.ToArray())!.Value;

        Assert.True(view.Position.Y > half, $"the eye at {view.Position} stands above the level");
        Assert.True(view.Forward.Y < -0.5f, $"the view looks down ({view.Forward})");
        foreach (var corner in new[] { new Vector3(-half, 1f, -half), new Vector3(half, 1f, -half), new Vector3(-half, 1f, half), new Vector3(half, 1f, half) })
        {
            var at = new Vector3(middle.X, 0f, middle.Y) + corner;
            var point = Projection.WorldToScreen(view, at, Width, Height);
            Assert.True(point.InFront, $"corner {at} is in front");
            Assert.InRange(point.Position.X, 0f, Width);
            Assert.InRange(point.Position.Y, 0f, Height);
            Assert.True(Vector3.Distance(view.Position, at) < view.Far, $"corner {at} is nearer than the far plane");
        }
    }

    /// <summary>A playable ground box: its middle and its half sizes along x and z.</summary>
    public static TheoryData<Vector2, float, float> Areas => new()
    {
        { new Vector2(0, 0), 150f, 150f },
        { new Vector2(-120, 40), 150f, 60f },
        { new Vector2(300, -80), 20f, 90f },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void The_overview_of_a_playable_area_has_its_picture_in_the_middle_of_the_frame(Vector2 middle, float halfX, float halfZ)
    {
        var view = SceneDrawer.OverviewOf(new Vector3(middle.X, 0f, middle.Y), halfX, halfZ);

        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var (x, z) in new[] { (-halfX, -halfZ), (halfX, -halfZ), (-halfX, halfZ), (halfX, halfZ) })
        {
            var point = Projection.WorldToScreen(view, new Vector3(middle.X + x, 0f, middle.Y + z), Width, Height);
            Assert.True(point.InFront, $"corner ({x}, {z}) is in front");
            lo = Vector2.Min(lo, point.Position);
            hi = Vector2.Max(hi, point.Position);
        }

        Assert.True(view.Forward.Y < -0.5f, $"the view looks down ({view.Forward})");
        Assert.InRange(lo.X, 0f, Width);
        Assert.InRange(hi.X, 0f, Width);
        Assert.InRange(lo.Y, 0f, Height);
        Assert.InRange(hi.Y, 0f, Height);
        var centre = (lo + hi) / 2f;
        Assert.InRange(centre.X, (Width / 2f) - 4f, (Width / 2f) + 4f);

        // The ground's picture sits a little low, so the roofs along the far edge have the room above it.
        Assert.InRange(centre.Y, Height / 2f, (Height / 2f) + (Height * 0.08f));
        Assert.True(hi.X - lo.X > Width * 0.5f || hi.Y - lo.Y > Height * 0.5f, $"the area fills the frame ({lo} to {hi})");
    }

    [Fact]
    public void The_playable_area_is_the_ground_the_rim_walls_enclose_and_a_scene_without_them_has_none()
    {
        var runtime = new Runtime();
        var level = runtime.CreateObject("Level");
        level.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        level.Transform.Position = new Vector3(40f, 0f, -20f);
        Assert.Null(SceneDrawer.PlayableArea(runtime));

        // Walls two units thick just outside a 100 by 60 square of the level's own frame, turned with it.
        void Wall(string name, Vector3 centre, Vector3 size)
        {
            var wall = runtime.CreateObject(name, level);
            wall.Transform.LocalPosition = centre;
            wall.Transform.LocalScale = size;
            wall.AddComponent<BoxCollider>();
        }

        Wall("RimNorth", new Vector3(0f, 5f, 31f), new Vector3(104f, 10f, 2f));
        Wall("RimSouth", new Vector3(0f, 5f, -31f), new Vector3(104f, 10f, 2f));
        Wall("RimEast", new Vector3(51f, 5f, 0f), new Vector3(2f, 10f, 64f));
        Wall("RimWest", new Vector3(-51f, 5f, 0f), new Vector3(2f, 10f, 64f));

        // A trigger or a drawn box of the same name is no wall.
        var volume = runtime.CreateObject("RimVolume", level);
        volume.Transform.LocalScale = new Vector3(900f, 1f, 900f);
        volume.AddComponent<BoxCollider>().isTrigger = true;

        var area = SceneDrawer.PlayableArea(runtime)!.Value;
        Assert.Equal(40f, area.Middle.X, 2);
        Assert.Equal(-20f, area.Middle.Z, 2);
        Assert.Equal(0f, area.Middle.Y);

        // Turned a quarter, the level's 104 by 64 rim lies 64 along x and 104 along z.
        Assert.Equal(32f, area.HalfX, 2);
        Assert.Equal(52f, area.HalfZ, 2);
    }

    [Fact]
    public void A_level_with_nothing_static_has_no_overview() => Assert.Null(SceneDrawer.OverviewOf(ReadOnlySpan<DrawItem>.Empty));
}
