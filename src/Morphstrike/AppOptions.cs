/*
 * Turns the argument list into one AppOptions object. Parse walks the arguments once, letting
 * options that take a value consume the following argument, and stores runner options in
 * properties and the rest as text in the Settings dictionary. Rules that involve two options are
 * checked only after the walk, so the order of options on the command line does not matter to
 * them. When an option is repeated, the last one wins. Errors leave as ArgumentException, and the
 * setters are private, so callers only ever get a fully checked object from Parse.
 */
using System.Globalization;
using Morphstrike.Platform.Settings;

namespace Morphstrike;

/// <summary>
/// The command line. Runner options (headless, frames, trace, screenshots) are ours; settings go
/// into <see cref="Settings"/> by setting name and are resolved by the settings service.
/// </summary>
public sealed class AppOptions
{
    /// <summary>
    /// Also switched on by --list-scenes, which therefore clashes with the options that need a
    /// window.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>
    /// Converts between seconds and frames in FrameLimit and in the check of the longest run, so it
    /// must stay above zero; PositiveInt sees to that.
    /// </summary>
    public int FramesPerSecond { get; private set; } = 60;

    /// <summary>
    /// Null means no limit was given in frames; FrameLimit then falls back to Seconds.
    /// </summary>
    public long? Frames { get; private set; }

    /// <summary>
    /// Turned into frames by FrameLimit with the final frame rate: 2.5 s at 30 frames per second
    /// stops after 75 frames.
    /// </summary>
    public double? Seconds { get; private set; }

    public string? StartScene { get; private set; }

    /// <summary>
    /// Any whole number in int range is accepted, negative ones included.
    /// </summary>
    public int Seed { get; private set; }

    public bool Trace { get; private set; }

    public string? ScreenshotFile { get; private set; }

    public long ScreenshotFrame { get; private set; } = 60;

    /// <summary>Draw the level from high above without the interface, for screenshots; never in play.</summary>
    public bool Overview { get; private set; }

    public string? ScriptFile { get; private set; }

    public string? Reachability { get; private set; }

    /// <summary>Writes the built-in scene documents to this folder and exits (used by the build).</summary>
    public string? WriteContentFolder { get; private set; }

    public bool ShowHelp { get; private set; }

    public bool ShowVersion { get; private set; }

    /// <summary>Print the scenes of the build list and of every pack next to the executable, one a line.</summary>
    public bool ListScenes { get; private set; }

