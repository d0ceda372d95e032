using System.Text;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Fuzzing.Targets;

/// <summary>
/// Command lines: the game's options in any order with hostile values, unknown options and missing
/// values. A command line that parses must ask for a run of at most a week, and then starts the game's
/// host (settings, data folder, saved progress, log file) with its data folder inside the sandbox; a
/// bad one stops with its message.
/// </summary>
public static class CommandLineTarget
{
    public const string Name = "command-lines";

    private static readonly string[] Options =
    [
        "--headless", "--fps", "--frames", "--seconds", "--start-scene", "--seed", "--trace", "--screenshot", "--screenshot-frame", "--script", "--reachability",
        "--data-dir", "--dlc-url", "--platform", "--window", "--fullscreen", "--volume", "--mute", "--reset-progress", "--set", "--help", "-h", "--version", "--list-scenes", "--bogus", "-", "--",
    ];

    private static readonly string[] Values =
    [
        "none", "carrier", "lan", "desktop", "android", "iphone", "1280x720", "0x0", "16385x1", "x", "MainMenu", "volume=0.5", "dataFolder=/", "noSuch=1", "=", "mute=maybe",
        "https://packs.example/main.pack", "file:///dev/zero", "file://localhost/etc/passwd", "javascript:x",
    ];

    public static FuzzTarget Create() => FuzzTarget.Create(Name, Hostile.From(Generate), Run, args => Encoding.UTF8.GetBytes(string.Join("\n", args)), bytes => Encoding.UTF8.GetString(bytes).Split('\n'));

    public static string[] Generate(CsCheck.PCG random)
    {
        var args = new List<string>();
        for (var i = Hostile.Below(random, 7); i > 0; i--)
        {
            args.Add(Hostile.Chance(random, 85) ? Hostile.One(random, Options) : Hostile.Text(random, 2));
            if (Hostile.Chance(random, 70))
            {
                args.Add(Hostile.Below(random, 3) switch
                {
                    0 => Hostile.Number(random),
                    1 => Hostile.One(random, Values),
                    _ => Hostile.Text(random, 3),
                });
            }
        }

        return args.ToArray();
    }

    public static Outcome Run(string[] args, Sandbox sandbox)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            return Outcome.Refuse(e.Message);
        }

        if (options.FrameLimit is { } limit && (double)limit / options.FramesPerSecond > AppOptions.MaxRunSeconds)
        {
            throw new FuzzViolation($"a run of {limit} frames at {options.FramesPerSecond} per second was accepted");
        }

        if (options.ShowHelp || options.WriteContentFolder is not null)
        {
            return Outcome.Load();
        }

        // The data folder is the sandbox's, wherever the command line pointed it: the rule is about what the game writes beside it.
        options.Settings[SettingNames.DataFolder] = sandbox.DataFolder;
        try
        {
            using var host = new GameHost(options, new RecordingLog());
        }
        catch (Exception e) when (e is SettingsException or ArgumentException or DataFolderException)
        {
            return Outcome.Refuse(e.Message);
        }

        return Outcome.Load();
    }
}
