/*
 * Pins which shading ShadingChoice picks from a driver's renderer string: software rasterisers get
 * Lean, anything else, null included, gets Full.
 */
using Morphstrike.Rendering;

namespace Morphstrike.Tests.Rendering;

public sealed class ShadingChoiceTests
{
    /// <summary>
    /// The AMD string contains LLVM too, so matching on that word alone would wrongly make it Lean.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", ShadingDetail.Lean)]
    [InlineData("softpipe", ShadingDetail.Lean)]
    [InlineData("Google SwiftShader", ShadingDetail.Lean)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", ShadingDetail.Full)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", ShadingDetail.Full)]
    [InlineData(null, ShadingDetail.Full)]
    public void Software_rasterisers_get_the_lean_shading_and_cards_or_unknown_drivers_the_full_one(string? renderer, ShadingDetail detail) =>
        Assert.Equal(detail, ShadingChoice.For(renderer));
}
