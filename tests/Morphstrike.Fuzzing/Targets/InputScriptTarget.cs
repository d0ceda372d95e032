/*
 * Writes random input scripts and plays them against a headless game. Generate puts a verb and its
 * arguments on each line, and Create pairs it with Run and a UTF-8 form of the text. Run opens the
 * consent scene, attaches the script to that runtime and then steps the simulation frame by frame.
 * A parse failure and a step's error both become refusals; any other exception leaves Run.
 */
using System.Text;
using Morphstrike.Content;
using Morphstrike.Content.Scenes.Startup;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Input;

namespace Morphstrike.Fuzzing.Targets;

/// <summary>
/// Input scripts: lines of real and made-up steps with hostile arguments (huge, negative, fractional
/// and non-numbers, unterminated quotes, frame prefixes). A script that parses is played on the
/// consent scene of a headless game for up to 240 frames; a step that fails ends it with its message.
/// </summary>
public static class InputScriptTarget
{
    public const string Name = "input-scripts";

    /// <summary>
    /// Bounds a script that waits for something that never happens; reaching the limit without an
    /// error counts as loaded.
    /// </summary>
    private const int MaxFrames = 240;

    private static readonly string[] Verbs = ["wait", "waitshown", "press", "release", "hold", "axis", "click", "drag", "key", "screenshot", "log", "walkto", "aimat", "waitgone", "status", "quit", "frame", "bogus", "#", ""];

    private static readonly string[] Names = ["AcceptButton", "DeclineButton", "PrivacyButton", "Dialog", "Horizontal", "Vertical", "FireBullets", "Kick", "Escape", "\"Main Camera\"", "\"unterminated", "Player", "\"\"", "../../out.png"];

    public static FuzzTarget Create() => FuzzTarget.Create(Name, Hostile.From(Generate), Run, text => Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetString);

    /// <summary>
    /// Line feeds in free text become spaces, so they cannot end the verb's line early.
    /// </summary>
    private static string Argument(CsCheck.PCG random) => Hostile.Below(random, 3) switch
    {
        0 => Hostile.Number(random),
        1 => Hostile.One(random, Names),
        _ => Hostile.Text(random, 3).Replace('\n', ' '),
    };

    public static string Generate(CsCheck.PCG random)
    {
        var text = new StringBuilder();
        for (var line = Hostile.Below(random, 10); line > 0; line--)
        {
            var verb = Hostile.One(random, Verbs);
            // A frame prefix needs a number and a second verb, as in "frame 12 press"; the second
            // draw may itself be "frame" or empty.
            text.Append(verb == "frame" ? "frame " + Hostile.Number(random) + " " + Hostile.One(random, Verbs) : verb);
            for (var arg = Hostile.Below(random, 5); arg > 0; arg--)
            {
                text.Append(' ').Append(Argument(random));
            }

            text.Append(Hostile.Chance(random, 10) ? "\r\n" : "\n");
        }

        return text.ToString();
    }

    public static Outcome Run(string text, Sandbox sandbox)
    {
        using var game = new HeadlessGame(reachability: InternetReachability.None, dataFolder: sandbox.Data("game"));
        game.AddToBuild(ConsentScene.Build(loaderIndex: 0));
        game.Runtime.Scenes.Open(0);
        InputScript script;
        try
        {
            script = InputScript.Attach(game.Runtime, text, "fuzzed");
        }
        catch (InputScriptException e)
        {
            return Outcome.Refuse(e.Message);
        }

        // The conditions are tested before each step, so a script that is already finished after
        // attaching runs no frame.
        for (var frame = 0; frame < MaxFrames && !script.IsFinished && !script.QuitRequested; frame++)
        {
            game.Sim.Step();
        }

        return script.Error is { } error ? Outcome.Refuse(error) : Outcome.Load();
    }
}
