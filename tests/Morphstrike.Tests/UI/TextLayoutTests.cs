/*
 * Runs TextLayout.Split over a table of texts and compares the resulting lines, joined by "|".
 * Measuring a line by its length makes widths plain character counts, so no font is needed.
 */
using Morphstrike.UI;

namespace Morphstrike.Tests.UI;

public sealed class TextLayoutTests
{
    /// <summary>Text, whether it wraps, width in characters (each character measures 1), the lines joined by "|".</summary>
    public static TheoryData<string, bool, float, string> Cases => new()
    {
        { "one line", false, 3f, "one line" },
        { "two\nlines", false, 3f, "two|lines" },
        { "ends with a break\n", false, 100f, "ends with a break|" },
        { "the quick brown fox", true, 9f, "the quick|brown fox" },
        { "the quick brown fox", true, 100f, "the quick brown fox" },
        { "a word longerthanthewidth stays whole", true, 6f, "a word|longerthanthewidth|stays|whole" },
        { "breaks\nand wraps too", true, 9f, "breaks|and wraps|too" },
        { "", true, 5f, "" },
    };

    /// <summary>
    /// The width is inclusive: "the quick" measures 9 and fits in 9, while adding " brown" makes 15
    /// and wraps. Without wrapping the width has no effect, so "one line" stays whole at 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_break_at_line_breaks_and_wrap_before_the_word_that_would_pass_the_width(string text, bool wrap, float width, string expected) =>
        Assert.Equal(expected, string.Join("|", TextLayout.Split(text, wrap, line => line.Length, width)));
}
