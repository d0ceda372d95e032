using System.Globalization;

namespace Morphstrike.Game.Progress;

/// <summary>
/// A progression-event name with a number in it: the text before the number, the number in decimal
/// without leading zeros, the text after it. Spaces around the number belong to the texts, so
/// "Velmora_Level 2 Win" and "Quorixan_Mission2Start" are both written as they are sent.
/// </summary>
public sealed record NumberedEventName(string Before, string After)
{
    public string For(int n) => Before + n.ToString(CultureInfo.InvariantCulture) + After;
}
