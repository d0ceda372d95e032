using Morphstrike.Game.Progress;
using Morphstrike.Platform.Settings;

namespace Morphstrike.Game.Startup;

/// <summary>The settings the game runs with: the engine's, then the store page of each variant's app.</summary>
public static class GameSettingsRegistry
{
    public static SettingsRegistry Create()
    {
        var registry = SettingsRegistry.Engine();
        foreach (var profile in VariantProfile.All)
        {
            registry.Add(profile.StoreAddressSetting, SettingRules.PageAddress, profile.DefaultStoreAddress);
        }

        return registry;
    }
}
