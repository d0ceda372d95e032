namespace Morphstrike.Platform.Settings;

/// <summary>
/// One setting: its name on the command line and in settings.json, the rule its values follow and its
/// default in canonical form. A null default is supplied when the settings are resolved (the data
/// folder, the pack address and the pack hash depend on where the app runs).
/// </summary>
public sealed record SettingDefinition(string Name, SettingRule Rule, string? Default);
