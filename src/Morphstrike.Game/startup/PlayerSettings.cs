using Morphstrike.Platform.Input;
using Morphstrike.Platform.Settings;

namespace Morphstrike.Game.Startup;

/// <summary>The player's own settings beside the engine's, all of them on the settings screen.</summary>
public static class PlayerSettings
{
    public const string MouseSensitivity = "mouseSensitivity";
    public const string InvertLook = "invertLook";

    /// <summary>Adds the settings that are not on the registry yet (another part of the game may have added one first).</summary>
    public static SettingsRegistry AddTo(SettingsRegistry registry)
    {
        AddMissing(registry, MouseSensitivity, SettingRules.Sensitivity, VirtualInput.LookAxisPerPixel.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        AddMissing(registry, InvertLook, SettingRules.Switch, "false");
        return registry;
    }

    private static void AddMissing(SettingsRegistry registry, string name, SettingRule rule, string value)
    {
        if (!registry.TryGet(name, out _))
        {
            registry.Add(name, rule, value);
        }
    }
}
