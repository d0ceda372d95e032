namespace Morphstrike.Platform.Settings;

/// <summary>
/// The names of the settings as they appear on the command line (<c>--set name=value</c>), in
/// settings.json and in scene field values that refer to a setting.
/// </summary>
public static class SettingNames
{
    public const string DataFolder = "dataFolder";
    public const string PackUrl = "dlcUrl";
    public const string MainPackHash = "mainPackHash";
    public const string Platform = "platform";
    public const string WindowWidth = "windowWidth";
    public const string WindowHeight = "windowHeight";
    public const string Fullscreen = "fullscreen";
    public const string AntiAliasing = "antiAliasing";
    public const string RenderScale = "renderScale";
    public const string Volume = "volume";
    public const string MusicVolume = "musicVolume";
    public const string EffectsVolume = "effectsVolume";
    public const string Mute = "mute";
    public const string PrivacyPolicyUrl = "privacyPolicyUrl";
    public const string TermsUrl = "termsUrl";
    public const string MoreGamesUrl = "moreGamesUrl";
    public const string ResetProgress = "resetProgress";
}
