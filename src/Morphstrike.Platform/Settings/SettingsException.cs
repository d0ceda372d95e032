namespace Morphstrike.Platform.Settings;

/// <summary>
/// A setting given on the command line is unknown or has a bad value. The player asked for it
/// explicitly, so the app stops with this message instead of quietly running with something else.
/// </summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string settingName, string message)
        : base(message)
    {
        SettingName = settingName;
    }

    public string SettingName { get; }
}
