using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Web;

namespace Morphstrike.Game.Startup;

/// <summary>
/// One pack of the catalogue text: its display name, its download address, the file name it is
/// stored under (cut at the first "?", the last part of the address kept whole with its extension)
/// and, when the line carries one after a second marker, the content hash the pack must have.
/// </summary>
public sealed record CatalogueLine(string Name, string Address, string FileName, string Hash = "")
{
    public const string UrlMarker = "<url>";

    /// <summary>
    /// Reads one line (without its line feed): a trailing carriage return is dropped, so texts saved
    /// on any platform read alike; the name is the text before the first marker, the address the text
    /// after it, up to a second marker; after that marker the build writes the pack's content hash (64
    /// hex digits), and anything else there is ignored. Returns null for an empty line, and (with a log line) for a line
    /// without a marker or whose address gives no safe file name. A relative address is taken relative
    /// to <paramref name="catalogueAddress"/>, so a catalogue can sit in the same folder as its packs.
    /// </summary>
    public static CatalogueLine? Parse(string line, int lineNumber, string catalogueAddress, ILog log)
    {
        if (line.EndsWith('\r'))
        {
            line = line[..^1];
        }

        if (line.Length == 0)
        {
            return null;
        }

        var marker = line.IndexOf(UrlMarker, StringComparison.Ordinal);
        if (marker < 0)
        {
            log.Error($"Catalogue line {lineNumber} has no {UrlMarker}; skipped");
            return null;
        }

        var name = line[..marker];
        var rest = line[(marker + UrlMarker.Length)..];
        var second = rest.IndexOf(UrlMarker, StringComparison.Ordinal);
        var address = Resolve(second >= 0 ? rest[..second] : rest, catalogueAddress);
        var tail = second >= 0 ? rest[(second + UrlMarker.Length)..].Trim() : "";
        var hash = tail.Length == 64 && tail.All(Uri.IsHexDigit) ? tail.ToLowerInvariant() : "";
        if (PackFileName.WithExtension(address, log) is not { } fileName)
        {
            log.Error($"Catalogue line {lineNumber} (\"{Printable(name)}\") gives no safe pack file name; skipped");
            return null;
        }

        return new CatalogueLine(name, address, fileName, hash);
    }

    private static string Resolve(string address, string catalogueAddress)
    {
        if (address.Length == 0 || Uri.TryCreate(address, UriKind.Absolute, out _)
            || !Uri.TryCreate(catalogueAddress, UriKind.Absolute, out var baseUri)
            || !Uri.TryCreate(baseUri, address, out var resolved))
        {
            return address;
        }

        return resolved.AbsoluteUri;
    }

    private static string Printable(string text) =>
        string.Concat(text.Take(80).Select(c => char.IsControl(c) ? '?' : c));
}
