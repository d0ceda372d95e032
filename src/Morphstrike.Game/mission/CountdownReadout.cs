using System.Globalization;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Mission;

/// <summary>
/// The countdown's minutes and seconds beside its bar ("4:59"), rounded up so "0:00" means time is up.
/// The texts of the first ten minutes are made once, so a running countdown allocates nothing.
/// </summary>
public sealed class CountdownReadout : Component
{
    private const int Cached = 600;

    private static readonly string[] Texts = Enumerable.Range(0, Cached + 1).Select(Make).ToArray();

    public Timer? timer;

    public Text? digits;

    public static string Format(float seconds)
    {
        var whole = (int)MathF.Ceiling(MathF.Max(0f, seconds) - 1e-3f);
        return whole <= Cached ? Texts[whole] : Make(whole);
    }

    protected override void OnFrame()
    {
        if (timer is not null && digits is not null)
        {
            digits.text = Format(timer.timeLeft);
        }
    }

    private static string Make(int whole) => string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
}
