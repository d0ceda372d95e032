/*
 * Checks that TextLines.SplitNonEmpty ends lines at line feeds, drops a carriage return just
 * before one, and leaves out empty lines.
 */
using Morphstrike.Platform.Device;

namespace Morphstrike.Platform.Tests.Device;

public sealed class TextLinesTests
{
    /// <summary>
    /// A carriage return without a line feed does not split: "a\rb" stays one line.
    /// </summary>
    [Theory]
    [InlineData("a<url>x\nb<url>y", new[] { "a<url>x", "b<url>y" })]
    [InlineData("a<url>x\r\nb<url>y\r\n", new[] { "a<url>x", "b<url>y" })]
    [InlineData("a<url>x\n\nb<url>y\n", new[] { "a<url>x", "b<url>y" })]
    [InlineData("a<url>x\r\n\r\n", new[] { "a<url>x" })]
    [InlineData("a\rb", new[] { "a\rb" })]
    [InlineData("\n\r\n", new string[0])]
    [InlineData("", new string[0])]
    public void Lines_end_at_line_feeds_with_or_without_carriage_return(string text, string[] expected)
    {
        Assert.Equal(expected, TextLines.SplitNonEmpty(text));
    }
}
