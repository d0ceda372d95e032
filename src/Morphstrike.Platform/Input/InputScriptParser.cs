/*
 * Turns script text into ScriptStep records, checking each line fully before playback so that
 * mistakes surface at load time. Parse splits the text into lines, has Tokenize cut each into
 * words, strips the optional frame and ifshown prefixes in that order, then checks the rest
 * against the Verbs table. The table's number and count entries are zero-based argument positions.
 * The first bad line throws InputScriptException, so no partial list is returned.
 */
using System.Globalization;
using System.Text;

namespace Morphstrike.Platform.Input;

/// <summary>
/// Reads the input-script format: one step per line, "#" starts a comment, names with spaces go in
/// double quotes, "frame N" in front of a step holds it until frame N, and "ifshown NAME" in front of a
/// step skips it while no live object of that name is shown. The verbs and their
/// arguments are listed in <see cref="Verbs"/>; anything else is refused with the line named.
/// </summary>
public static class InputScriptParser
{
    /// <summary>Verb → (least, most) argument counts and which arguments are numbers.</summary>
    private static readonly Dictionary<string, (int Min, int Max, int[] Numbers, int[] Counts)> Verbs = new(StringComparer.Ordinal)
    {
        ["wait"] = (1, 1, Array.Empty<int>(), new[] { 0 }),
        ["waitshown"] = (1, 2, Array.Empty<int>(), new[] { 1 }),
        ["press"] = (1, 1, Array.Empty<int>(), Array.Empty<int>()),
        ["release"] = (1, 1, Array.Empty<int>(), Array.Empty<int>()),
        ["hold"] = (2, 2, new[] { 1 }, Array.Empty<int>()),
        ["axis"] = (2, 2, new[] { 1 }, Array.Empty<int>()),
        ["click"] = (1, 1, Array.Empty<int>(), Array.Empty<int>()),
        ["drag"] = (3, 4, new[] { 1, 2 }, new[] { 3 }),
        ["key"] = (1, 1, Array.Empty<int>(), Array.Empty<int>()),
        ["keydown"] = (1, 1, Array.Empty<int>(), Array.Empty<int>()),
        ["keyup"] = (1, 1, Array.Empty<int>(), Array.Empty<int>()),
        ["screenshot"] = (1, 1, Array.Empty<int>(), Array.Empty<int>()),
        ["log"] = (1, int.MaxValue, Array.Empty<int>(), Array.Empty<int>()),
        ["walkto"] = (1, 3, new[] { 1 }, new[] { 2 }),
        ["aimat"] = (1, 2, Array.Empty<int>(), new[] { 1 }),
        ["waitgone"] = (1, 2, Array.Empty<int>(), new[] { 1 }),
        ["steerat"] = (1, 2, Array.Empty<int>(), new[] { 1 }),
        ["hunt"] = (1, 2, Array.Empty<int>(), new[] { 1 }),
        ["status"] = (0, 0, Array.Empty<int>(), Array.Empty<int>()),
        ["quit"] = (0, 0, Array.Empty<int>(), Array.Empty<int>()),
    };

    public static IReadOnlyList<ScriptStep> Parse(string text, string sourceName = "script")
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            // Blank and comment lines are counted too, so the number matches what a text editor
            // shows.
            var where = $"{sourceName} line {n + 1}";
            var tokens = Tokenize(lines[n], where);
            if (tokens.Count == 0)
            {
                continue;
            }

            long at = -1;
            if (tokens[0] == "frame")
            {
                // NumberStyles.None accepts digits only, so a sign is refused and -1 stays free to
                // mean that no frame was given.
                if (tokens.Count < 3 || !long.TryParse(tokens[1], NumberStyles.None, CultureInfo.InvariantCulture, out at))
                {
                    throw new InputScriptException($"{where}: 'frame' needs a frame number and a step, as in 'frame 120 click PauseButton'");
                }

                tokens.RemoveRange(0, 2);
            }

