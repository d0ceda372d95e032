using Morphstrike.Platform.Device;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Ads;

/// <summary>
/// Hides its object on the desktop identity as it is made: for controls that exist only to start a
/// rewarded video, which the desktop never shows.
/// </summary>
public sealed class PhoneOnly : Component
{
    protected override void OnCreated()
    {
        if (Runtime?.Services.Get<DeviceServices>()?.IsPhone != true)
        {
            SceneObject.SetActive(false);
        }
    }
}
