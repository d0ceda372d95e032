namespace Morphstrike.Platform.Rendering;

/// <summary>How the renderer shades a surface: lit and flat like every primitive, or as moving water.</summary>
public enum SurfaceKind
{
    /// <summary>Lit by the sun, fogged, flat-shaded.</summary>
    Plain,

    /// <summary>
    /// The sea: drawn by the water painter as a moving, glinting surface seen from both sides, never
    /// baked with the static geometry. The item's transform places the surface (a unit quad) and its
    /// colour is the water's; the quad's near edge (local −Z) is the shore.
    /// </summary>
    Water,
}
