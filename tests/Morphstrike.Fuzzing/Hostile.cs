/*
 * Turns a random source into damaging input for the fuzz targets, from single numbers up to
 * mutated documents. Below is the base that the other draws rest on; Text and Value build fresh
 * data, while MutateJson edits a parsed document and falls back to MutateText when that can't be
 * done. Nothing here keeps state apart from the source passed in, so the same source state gives
 * the same result. Changing a table, a bound or the order of draws therefore changes which input
 * an existing seed and case number produce.
 */
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;

namespace Morphstrike.Fuzzing;

/// <summary>
/// The building blocks of hostile input, all drawn from one random source: boundary numbers, text
/// with control characters, quotes, path tricks and broken UTF-16, random JSON values, and mutations
/// of real documents (a value replaced, removed, duplicated or renamed; the text cut or spliced).
/// </summary>
public static class Hostile
{
    /// <summary>
    /// Kept as text because several entries overflow or don't parse as numbers, which is the point
    /// for text fields. Callers that need a valid JSON number filter them.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "0", "-0", "1", "-1", "2", "7", "60", "255", "256", "1024", "65535", "2147483647", "2147483648", "-2147483648", "-2147483649",
        "4294967296", "9223372036854775807", "9223372036854775808", "1e17", "1e308", "1e400", "-1e400", "1.5", "0.5", "1e-320", "3.4028235e38", "NaN", "Infinity", "-Infinity", "0x10", "1_000", "01",
    ];

    private static readonly string[] Pieces =
    [
        "", " ", "a", "Main", "MainMenu", "VLM_GamePlay", "Player", "AcceptButton", "..", ".", "/", "\\", "../", "..\\", "/etc/passwd", "C:\\", "\\\\server\\share",
        "%2e%2e%2f", "%00", "?", "#", "\"", "'", "<url>", "\n", "\r\n", "\r", "\t", "\0", "\u001b[31m", "é", "ß", "\u00a0", "\u200b", "\ufeff", "💥",
        "\ud800", "\udc00", "\ud83d", "CON", "nul", "aux.txt", "file://", "http://127.0.0.1:1/", "https://", "javascript:", "localhost", "%", "{", "}", "[", "]", ":", ",",
    ];

    /// <summary>
    /// Gives 0 to bound - 1. A bound of 1 or less returns 0 without drawing, so the source doesn't
    /// advance.
    /// </summary>
    public static int Below(PCG random, int bound) => bound <= 1 ? 0 : (int)random.Next((uint)bound);

    public static bool Chance(PCG random, int percent) => Below(random, 100) < percent;

    public static T One<T>(PCG random, IReadOnlyList<T> items) => items[Below(random, items.Count)];

    /// <summary>
    /// About 60 in 100 draws come from the table; the rest split evenly between a full 64-bit value
    /// and a small one from -1000 to 999.
    /// </summary>
    public static string Number(PCG random) => Chance(random, 60)
        ? One(random, Numbers)
        : (Chance(random, 50) ? (long)random.Next64() : Below(random, 2000) - 1000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Text of up to <paramref name="pieces"/> hostile pieces and letters.</summary>
    public static string Text(PCG random, int pieces = 6)
    {
        var text = new StringBuilder();
        var n = Below(random, pieces + 1);
        for (var i = 0; i < n; i++)
        {
            // The random character stays below 0x3000, short of the surrogate range, so broken
            // UTF-16 comes from the halves in Pieces.
            text.Append(Below(random, 4) switch
            {
                0 => One(random, Pieces),
                1 => Number(random),
                2 => (char)Below(random, 0x3000),
                _ => (char)('a' + Below(random, 26)),
            });
        }

        return text.ToString();
    }

    /// <summary>A random JSON value; objects and arrays nest at most <paramref name="depth"/> deep.</summary>
    public static JsonNode? Value(PCG random, int depth = 2)
    {
        // At depth 0 the bound drops to 6, which leaves out the array and object cases and ends
        // the recursion.
        switch (Below(random, depth > 0 ? 8 : 6))
        {
            case 0: return null;
            case 1: return JsonValue.Create(Chance(random, 50));
            case 2: return JsonValue.Create(Below(random, 2000) - 1000);
            // Reformats the number so that JSON accepts it: "01" becomes 1, while "NaN", "1e400"
            // and "0x10" aren't finite or don't parse and fall back to 1.
            case 3: return JsonNode.Parse(double.TryParse(Number(random), System.Globalization.CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "1");
            case 4:
            case 5: return JsonValue.Create(Text(random));
            case 6:
                var array = new JsonArray();
                for (var i = Below(random, 5); i > 0; i--)
                {
                    array.Add(Value(random, depth - 1));
                }

                return array;
            default:
                var obj = new JsonObject();
                for (var i = Below(random, 4); i > 0; i--)
                {
                    // The index at the end, 1 to 3, keeps names within one object distinct even
                    // when the drawn texts are equal.
                    obj[Text(random, 2) + i] = Value(random, depth - 1);
                }

                return obj;
        }
    }

    /// <summary>Applies a few structural mutations to a JSON document, then sometimes breaks its text.</summary>
    public static string MutateJson(PCG random, string json, int mutations)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (System.Text.Json.JsonException)
        {
            return MutateText(random, json);
        }

        // Needs its own try because JsonNode expands objects lazily: a duplicate name gets past
        // Parse and throws once the nodes are walked.
        try
        {
            return MutateNodes(random, root, mutations);
        }
        catch (ArgumentException)
        {
            // A document with a name twice cannot be edited as nodes; its text can.
            return MutateText(random, json);
        }
    }

    private static string MutateNodes(PCG random, JsonNode? root, int mutations)
    {
        for (var m = 0; m < mutations && root is not null; m++)
        {
            // Collected anew in each round, since the previous mutation may have detached or added
            // nodes. The root is in the list, so there is something to pick.
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            var target = One(random, nodes);
            var parent = target.Parent;
            // When a guard doesn't hold, the round falls to the default and changes nothing. The
            // root has no parent, for instance, so just case 5 can alter it.
            switch (Below(random, 6))
            {
                case 0 when parent is not null:
                    Replace(target, Value(random));
                    break;
                case 1 when parent is JsonObject o:
                    o.Remove(target.GetPropertyName());
                    break;
                case 2 when parent is JsonArray a:
                    // A node can have one parent, so the duplicate must be a clone. The bound of
                    // Count + 1 allows insertion at the end.
                    a.Insert(Below(random, a.Count + 1), target.DeepClone());
                    break;
                case 3 when parent is JsonObject o:
                    // The name must be read while the node is still attached, and the node removed
                    // before it can be added under its new name.
                    var name = target.GetPropertyName();
                    o.Remove(name);
                    o[name + One(random, Pieces)] = target;
                    break;
                case 4 when target is JsonValue && parent is not null:
                    // Swaps a scalar for a number, whatever type it had; an unusable draw becomes
                    // 2147483648, one past the largest int.
                    Replace(target, JsonNode.Parse(double.TryParse(Number(random), System.Globalization.CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "2147483648"));
                    break;
                case 5 when target is JsonObject o:
                    o[Text(random, 2)] = Value(random);
                    break;
                default:
                    break;
            }
        }

        var text = root?.ToJsonString() ?? "null";
        return Chance(random, 25) ? MutateText(random, text) : text;
    }

    /// <summary>Cuts, splices or escapes the text itself: what a torn write or a hand edit does.</summary>
    public static string MutateText(PCG random, string text)
    {
        // Empty text has no position to cut at, so fresh text stands in.
        if (text.Length == 0)
        {
            return Text(random);
        }

        var at = Below(random, text.Length);
        // The last arm joins a prefix to a separately drawn suffix, so the middle may be lost or
        // repeated: "abcdef" cut at 4 and resumed at 1 gives "abcdbcdef". The third inserts the
        // escape as six characters, not the surrogate itself.
        return Below(random, 5) switch
        {
            0 => text[..at],
            1 => text[..at] + Text(random, 3) + text[at..],
            2 => text[..at] + "\\ud800" + text[at..],
            3 => text.Remove(at, Math.Min(text.Length - at, 1 + Below(random, 8))),
            _ => text[..at] + text[Below(random, text.Length)..],
        };
    }

    /// <summary>Flips, cuts or splices bytes: what a damaged download does to a file.</summary>
    public static byte[] MutateBytes(PCG random, byte[] bytes, int mutations)
    {
        // Works on a copy, so the caller's array can serve as the start of further mutations.
        var result = bytes.ToList();
        for (var m = 0; m < mutations && result.Count > 0; m++)
        {
            var at = Below(random, result.Count);
            switch (Below(random, 4))
            {
                case 0:
                    result[at] = (byte)random.Next(256);
                    break;
                case 1:
                    // A cut at position 0 empties the data, which also ends the loop.
                    result.RemoveRange(at, result.Count - at);
                    break;
                case 2:
                    result.InsertRange(at, Enumerable.Range(0, 1 + Below(random, 16)).Select(_ => (byte)random.Next(256)));
                    break;
                default:
                    // Removes 1 to 64 bytes, clamped to what is left after the position.
                    result.RemoveRange(at, Math.Min(result.Count - at, 1 + Below(random, 64)));
                    break;
            }
        }

        return result.ToArray();
    }

    /// <summary>A generator that draws straight from the random source.</summary>
    public static Gen<T> From<T>(Func<PCG, T> make) => new Drawn<T>(make);

    private static void Replace(JsonNode target, JsonNode? with)
    {
        // A root has no parent to hold the replacement, so neither case matches and nothing
        // happens.
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[target.GetElementIndex()] = with;
                break;
        }
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o)
                {
                    // A JSON null has no node object, so it can't be picked as a target itself; it
                    // goes when its container is replaced.
                    if (child is not null)
                    {
                        Collect(child, into);
                    }
                }

                break;
            case JsonArray a:
                foreach (var child in a)
                {
                    if (child is not null)
                    {
                        Collect(child, into);
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Adapts a plain function to CsCheck's generator type. The minimum is ignored and the size
    /// reported as 0, so sizes can't rank these values.
    /// </summary>
    private sealed class Drawn<T>(Func<PCG, T> make) : Gen<T>
    {
        public override T Generate(PCG pcg, Size? min, out Size size)
        {
            size = new Size(0);
            return make(pcg);
        }
    }
}
