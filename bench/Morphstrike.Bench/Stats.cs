/*
 * Reduces lists of measurements to a median, which Spread formats as text together with the least
 * and largest value.
 */
using System.Globalization;

namespace Morphstrike.Bench;

public static class Stats
{
    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        // An even count averages the middle two, so 1, 2, 4, 9 gives 3; an empty list throws.
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>"median [least–most]" with the given format.</summary>
    public static string Spread(IReadOnlyList<double> values, string format = "F2")
    {
        var inv = CultureInfo.InvariantCulture;
        return values.Count == 0 ? "-" : $"{Median(values).ToString(format, inv)} [{values.Min().ToString(format, inv)}–{values.Max().ToString(format, inv)}]";
    }
}
