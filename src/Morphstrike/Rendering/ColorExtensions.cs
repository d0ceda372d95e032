using GameColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Rendering;

/// <summary>Game colours are floats in 0..1; raylib takes bytes.</summary>
internal static class ColorExtensions
{
    public static Raylib_cs.Color ToRaylib(this GameColor c) => new(c.RByte, c.GByte, c.BByte, c.AByte);
}
