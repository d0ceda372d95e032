/*
 * Checks how the scale setting and the renderer's name become a scene scale, and how that scale
 * becomes a target size in whole pixels.
 */
using Morphstrike.Rendering;

namespace Morphstrike.Tests.Rendering;

public sealed class RenderScaleChoiceTests
{
    private const string Llvmpipe = "llvmpipe (LLVM 15.0.6, 256 bits)";
    private const string Card = "NVIDIA GeForce RTX 3060/PCIe/SSE2";

    public static TheoryData<string, string?, float> Choices => new()
    {
        // setting, the window's renderer, the scene's share of the window
        { "auto", Llvmpipe, 0.5f },
        { "auto", "Google SwiftShader", 0.5f },
        { "auto", Card, 1f },
        { "auto", null, 1f },
        { "100", Llvmpipe, 1f },
        { "75", Card, 0.75f },
        { "50", Llvmpipe, 0.5f },
        { "50", null, 0.5f },
    };

    /// <summary>
    /// Only "auto" looks at the renderer's name, and an unknown (null) name then gives full size. A
    /// number is taken as a percentage whatever the renderer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void Auto_follows_the_renderer_and_a_chosen_scale_stands(string setting, string? renderer, float scale) =>
        Assert.Equal(scale, RenderScaleChoice.For(setting, renderer));

    /// <summary>
    /// 1366 × 0.75 is 1024.5 and must give 1025, so a half rounds up. 1 × 0.25 would round to 0 and
    /// is raised to 1. A scale above 1 or NaN gives the window's own size.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1280, 720, 0.75f, 960, 540)]
    [InlineData(1280, 720, 0.5f, 640, 360)]
    [InlineData(1366, 768, 0.75f, 1025, 576)]
    [InlineData(3, 1, 0.25f, 1, 1)]
    [InlineData(1280, 720, 1.5f, 1280, 720)]
    [InlineData(1280, 720, float.NaN, 1280, 720)]
    public void The_scene_target_is_the_window_scaled_and_rounded_never_empty_nor_larger(int width, int height, float scale, int targetWidth, int targetHeight) =>
        Assert.Equal((targetWidth, targetHeight), RenderScaleChoice.TargetSize(width, height, scale));
}
