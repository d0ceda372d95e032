using System.Runtime.CompilerServices;
using Morphstrike.Platform.UI;
using static Raylib_cs.Raylib;
using Font = Raylib_cs.Font;

namespace Morphstrike.UI;

/// <summary>
/// The lines of a text element and their widths, worked out when its text, size or width changes
/// rather than every frame: splitting, wrapping and measuring allocate and cost, and most texts stay
/// the same for many frames. Kept beside each element for as long as the element lives.
/// </summary>
internal sealed class TextLayout
{
    private static readonly ConditionalWeakTable<Text, TextLayout> Layouts = new();

    private readonly List<string> _lines = new();
    private readonly List<float> _widths = new();
    private string? _text;
    private float _size = float.NaN;
    private float _spacing = float.NaN;
    private float _wrapWidth = float.NaN;
    private bool _wrap;
    private Font _font;

    public IReadOnlyList<string> Lines => _lines;

    public IReadOnlyList<float> Widths => _widths;

    /// <summary>The layout of the element's current text in the font at the size, wrapped to the width when the element wraps.</summary>
    public static TextLayout Of(Text element, Font font, float size, float spacing, float width)
    {
        var layout = Layouts.GetValue(element, static _ => new TextLayout());
        layout.Update(element.text, element.wrap, font, size, spacing, width);
        return layout;
    }

    /// <summary>Splits <paramref name="text"/> into lines: at line breaks, and when wrapping, before a word that would pass the width.</summary>
    public static List<string> Split(string text, bool wrap, Func<string, float> measure, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wrap)
            {
                lines.Add(paragraph);
                continue;
            }

            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var attempt = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(attempt) > width)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = attempt;
                }
            }

            lines.Add(current);
        }

        return lines;
    }

    private void Update(string text, bool wrap, Font font, float size, float spacing, float width)
    {
        var sameText = ReferenceEquals(text, _text) || string.Equals(text, _text, StringComparison.Ordinal);
        if (sameText && wrap == _wrap && size == _size && spacing == _spacing && (!wrap || width == _wrapWidth)
            && font.Texture.Id == _font.Texture.Id && font.BaseSize == _font.BaseSize)
        {
            return;
        }

        Rebuild(text, wrap, font, size, spacing, width);
    }

    // Apart from Update: the measuring lambda's captured state is made on entry to the method that
    // holds it, and an unchanged text must cost nothing.
    private void Rebuild(string text, bool wrap, Font font, float size, float spacing, float width)
    {
        _text = text;
        _wrap = wrap;
        _size = size;
        _spacing = spacing;
        _wrapWidth = width;
        _font = font;
        _lines.Clear();
        _widths.Clear();

        // One line that fits, the usual case for a counter or a label: kept as it is, with nothing made.
        if (!text.Contains('\n'))
        {
            var whole = MeasureTextEx(font, text, size, spacing).X;
            if (!wrap || whole <= width || !text.Contains(' '))
            {
                _lines.Add(text);
                _widths.Add(whole);
                return;
            }
        }

        Split(text, wrap, font, size, spacing, width);
    }

    private void Split(string text, bool wrap, Font font, float size, float spacing, float width)
    {
        _lines.AddRange(Split(text, wrap, line => MeasureTextEx(font, line, size, spacing).X, width));
        foreach (var line in _lines)
        {
            _widths.Add(MeasureTextEx(font, line, size, spacing).X);
        }
    }
}
