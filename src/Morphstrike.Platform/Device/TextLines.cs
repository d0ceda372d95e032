namespace Morphstrike.Platform.Device;

/// <summary>
/// Splits downloaded text, such as the pack catalogue, into its non-empty lines. Phones end lines with
/// a line feed, but a catalogue edited on a desktop or served by some hosts ends them with carriage
/// return and line feed; both are accepted on every platform so the same file gives the same lines
/// everywhere. A carriage return on its own is not a line end.
/// </summary>
public static class TextLines
{
    public static IReadOnlyList<string> SplitNonEmpty(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return [];
        }

        var lines = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Length > 0)
            {
                lines.Add(line);
            }
        }

        return lines;
    }
}
