using Morphstrike.Game.Progress;
using Morphstrike.Platform.Settings;

namespace Morphstrike.Game.Startup;

/// <summary>The settings the game runs with: the engine's, the player's own, the store page of each variant's app, then the pack addresses.</summary>
public static class GameSettingsRegistry
{
    /// <param name="packs">Where the default pack addresses point; the packs folder beside the executable unless given.</param>
    public static SettingsRegistry Create(PackDefaults? packs = null)
    {
        var registry = PlayerSettings.AddTo(SettingsRegistry.Engine());
        foreach (var profile in VariantProfile.All)
        {
            registry.Add(profile.StoreAddressSetting, SettingRules.PageAddress, profile.DefaultStoreAddress);
        }

        return PackSettings.AddTo(registry, packs ?? PackDefaults.BesideExecutable());
    }
}
