using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Startup;

/// <summary>
/// Adds click actions to buttons from code. Actions are only ever added, never removed, so adding the
/// same one twice makes a click run it twice.
/// </summary>
public static class ButtonExtension
{
    public static void AddEventListener(this Button button, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(onClick);
        button.onClick.AddListener(onClick);
    }

    /// <summary>The argument is captured now: a later change of the caller's variable does not reach the action.</summary>
    public static void AddEventListener<T>(this Button button, T param, Action<T> onClick)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(onClick);
        var captured = param;
        button.onClick.AddListener(() => onClick(captured));
    }
}
