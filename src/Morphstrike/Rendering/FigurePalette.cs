namespace Morphstrike.Rendering;

/// <summary>How many part matrices the figure shaders' palette holds, from what the driver allows a vertex stage.</summary>
internal static class FigurePalette
{
    /// <summary>The most parts a figure is merged with: the robot shows 65 and has 76, its other form 30.</summary>
    public const int MaxParts = 128;

    /// <summary>Uniform components kept for everything else the lighting shaders' vertex stages read (about 40 vec4s, with room).</summary>
    public const int Reserved = 256;

    /// <summary>What every GL 3.3 driver offers a vertex stage at least.</summary>
    public const int GuaranteedComponents = 1024;

    /// <summary>
    /// The palette's size for a driver that offers <paramref name="vertexComponents"/> uniform
    /// components (0 or less: it did not say, so the least any offers), each part's matrix taking 16;
    /// 0 when fewer than two parts would fit.
    /// </summary>
    public static int Size(int vertexComponents)
    {
        var components = vertexComponents > 0 ? vertexComponents : GuaranteedComponents;
        var parts = Math.Min(MaxParts, (components - Reserved) / 16);
        return parts >= 2 ? parts : 0;
    }
}
