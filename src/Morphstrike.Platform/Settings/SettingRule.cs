namespace Morphstrike.Platform.Settings;

/// <summary>
/// Checks the text of a setting and gives it in its one canonical form, or null with the reason when the
/// text is not acceptable.
/// </summary>
public delegate string? SettingRule(string text, out string? problem);
