using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Menus;

/// <summary>A menu control that puts one panel in place of others: the menu's gun button opens the gun selection this way.</summary>
public sealed class PanelSwitch : Component
{
    /// <summary>Hidden when a panel is shown.</summary>
    public SceneObject[] hide = Array.Empty<SceneObject>();

    public AudioSource? click;

    [Bindable]
    public void Show(SceneObject panel)
    {
        foreach (var o in hide)
        {
            o?.SetActive(false);
        }

        panel.SetActive(true);
        click?.Play();
    }
}
