using System.Text;
using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Web;

/// <summary>
/// Derives the file name a content pack is stored under from its download address. The address comes
/// from data and may come from a server, so every derived name is checked before it is used as a file
/// name: anything that could leave the pack folder or that this system cannot store is refused with a
/// log line, and every other name is kept exactly as the rule gives it.
/// </summary>
public static class PackFileName
{
    /// <summary>Most file systems stop at 255 bytes per name.</summary>
    private const int MaxNameBytes = 255;

    private static readonly char[] InvalidChars = Path.GetInvalidFileNameChars();

    private static readonly HashSet<string> WindowsDeviceNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>
    /// The name used by the start-up loader and the pack buttons: the part after the last "/",
    /// without its last "." and what follows. With <paramref name="cutAtQuery"/> the address is first
    /// cut at its first "?". Returns null (and logs) for an unsafe name.
    /// </summary>
    public static string? WithoutExtension(string? address, bool cutAtQuery, ILog log)
    {
        string part = LastPart(cutAtQuery ? CutAtQuery(address ?? "") : address ?? "");
        int dot = part.LastIndexOf('.');
        string name = dot >= 0 ? part[..dot] : part;
        return Checked(name, address, log);
    }

    /// <summary>
    /// The name used by the catalogue: cut at the first "?", then the part after the last "/", kept
    /// whole with its extension. Returns null (and logs) for an unsafe name.
    /// </summary>
    public static string? WithExtension(string? address, ILog log) =>
        Checked(LastPart(CutAtQuery(address ?? "")), address, log);

    /// <summary>Whether a name can be used as one file inside a folder on this system.</summary>
    public static bool IsSafe(string name)
    {
        if (name.Length == 0 || name == "." || name == "..")
        {
            return false;
        }

        foreach (char c in name)
        {
            if (char.IsControl(c) || c == '/' || c == '\\' || Array.IndexOf(InvalidChars, c) >= 0)
            {
                return false;
            }
        }

        if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
        {
            return false;
        }

        return !OperatingSystem.IsWindows() || IsAcceptedByWindows(name);
    }

    private static bool IsAcceptedByWindows(string name)
    {
        // Windows silently drops trailing dots and spaces and maps device names anywhere they appear
        // before the first dot, so such names would not land in the file they seem to name.
        if (name.EndsWith('.') || name.EndsWith(' '))
        {
            return false;
        }

        int dot = name.IndexOf('.');
        string stem = (dot >= 0 ? name[..dot] : name).TrimEnd(' ');
        return !WindowsDeviceNames.Contains(stem);
    }

    private static string CutAtQuery(string address)
    {
        int query = address.IndexOf('?');
        return query >= 0 ? address[..query] : address;
    }

    private static string LastPart(string address) => address[(address.LastIndexOf('/') + 1)..];

    private static string? Checked(string name, string? address, ILog log)
    {
        if (IsSafe(name))
        {
            return name;
        }

        log.Error("Refused unsafe pack file name \"" + Printable(name) + "\" from address \"" + Printable(address ?? "") + "\"");
        return null;
    }

    /// <summary>Keeps control characters out of the log line itself.</summary>
    private static string Printable(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                builder.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }
}
