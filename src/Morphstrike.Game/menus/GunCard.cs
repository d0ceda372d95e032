using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Menus;

/// <summary>
/// Sits on a gun display and keeps the display's information card on screen exactly while the display
/// is shown, so browsing the guns changes the card with the gun.
/// </summary>
public sealed class GunCard : Component
{
    public SceneObject? card;

    protected override void OnEnabled() => card?.SetActive(true);

    protected override void OnDisabled() => card?.SetActive(false);
}
