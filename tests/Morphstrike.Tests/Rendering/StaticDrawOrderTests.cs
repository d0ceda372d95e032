using System.Numerics;
using Morphstrike.Rendering;

namespace Morphstrike.Tests.Rendering;

public sealed class StaticDrawOrderTests
{
    /// <summary>Chunk spheres along the x axis: (centre x, radius).</summary>
    private static readonly (float X, float Radius)[] Chunks =
    {
        (100f, 10f), // 0: far
        (20f, 5f),   // 1: near
        (-40f, 30f), // 2: big, its edge 10 m away
        (0f, 60f),   // 3: the eye inside it
        (60f, 10f),  // 4: its edge as far as chunk 5's
        (-70f, 20f), // 5
    };

    public static TheoryData<float, int[], int[]> Orders => new()
    {
        // eye x, the chunks in view (as culling left them), the order they are drawn in
        { 0f, new[] { 0, 1, 2, 3, 4, 5 }, new[] { 3, 2, 1, 4, 5, 0 } },
        { 0f, new[] { 5, 4, 0 }, new[] { 4, 5, 0 } },
        { 100f, new[] { 0, 1, 2, 3, 4, 5 }, new[] { 0, 4, 3, 1, 2, 5 } },
        { 0f, new[] { 1 }, new[] { 1 } },
        { 0f, System.Array.Empty<int>(), System.Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Chunks_are_drawn_nearest_edge_first_and_equal_ones_in_chunk_order(float eyeX, int[] visible, int[] expected)
    {
        var centres = Chunks.Select(c => new Vector3(c.X, 0f, 0f)).ToArray();
        var radii = Chunks.Select(c => c.Radius).ToArray();
        var order = visible.ToArray();

        StaticBatch.FrontToBack(new Vector3(eyeX, 0f, 0f), centres, radii, order, new float[Chunks.Length]);

        Assert.Equal(expected, order);
    }
}
