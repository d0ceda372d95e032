/*
 * Resolves the game's settings from a made-up settings file together with made-up command-line
 * entries. Generate builds both halves as an Input, and Create stores them as one text that
 * FromFixture splits again. Run writes the file half into the sandbox, passes the other half to
 * GameSettings.Resolve and reports either the exception's message or the errors logged on the way.
 */
using System.Text;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Settings;

namespace Morphstrike.Fuzzing.Targets;

/// <summary>
/// Settings: a settings file of known and unknown names with hostile values, and command-line
/// settings beside it. A bad file entry is logged and skipped; a bad command-line setting stops the
/// start with its message. Nothing else may escape.
/// </summary>
public static class SettingsTarget
{
    public const string Name = "settings";

    public sealed record Input(string File, IReadOnlyDictionary<string, string> CommandLine);

    public static FuzzTarget Create() => FuzzTarget.Create(Name, Hostile.From(Generate), Run, input =>
        Encoding.UTF8.GetBytes(input.File + Separator + string.Join("\n", input.CommandLine.Select(p => p.Key + "=" + p.Value))), FromFixture);

    /// <summary>
    /// Shared by the writer in Create and the reader in FromFixture; changing it makes stored
    /// inputs read as file text only.
    /// </summary>
    private const string Separator = "\n--command line--\n";

    /// <summary>
    /// Without the separator the whole text is the settings file and the command line stays empty.
    /// </summary>
    private static Input FromFixture(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        var split = text.IndexOf(Separator, StringComparison.Ordinal);
        var commandLine = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in split < 0 ? [] : text[(split + Separator.Length)..].Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first '=' splits: "a=b=c" gives key "a" and value "b=c". A line without one
            // gets an empty value, and a repeated key keeps its last value.
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            commandLine[eq < 0 ? line : line[..eq]] = eq < 0 ? string.Empty : line[(eq + 1)..];
        }

        return new Input(split < 0 ? text : text[..split], commandLine);
    }

    private static string Value(CsCheck.PCG random) => Hostile.Below(random, 4) switch
    {
        0 => Hostile.Number(random),
        1 => Hostile.One(random, ["true", "false", "desktop", "android", "iphone", "https://a.example/p", "file:///tmp/x", "ftp://x/y", new string('f', 64)]),
        _ => Hostile.Text(random),
    };

    public static Input Generate(CsCheck.PCG random)
    {
        // The data folder is left out because Run sets it to the sandbox's own.
        var names = Corpus.SettingNames.Where(n => n != SettingNames.DataFolder).ToArray();
        var file = new StringBuilder("{");
        var entries = Hostile.Below(random, 8);
        for (var i = 0; i < entries; i++)
        {
            var name = Hostile.Chance(random, 80) ? Hostile.One(random, names) : Hostile.Text(random, 2);
            // Serializing escapes quotes and control characters, so the JSON is well formed until
            // MutateJson changes it.
            file.Append(i == 0 ? "" : ",").Append(System.Text.Json.JsonSerializer.Serialize(name)).Append(':').Append(System.Text.Json.JsonSerializer.Serialize(Value(random)));
        }

        var text = Hostile.MutateJson(random, file.Append('}').ToString(), Hostile.Below(random, 3));
        var commandLine = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = Hostile.Chance(random, 50) ? Hostile.Below(random, 4) : 0; i > 0; i--)
        {
            commandLine[Hostile.Chance(random, 85) ? Hostile.One(random, names) : Hostile.Text(random, 2)] = Value(random);
        }

        return new Input(text, commandLine);
    }

    public static Outcome Run(Input input, Sandbox sandbox)
    {
        // As bytes: text with broken UTF-16 lands on disk the way an editor that allows it would write it.
        File.WriteAllBytes(sandbox.Data(GameSettings.FileName), Encoding.UTF8.GetBytes(input.File));
        // Works on a copy, leaving the input unchanged for its later encoding. The indexer
        // replaces a data folder entry that a fixture or free text brought in, so the sandbox path
        // wins.
        var commandLine = new Dictionary<string, string>(input.CommandLine) { [SettingNames.DataFolder] = sandbox.DataFolder };
        var log = new RecordingLog();
        try
        {
            GameSettings.Resolve(GameSettingsRegistry.Create(), commandLine, sandbox.DataFolder, "file:///nowhere/main", log);
        }
        catch (SettingsException e)
        {
            return Outcome.Refuse(e.Message);
        }

        // Resolve can return normally after logging bad entries; those errors still make the
        // outcome a refusal.
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        return errors.Length == 0 ? Outcome.Load() : Outcome.Refuse(string.Join("; ", errors));
    }
}
