/*
 * Checks how the anti-aliasing setting, the renderer name remembered from an earlier start and a
 * data folder work together. The name Remember writes is what Remembered returns, and WantsMsaa
 * weighs such a name only when the setting is auto.
 */
using Morphstrike.Rendering;

namespace Morphstrike.Tests.Rendering;

public sealed class AntiAliasingChoiceTests
{
    private const string Llvmpipe = "llvmpipe (LLVM 15.0.6, 256 bits)";
    private const string Card = "NVIDIA GeForce RTX 3060/PCIe/SSE2";

    /// <summary>
    /// Auto without a remembered name gives false, so MSAA waits until a renderer is known; on
    /// holds even for llvmpipe.
    /// </summary>
    public static TheoryData<string, string?, bool> Choices => new()
    {
        // setting, renderer remembered from the last start, asks for MSAA
        { "on", Llvmpipe, true },
        { "on", null, true },
        { "off", Card, false },
        { "off", null, false },
        { "auto", null, false },
        { "auto", Card, true },
        { "auto", Llvmpipe, false },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Auto_follows_the_remembered_renderer_and_the_players_word_stands(string setting, string? remembered, bool msaa) =>
        Assert.Equal(msaa, AntiAliasingChoice.WantsMsaa(setting, remembered));

    /// <summary>
    /// The last row is a card whose name contains LLVM, just as the llvmpipe name does, so matching
    /// on LLVM alone would fail here.
    /// </summary>
    [Theory]
    [InlineData(Llvmpipe, true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData(Card, false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    public void Software_rasterisers_are_told_from_graphics_cards(string renderer, bool software) =>
        Assert.Equal(software, AntiAliasingChoice.IsSoftwareRenderer(renderer));

    [Fact]
    public void The_renderer_is_remembered_in_the_data_folder_and_a_missing_folder_is_no_error()
    {
        var folder = Directory.CreateTempSubdirectory("morphstrike-aa-").FullName;
        try
        {
            // The folder exists but holds nothing yet, which reads as null.
            Assert.Null(AntiAliasingChoice.Remembered(folder));
            AntiAliasingChoice.Remember(folder, Llvmpipe);
            Assert.Equal(Llvmpipe, AntiAliasingChoice.Remembered(folder));
            // A second write must replace the first, not add to it.
            AntiAliasingChoice.Remember(folder, Card);
            Assert.Equal(Card, AntiAliasingChoice.Remembered(folder));

            // This subfolder is not created, so Remember must return without throwing and leave
            // nothing to read back.
            var gone = Path.Combine(folder, "gone");
            AntiAliasingChoice.Remember(gone, Card);
            Assert.Null(AntiAliasingChoice.Remembered(gone));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
