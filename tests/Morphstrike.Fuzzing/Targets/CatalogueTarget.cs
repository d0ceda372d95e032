/*
 * Feeds catalogue texts to the code that turns addresses into file names and checks where those
 * names land. Create ties Generate, Run and a plain UTF-8 form of the text into one target. Run
 * splits the text into lines, asks PackFileName for three names per address and writes a one-byte
 * file for each name it gets. One RecordingLog per run collects the errors that become the refusal
 * message, while a name that leaves the pack folder throws instead.
 */
using System.Text;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Web;

namespace Morphstrike.Fuzzing.Targets;

/// <summary>
/// Catalogue texts: lines of "name&lt;url&gt;address" with addresses built from path tricks, escapes,
/// control characters, queries and line-end mixes. Every name the game derives from an address must
/// be one file inside the pack folder; an address it cannot use is refused with a log line. Each
/// accepted name is written, so a name that escaped would show up beside the data folder.
/// </summary>
public static class CatalogueTarget
{
    public const string Name = "catalogue-texts";

    private static readonly string[] Schemes = ["http://", "https://", "file://", "file:///", "file://localhost/", "ftp://", "", "//", "http:"];

    private static readonly string[] Segments = ["packs", "world.bundle", "main", "..", ".", "%2e%2e", "a.b.c", "?dl=1", "#frag", "x?y=../z", "\\..\\", "name with space.pack", "CON", "nul.txt", ".hidden", "..pack", "e\u0301.pack", "\u0000", "\t", "%2F"];

    public static FuzzTarget Create() => FuzzTarget.Create(Name, Hostile.From(Generate), Run, text => Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetString);

    public static string Generate(CsCheck.PCG random)
    {
        var text = new StringBuilder();
        for (var line = Hostile.Below(random, 8); line > 0; line--)
        {
            // The misspelt marker exercises the branch in Run that logs a line without an address.
            text.Append(Hostile.Text(random, 2)).Append(Hostile.Chance(random, 85) ? "<url>" : "<ur>");
            text.Append(Hostile.One(random, Schemes)).Append(Hostile.Chance(random, 50) ? "127.0.0.1" : Hostile.Text(random, 1));
            for (var segment = Hostile.Below(random, 5); segment > 0; segment--)
            {
                text.Append(Hostile.Chance(random, 85) ? '/' : '\\').Append(Hostile.Chance(random, 70) ? Hostile.One(random, Segments) : Hostile.Text(random, 2));
            }

            text.Append(Hostile.Below(random, 4) switch { 0 => "\r\n", 1 => "\r", _ => "\n" });
        }

        return text.ToString();
    }

    public static Outcome Run(string text, Sandbox sandbox)
    {
        var folder = Path.Combine(sandbox.DataFolder, "ApplicationData", "DLC");
        Directory.CreateDirectory(folder);
        var log = new RecordingLog();
        var refused = 0;
        foreach (var line in TextLines.SplitNonEmpty(text))
        {
            // The first marker splits the line, so "a<url>b<url>c" gives the address "b<url>c".
            var split = line.IndexOf("<url>", StringComparison.Ordinal);
            if (split < 0)
            {
                log.Error($"catalogue line without an address: {line}");
                refused++;
                continue;
            }

            var address = line[(split + "<url>".Length)..];
            // A null counts once per derived name, so one address can add up to three to refused.
            foreach (var name in new[] { PackFileName.WithExtension(address, log), PackFileName.WithoutExtension(address, cutAtQuery: false, log), PackFileName.WithoutExtension(address, cutAtQuery: true, log) })
            {
                if (name is null)
                {
                    refused++;
                    continue;
                }

                // GetFullPath resolves ".." before the comparison: "../x" ends in ApplicationData,
                // not DLC, and fails. A name with a subfolder, such as "sub/x", fails too. The
                // check has to precede the write.
                var path = Path.GetFullPath(Path.Combine(folder, name));
                if (Path.GetDirectoryName(path) != folder)
                {
                    throw new FuzzViolation($"the name '{name}' of '{address}' leaves the pack folder: {path}");
                }

                File.WriteAllBytes(path, [1]);
            }
        }

        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        // Names were refused but no error was logged; the empty message carries that silent
        // refusal to the caller.
        if (refused > 0 && errors.Length == 0)
        {
            return Outcome.Refuse(string.Empty);
        }

        return refused == 0 ? Outcome.Load() : Outcome.Refuse(string.Join("; ", errors));
    }
}
