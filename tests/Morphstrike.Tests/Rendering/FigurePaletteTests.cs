/*
 * Checks the two halves of drawing a figure's parts with one shader: how many part matrices fit
 * the driver's uniform limit, and how the vertex shader text is rewritten to use them.
 */
using Morphstrike.Rendering;

namespace Morphstrike.Tests.Rendering;

public class FigurePaletteTests
{
    /// <summary>
    /// The counts fit (components - 256) / 16 rounded down, a mat4 taking 16: 300 leaves 44, room
    /// for 2. Zero or less gives the 1024 result, and large limits stop at MaxParts.
    /// </summary>
    [Theory]
    [InlineData(0, 48)]
    [InlineData(-1, 48)]
    [InlineData(1024, 48)]
    [InlineData(4096, FigurePalette.MaxParts)]
    [InlineData(16384, FigurePalette.MaxParts)]
    [InlineData(260, 0)]
    [InlineData(300, 2)]
    [InlineData(1040, 49)]
    public void The_palette_holds_what_the_driver_allows_besides_the_shaders_other_uniforms(int components, int parts) =>
        Assert.Equal(parts, FigurePalette.Size(components));

    [Theory]
    [InlineData("uniform mat4 matModel;", "uniform mat4 parts[7];")]
    [InlineData("vec3(matNormal * vec4(vertexNormal, 0.0))", "partNormal(vertexNormal)")]
    [InlineData("gl_Position = mvp * vec4(vertexPosition, 1.0);", "gl_Position = mvp * (partMatrix() * vec4(vertexPosition, 1.0));")]
    public void The_figure_shader_moves_each_corner_by_its_parts_matrix(string plain, string figure)
    {
        var source = $"#version 330\nin vec3 vertexPosition;\nin vec3 vertexNormal;\n{plain}\n";
        // The 7 becomes the length of the parts array.
        var rewritten = LightingShader.FigureVertex(source, 7);
        Assert.Contains(figure, rewritten, StringComparison.Ordinal);
        // The plain text must be gone, not merely joined by the new.
        Assert.DoesNotContain(plain, rewritten, StringComparison.Ordinal);
    }
}
