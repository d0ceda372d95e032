using System.Numerics;
using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// One primitive to draw this frame. The matrix is in game coordinates (left-handed, row-vector order:
/// scale × rotation × translation); only the renderer converts it to the GPU's frame. Glow 0 is lit
/// as usual, 1 shows the colour at full strength whatever the light (still fogged). The surface kind
/// says whether the item is an ordinary primitive or water, which has a painter of its own.
/// </summary>
public readonly record struct DrawItem(PrimitiveShape Shape, Matrix4x4 World, Color Color, bool CastsShadow = false, float Glow = 0f, SurfaceKind Surface = SurfaceKind.Plain)
{
    public Vector3 Position => World.Translation;
}
