using System.Globalization;

namespace Morphstrike.Bench;

/// <summary>
/// The one table "bench all" ends with: every bench adds its headline figures as rows (a median with
/// its spread, and its ratio to the baseline measured beside it in the same run), and the table is
/// printed once at the end.
/// </summary>
public static class Table
{
    private static readonly List<(string Section, string What, string Figure, string Ratio)> Rows = new();

    public static void Add(string section, string what, string figure, double? ratio = null, string against = "") =>
        Rows.Add((section, what, figure, ratio is double r ? string.Create(CultureInfo.InvariantCulture, $"{r:F2}× {against}").TrimEnd() : string.Empty));

    public static void Print(TextWriter to)
    {
        if (Rows.Count == 0)
        {
            return;
        }

        var w0 = Rows.Max(r => r.Section.Length);
        var w1 = Rows.Max(r => r.What.Length);
        var w2 = Rows.Max(r => r.Figure.Length);
        to.WriteLine();
        to.WriteLine($"{"bench".PadRight(w0)} | {"what".PadRight(w1)} | {"median [spread]".PadRight(w2)} | ratio");
        to.WriteLine(new string('-', w0 + w1 + w2 + 20));
        foreach (var (section, what, figure, ratio) in Rows)
        {
            to.WriteLine($"{section.PadRight(w0)} | {what.PadRight(w1)} | {figure.PadRight(w2)} | {ratio}");
        }
    }
}
