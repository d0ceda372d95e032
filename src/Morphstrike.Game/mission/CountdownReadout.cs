using System.Globalization;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Mission;

/// <summary>The countdown's minutes and seconds beside its bar ("4:59"), rounded up so "0:00" means time is up.</summary>
public sealed class CountdownReadout : Component
{
    public Timer? timer;

    public Text? digits;

    public static string Format(float seconds)
    {
        var whole = (int)MathF.Ceiling(MathF.Max(0f, seconds) - 1e-3f);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }

    protected override void OnFrame()
    {
        if (timer is not null && digits is not null)
        {
            digits.text = Format(timer.timeLeft);
        }
    }
}