    /// <summary>
    /// Names are compared by exact case, so a name given to --set must match the spelling in
    /// SettingNames to replace the value of a dedicated option.
    /// </summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The defaults quoted here, such as 60 frames per second and frame 60, repeat the initial
    /// values of the properties by hand; change both together.
    /// </summary>
    public const string Usage = """
        Morphstrike [options]        (from a clone of the source: dotnet run --project src/Morphstrike -- [options])

        Runner:
          --headless               run without a window or audio device, in exact frames
          --fps N                  frames per second of the headless runner (default 60)
          --frames N               stop after N frames
          --seconds S              stop after S seconds (counted in frames at --fps)
          --start-scene NAME|N     open this scene (by name or build index) instead of build index 0
          --seed N                 seed of the game's random source (default 0)
          --trace                  print one line per scene switch and per log line, with frame and game time
          --screenshot FILE        with a window: save a PNG of frame --screenshot-frame, then quit
          --screenshot-frame N     the frame to capture (default 60)
          --overview               with a window: draw the level from high above, without the interface (for screenshots)
          --script FILE            play a script of timed inputs
          --reachability none|carrier|lan   pretend this internet reachability
        Settings (override the settings file in the data folder):
          --data-dir DIR           where progress, settings, packs and logs live
          --dlc-url URL            address of the main content pack
          --platform desktop|android|iphone
          --window WxH             window size (default 1280x720)
          --fullscreen             start in full screen
          --volume V               master volume 0..1
          --mute                   start muted
          --reset-progress         start from a fresh saved progress
          --set NAME=VALUE         any setting by name
          --list-scenes            print every scene the game has: the build list's, then each pack's
          --version                print the version
          --help                   this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        // Next moves this index too, which is how a consumed value is kept from being read as an
        // option.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Next()
            {
                // An argument starting with two dashes counts as the next option, so "--frames
                // --trace" reports a missing value instead of swallowing --trace. A single dash is
                // let through, which lets "--seed -5" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new ArgumentException($"{arg} needs a value");
                }

                return args[++i];
            }

            switch (arg)
            {
                case "--headless": o.Headless = true; break;
                case "--fps": o.FramesPerSecond = PositiveInt(arg, Next()); break;
                case "--frames": o.Frames = PositiveInt(arg, Next()); break;
                case "--seconds": o.Seconds = PositiveDouble(arg, Next()); break;
                case "--start-scene": o.StartScene = Next(); break;
                // Uses Int rather than PositiveInt because 0, the default, and negative seeds are
                // allowed.
                case "--seed": o.Seed = Int(arg, Next()); break;
                case "--trace": o.Trace = true; break;
                case "--screenshot": o.ScreenshotFile = Next(); break;
                case "--screenshot-frame": o.ScreenshotFrame = PositiveInt(arg, Next()); break;
                case "--overview": o.Overview = true; break;
                case "--script": o.ScriptFile = Next(); break;
                case "--reachability": o.Reachability = OneOf(arg, Next(), "none", "carrier", "lan"); break;
                case "--write-content": o.WriteContentFolder = Next(); break;
                case "--data-dir": o.Settings[SettingNames.DataFolder] = Next(); break;
                case "--dlc-url": o.Settings[SettingNames.PackUrl] = Next(); break;
                case "--platform": o.Settings[SettingNames.Platform] = OneOf(arg, Next(), "desktop", "android", "iphone"); break;
                case "--window":
                    var size = Next().Split('x', 'X');
                    // Exactly two pieces are required, so "1280" and "1280x720x2" fail here, while
                    // "x720" passes and is refused by PositiveInt for its empty width.
                    if (size.Length != 2)
                    {
                        throw new ArgumentException("--window expects WxH, for example 1280x720");
                    }

                    // Parsing and formatting again stores plain digits: " 1280" and "+1280" both
                    // become "1280".
                    o.Settings[SettingNames.WindowWidth] = PositiveInt(arg, size[0]).ToString(CultureInfo.InvariantCulture);
                    o.Settings[SettingNames.WindowHeight] = PositiveInt(arg, size[1]).ToString(CultureInfo.InvariantCulture);
                    break;
                case "--fullscreen": o.Settings[SettingNames.Fullscreen] = "true"; break;
                case "--volume": o.Settings[SettingNames.Volume] = Next(); break;
                case "--mute": o.Settings[SettingNames.Mute] = "true"; break;
                case "--reset-progress": o.Settings[SettingNames.ResetProgress] = "true"; break;
                case "--set":
                    var pair = Next();
                    var eq = pair.IndexOf('=', StringComparison.Ordinal);
                    // Covers both a missing equals sign (-1) and an empty name (0). An empty value
                    // is allowed.
                    if (eq <= 0)
                    {
                        throw new ArgumentException("--set expects NAME=VALUE");
                    }

                    // Splits at the first equals sign only, so "A=b=c" sets A to "b=c".
                    o.Settings[pair[..eq]] = pair[(eq + 1)..];
                    break;
                // Parsing goes on after this, so a bad argument elsewhere still throws even when
                // help was asked for.
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--version": o.ShowVersion = true; break;
                // Sets both flags, as listing needs no window.
                case "--list-scenes": o.ListScenes = o.Headless = true; break;
                default: throw new ArgumentException($"unknown option '{arg}' (see --help)");
            }
        }

        // These checks wait until the loop has ended, since --headless may come before or after
        // the option it clashes with.
        if (o.ScreenshotFile is not null && o.Headless)
        {
            throw new ArgumentException("--screenshot needs a window; leave out --headless");
        }

        if (o.Headless && o.Overview)
        {
            throw new ArgumentException("--overview needs a window; leave out --headless");
        }

        // FrameLimit would take Frames and silently ignore Seconds, so giving both is refused.
        if (o.Frames is not null && o.Seconds is not null)
        {
            throw new ArgumentException("give --frames or --seconds, not both");
        }

        // A run is counted in frames; a count beyond any real session is a typo, not a wish to run for ever.
        if (o.Seconds > MaxRunSeconds)
        {
            throw new ArgumentException($"--seconds {o.Seconds.Value.ToString(CultureInfo.InvariantCulture)} is longer than the longest run, {MaxRunSeconds} s (a week)");
        }

        // The cast keeps fractions that whole-number division would drop. At 60 frames per second,
        // 36288000 frames are exactly a week and pass; one more is refused.
        if (o.Frames is { } frames && (double)frames / o.FramesPerSecond > MaxRunSeconds)
        {
            throw new ArgumentException($"--frames {frames} is longer than the longest run, {MaxRunSeconds} s (a week) at {o.FramesPerSecond} frames per second");
        }

        return o;
    }

    /// <summary>The longest run --frames or --seconds may ask for, in seconds of play: a week.</summary>
    public const int MaxRunSeconds = 7 * 24 * 60 * 60;

    /// <summary>The frame after which the run stops, if any.</summary>
    public long? FrameLimit => Frames ?? (Seconds is { } s ? (long)Math.Round(s * FramesPerSecond) : null);

    /// <summary>
    /// The invariant culture makes a command line read the same on every machine. A sign and
    /// surrounding spaces are accepted; separators, decimals and values outside int range are not.
    /// </summary>
    private static int Int(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException($"{option} expects a whole number, not '{text}'");

    /// <summary>
    /// Lets Int reject text that is no number first, so zero and negative values get their own
    /// message.
    /// </summary>
    private static int PositiveInt(string option, string text)
    {
        var v = Int(option, text);
        return v > 0 ? v : throw new ArgumentException($"{option} expects a positive number, not '{text}'");
    }

    /// <summary>
    /// Takes a decimal point and exponents, so "2.5" and "1e3" work and "2,5" does not. NaN fails
    /// the comparison with zero, and infinity fails the finite check.
    /// </summary>
    private static double PositiveDouble(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && double.IsFinite(v)
            ? v
            : throw new ArgumentException($"{option} expects a positive number of seconds, not '{text}'");

    /// <summary>
    /// Case matters: "desktop" is accepted and "Desktop" refused, with the allowed words listed in
    /// the message.
    /// </summary>
    private static string OneOf(string option, string text, params string[] allowed) =>
        allowed.Contains(text, StringComparer.Ordinal) ? text : throw new ArgumentException($"{option} expects one of {string.Join(", ", allowed)}, not '{text}'");
}
