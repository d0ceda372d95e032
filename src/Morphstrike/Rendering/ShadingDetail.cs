namespace Morphstrike.Rendering;

/// <summary>How much of the lighting is worked out per pixel (<see cref="LightingShader"/>).</summary>
public enum ShadingDetail
{
    /// <summary>Every pixel lit on its own: the look on a graphics card.</summary>
    Full,

    /// <summary>The light worked out at the corners and blended across: for software rasterisers.</summary>
    Lean,
}

/// <summary>Picks the shading for the GL renderer the window opened on.</summary>
public static class ShadingChoice
{
    /// <summary>Lean on a software rasteriser, full on a graphics card or when the driver does not say.</summary>
    public static ShadingDetail For(string? renderer) =>
        renderer is not null && AntiAliasingChoice.IsSoftwareRenderer(renderer) ? ShadingDetail.Lean : ShadingDetail.Full;
}
