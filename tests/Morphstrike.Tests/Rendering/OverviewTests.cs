using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Rendering;

namespace Morphstrike.Tests.Rendering;

/// <summary>The screenshot overview looks down on the whole of a level's static parts, whatever its size and place.</summary>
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

    [Fact]
    public void A_level_with_nothing_static_has_no_overview() => Assert.Null(SceneDrawer.OverviewOf(ReadOnlySpan<DrawItem>.Empty));
}