            string? ifShown = null;
            // This is checked after frame, so 'frame 120 ifshown Dialog click OkButton' works,
            // while putting ifshown first leaves 'frame' as the verb and is refused as an unknown
            // step.
            if (tokens[0] == "ifshown")
            {
                if (tokens.Count < 3)
                {
                    throw new InputScriptException($"{where}: 'ifshown' needs an object name and a step, as in 'ifshown Dialog click OkButton'");
                }

                ifShown = tokens[1];
                tokens.RemoveRange(0, 2);
            }

            var verb = tokens[0];
            // The lookup is ordinal, so 'Click' is not 'click'.
            if (!Verbs.TryGetValue(verb, out var shape))
            {
                throw new InputScriptException($"{where}: unknown step '{verb}' (known: {string.Join(", ", Verbs.Keys)}, frame, ifshown)");
            }

            var args = tokens.GetRange(1, tokens.Count - 1);
            // The count is settled before the loops below index into the arguments; their own
            // bounds test covers optional arguments that were left out.
            if (args.Count < shape.Min || args.Count > shape.Max)
            {
                throw new InputScriptException($"{where}: '{verb}' takes {Describe(shape.Min, shape.Max)}, got {args.Count}");
            }

            foreach (var i in shape.Numbers)
            {
                // The single | binds tighter than &&, so both tests apply only to an argument that
                // is present. The finite test is needed because float parsing accepts words such
                // as NaN and Infinity.
                if (i < args.Count && !float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) | !float.IsFinite(f))
                {
                    throw new InputScriptException($"{where}: '{args[i]}' is not a number");
                }
            }

            foreach (var i in shape.Counts)
            {
                // Digits only: '-5', '+5' and '2.5' are refused, as is a value too large for an
                // int. ScriptStep.Count can therefore parse the text again during play without
                // failing.
                if (i < args.Count && (!int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var c) || c < 0))
                {
                    throw new InputScriptException($"{where}: '{args[i]}' is not a frame count");
                }
            }

            // A log line becomes one argument, which is all the player reads. Its words are
            // rejoined with single spaces, so wider gaps survive only inside quotes.
            steps.Add(new ScriptStep(n + 1, verb, verb == "log" ? new[] { string.Join(' ', args) } : args, at) { IfShown = ifShown });
        }

        return steps;
    }

    /// <summary>
    /// Gives '1 argument(s)' for click, '3 to 4 arguments' for drag and 'at least 1 argument(s)'
    /// for log.
    /// </summary>
    private static string Describe(int min, int max) =>
        min == max ? $"{min} argument(s)" : max == int.MaxValue ? $"at least {min} argument(s)" : $"{min} to {max} arguments";

    /// <summary>
    /// Quotes only switch whitespace and # to plain text; they do not split words, so ab"c d"e is
    /// the single token 'abc de'. There is no escape, so a name cannot contain a double quote.
    /// </summary>
    private static List<string> Tokenize(string line, string where)
    {
        var tokens = new List<string>();
        var current = new StringBuilder();
        var quoted = false;
        var any = false;
        foreach (var ch in line)
        {
            if (quoted)
            {
                if (ch == '"')
                {
                    quoted = false;
                }
                else
                {
                    current.Append(ch);
                }

                continue;
            }

            // Outside quotes a # ends the line even in the middle of a word: 'click Ok#x' clicks
            // Ok.
            if (ch == '#')
            {
                break;
            }

            if (ch == '"')
            {
                quoted = true;
                // Set by the opening quote itself, so "" yields an empty token instead of
                // vanishing and shifting the arguments after it.
                any = true;
            }
            else if (char.IsWhiteSpace(ch))
            {
                Flush();
            }
            else
            {
                current.Append(ch);
                any = true;
            }
        }

        // Quotes cannot span lines, since each line is tokenized alone.
        if (quoted)
        {
            throw new InputScriptException($"{where}: a quoted name is not closed");
        }

        // The last word has no whitespace after it to flush it.
        Flush();
        return tokens;

        void Flush()
        {
            // Testing the flag keeps runs of spaces from producing empty tokens.
            if (any)
            {
                tokens.Add(current.ToString());
            }

            current.Clear();
            any = false;
        }
    }
}
