using Morphstrike.Platform.Content;
using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// A named surface look shared by many mesh renderers, so one assignment (say, the charcoal of a
/// wreck) restyles a whole model from the next frame on. Primitives are flat-shaded, so a material is
/// just a colour, how much it glows and what kind of surface it is.
/// </summary>
public sealed class Material : Asset
{
    public Color color = Color.White;

    /// <summary>0 is lit by the sun as usual; 1 shows the colour at full strength in any light (jets, tracers).</summary>
    public float glow;

    /// <summary>Plain for ordinary shapes; Water makes every renderer with this material draw as the sea.</summary>
    public SurfaceKind surface = SurfaceKind.Plain;
}
