using Morphstrike.Game.Mission;
using Morphstrike.Platform.Hosting;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Menus;

/// <summary>
/// Opens the pause screen when the window loses the focus while a mission runs, so a player who
/// clicks elsewhere does not come back to a lost fight. Outside a mission, or with a screen already
/// up, nothing happens.
/// </summary>
public sealed class FocusPause : Component
{
    public UIManager1? ui;

    public Mission.Timer? timer;

    private bool _wasFocused = true;

    protected override void OnFrame()
    {
        var focused = Runtime?.Services.Get<WindowFocus>()?.Focused ?? true;
        if (_wasFocused && !focused && MissionRunning() && !ScreenUp())
        {
            Runtime!.Log.Info("The window lost the focus during a mission: paused");
            ui!.PauseGame();
        }

        _wasFocused = focused;
    }

    private bool MissionRunning() => timer is { stop: false } && ui is not null && Runtime!.Clock.TimeScale > 0f;

    private bool ScreenUp() => ui?.pauseDailog is { ActiveSelf: true } || (Runtime!.GetSystem<UISystem>()?.IsModalUp ?? false);
}
