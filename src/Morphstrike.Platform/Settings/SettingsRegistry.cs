namespace Morphstrike.Platform.Settings;

/// <summary>
/// The settings an app knows: the engine's own (<see cref="Engine"/>) and whatever the app adds to
/// them. <see cref="GameSettings.Resolve"/> accepts exactly these names, checks each value with its
/// rule and starts from these defaults.
/// </summary>
public sealed class SettingsRegistry
{
    private readonly List<SettingDefinition> _definitions = [];
    private readonly Dictionary<string, SettingDefinition> _byName = new(StringComparer.Ordinal);

    /// <summary>Every setting name in the order the settings were added.</summary>
    public IReadOnlyList<string> Names => _definitions.ConvertAll(d => d.Name);

    public IReadOnlyList<SettingDefinition> Definitions => _definitions;

    /// <summary>A new registry holding the engine's settings, for the caller to extend.</summary>
    public static SettingsRegistry Engine() => new SettingsRegistry()
        .Add(SettingNames.DataFolder, SettingRules.Folder, null)
        .Add(SettingNames.PackUrl, SettingRules.PackAddress, null)
        .Add(SettingNames.MainPackHash, SettingRules.PackHash, null)
        .Add(SettingNames.Platform, SettingRules.Platform, GameSettings.DesktopPlatform)
        .Add(SettingNames.WindowWidth, SettingRules.WindowSize, "1280")
        .Add(SettingNames.WindowHeight, SettingRules.WindowSize, "720")
        .Add(SettingNames.Fullscreen, SettingRules.Switch, "false")
        .Add(SettingNames.AntiAliasing, SettingRules.AntiAliasing, SettingRules.AntiAliasingAuto)
        .Add(SettingNames.RenderScale, SettingRules.RenderScale, SettingRules.RenderScaleAuto)
        .Add(SettingNames.Volume, SettingRules.Volume, "1")
        .Add(SettingNames.MusicVolume, SettingRules.Volume, "0.6")
        .Add(SettingNames.EffectsVolume, SettingRules.Volume, "1")
        .Add(SettingNames.Mute, SettingRules.Switch, "false")
        .Add(SettingNames.PrivacyPolicyUrl, SettingRules.PageAddress, "https://morphstrike.example/privacy")
        .Add(SettingNames.TermsUrl, SettingRules.PageAddress, "https://morphstrike.example/terms")
        .Add(SettingNames.MoreGamesUrl, SettingRules.PageAddress, "https://morphstrike.example/apps")
        .Add(SettingNames.ResetProgress, SettingRules.Switch, "false");

    /// <summary>Adds a setting. The default must pass the rule unchanged, so a default is always a value the rule would give.</summary>
    /// <exception cref="ArgumentException">The name is empty or already taken, or the default breaks the rule.</exception>
    public SettingsRegistry Add(string name, SettingRule rule, string? defaultValue)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(rule);
        if (_byName.ContainsKey(name))
        {
            throw new ArgumentException($"the setting \"{name}\" is already registered", nameof(name));
        }

        if (defaultValue is not null && rule(defaultValue, out string? problem) != defaultValue)
        {
            throw new ArgumentException($"the default \"{defaultValue}\" of setting \"{name}\" is not a value of its own: {problem}", nameof(defaultValue));
        }

        var definition = new SettingDefinition(name, rule, defaultValue);
        _definitions.Add(definition);
        _byName.Add(name, definition);
        return this;
    }

    public bool TryGet(string name, out SettingDefinition definition) => _byName.TryGetValue(name, out definition!);
}
