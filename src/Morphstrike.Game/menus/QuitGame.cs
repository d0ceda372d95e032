using Morphstrike.Platform.Device;
using Morphstrike.Platform.Hosting;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Menus;

/// <summary>
/// The hub's Quit button: asks the host to end the game the orderly way. A phone leaves an app by its
/// own means, so on the phone identities the button is hidden as it is made.
/// </summary>
public sealed class QuitGame : Component
{
    [Bindable]
    public void Quit()
    {
        Runtime?.Log.Info("Quit pressed");
        Runtime?.Services.Get<QuitRequest>()?.Request();
    }

    protected override void OnCreated()
    {
        if (Runtime?.Services.Get<DeviceServices>()?.IsPhone == true)
        {
            SceneObject.SetActive(false);
        }
    }
}
