using System.Globalization;

namespace Morphstrike.Platform.Settings;

/// <summary>The rules the engine's settings follow; callers use them for settings of their own too.</summary>
public static class SettingRules
{
    public const int MaxWindowSize = 16384;

    /// <summary>A folder path, made absolute.</summary>
    public static readonly SettingRule Folder = (string text, out string? problem) =>
    {
        problem = null;
        if (!string.IsNullOrWhiteSpace(text))
        {
            try
            {
                return Path.GetFullPath(text);
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                problem = ex.Message;
                return null;
            }
        }

        problem = "expected a folder path";
        return null;
    };

    /// <summary>An absolute http, https or file address: where a content pack may come from.</summary>
    public static readonly SettingRule PackAddress = (string text, out string? problem) =>
    {
        problem = "expected an absolute http, https or file address";
        return IsAddress(text, allowFile: true) ? text : null;
    };

    /// <summary>64 hex digits in lower case, or empty.</summary>
    public static readonly SettingRule PackHash = (string text, out string? problem) =>
    {
        string hash = text.Trim().ToLowerInvariant();
        problem = "expected 64 hex digits, or nothing to accept any pack";
        return hash.Length == 0 || (hash.Length == 64 && hash.All(Uri.IsHexDigit)) ? hash : null;
    };

    /// <summary>An absolute http or https address: a page for the system browser.</summary>
    public static readonly SettingRule PageAddress = (string text, out string? problem) =>
    {
        problem = "expected an absolute http or https address";
        return IsAddress(text, allowFile: false) ? text : null;
    };

    /// <summary>One of the platform identities, in lower case.</summary>
    public static readonly SettingRule Platform = (string text, out string? problem) =>
    {
        string platform = text.Trim().ToLowerInvariant();
        problem = $"expected {GameSettings.DesktopPlatform}, {GameSettings.AndroidPlatform} or {GameSettings.IPhonePlatform}";
        return platform is GameSettings.DesktopPlatform or GameSettings.AndroidPlatform or GameSettings.IPhonePlatform ? platform : null;
    };

    /// <summary>A whole number of pixels from 1 to <see cref="MaxWindowSize"/>.</summary>
    public static readonly SettingRule WindowSize = (string text, out string? problem) =>
    {
        problem = $"expected a whole number of pixels from 1 to {MaxWindowSize.ToString(CultureInfo.InvariantCulture)}";
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int size) && size is >= 1 and <= MaxWindowSize
            ? size.ToString(CultureInfo.InvariantCulture)
            : null;
    };

    public const string AntiAliasingAuto = "auto";
    public const string AntiAliasingOn = "on";
    public const string AntiAliasingOff = "off";

    /// <summary>
    /// "auto" (on with a graphics card, off under a software rasteriser), "on" or "off"; true and false
    /// read as on and off.
    /// </summary>
    public static readonly SettingRule AntiAliasing = (string text, out string? problem) =>
    {
        problem = "expected auto, on or off";
        return text.Trim().ToLowerInvariant() switch
        {
            AntiAliasingAuto => AntiAliasingAuto,
            AntiAliasingOn or "true" or "1" => AntiAliasingOn,
            AntiAliasingOff or "false" or "0" => AntiAliasingOff,
            _ => null,
        };
    };

    public const string RenderScaleAuto = "auto";

    /// <summary>The scales the 3D scene can be drawn at, in per cent of the window, largest first.</summary>
    public static readonly IReadOnlyList<string> RenderScales = ["100", "75", "50"];

    /// <summary>
    /// "auto" (the whole window with a graphics card, less of it under a software rasteriser) or one of
    /// <see cref="RenderScales"/>, with or without a per cent sign.
    /// </summary>
    public static readonly SettingRule RenderScale = (string text, out string? problem) =>
    {
        problem = "expected auto, 100, 75 or 50";
        var scale = text.Trim().ToLowerInvariant().TrimEnd('%').TrimEnd();
        return scale == RenderScaleAuto || RenderScales.Contains(scale) ? scale : null;
    };

    /// <summary>true or false (also 1 or 0, in any case), as "true" or "false".</summary>
    public static readonly SettingRule Switch = (string text, out string? problem) =>
    {
        problem = "expected true or false";
        return text.Trim().ToLowerInvariant() switch
        {
            "true" or "1" => "true",
            "false" or "0" => "false",
            _ => null,
        };
    };

    /// <summary>A number from 0 to 1 with "." as the decimal point.</summary>
    public static readonly SettingRule Volume = (string text, out string? problem) =>
    {
        problem = "expected a number from 0 to 1";
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double volume) && volume is >= 0 and <= 1
            ? volume.ToString("R", CultureInfo.InvariantCulture)
            : null;
    };

    public const float MinSensitivity = 0.01f;
    public const float MaxSensitivity = 1f;

    /// <summary>Look axis units per pixel of mouse travel, from <see cref="MinSensitivity"/> to <see cref="MaxSensitivity"/>.</summary>
    public static readonly SettingRule Sensitivity = (string text, out string? problem) =>
    {
        problem = "expected a number from 0.01 to 1";
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && value is >= MinSensitivity and <= MaxSensitivity
            ? value.ToString("R", CultureInfo.InvariantCulture)
            : null;
    };

    /// <summary>The name of a keyboard key as the desktop input spells it (letters and digits, such as "J", "Space" or "One").</summary>
    public static readonly SettingRule KeyName = (string text, out string? problem) =>
    {
        string key = text.Trim();
        problem = "expected a key name such as J, Space or One";
        return key.Length is > 0 and <= 24 && key.All(char.IsAsciiLetterOrDigit) ? key : null;
    };

    // The scheme must be written out: on Unix a bare "/path" also parses as an absolute file address.
    private static bool IsAddress(string text, bool allowFile) =>
        Uri.TryCreate(text, UriKind.Absolute, out Uri? address)
        && text.StartsWith(address.Scheme + ":", StringComparison.OrdinalIgnoreCase)
        && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps || (allowFile && address.Scheme == Uri.UriSchemeFile));
}
