using System.Globalization;
using Morphstrike.Platform.Settings;

namespace Morphstrike.Rendering;

/// <summary>
/// How much of the window's resolution the 3D scene is drawn at. "100", "75" and "50" are the
/// player's word; "auto" follows the GL renderer the window opened on: a graphics card draws the
/// whole window, a software rasteriser, which pays for every pixel on the processor, draws the scene
/// at <see cref="SoftwareScale"/> and lets the filtered stretch to the window fill the rest. The
/// interface is drawn over it at the window's own resolution either way.
/// </summary>
public static class RenderScaleChoice
{
    /// <summary>
    /// The scale "auto" picks under a software rasteriser: measured on llvmpipe at 1280×720, a fight
    /// drew at 41–56 frames a second with its scene at 75% and at 54–66 at 50%.
    /// </summary>
    public const float SoftwareScale = 0.5f;

    /// <summary>The scene's share of the window's width and height for a setting and the window's renderer (null when unknown).</summary>
    public static float For(string setting, string? renderer)
    {
        if (setting != SettingRules.RenderScaleAuto && int.TryParse(setting, NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent) && percent is > 0 and <= 100)
        {
            return percent / 100f;
        }

        return renderer is not null && AntiAliasingChoice.IsSoftwareRenderer(renderer) ? SoftwareScale : 1f;
    }

    /// <summary>
    /// The size of the scene's target for a window and a scale: each side rounded to whole pixels, at
    /// least one (halves away from zero), never more than the window.
    /// </summary>
    public static (int Width, int Height) TargetSize(int width, int height, float scale)
    {
        var s = float.IsFinite(scale) ? Math.Clamp(scale, 0f, 1f) : 1f;
        return (Math.Clamp((int)MathF.Round(width * s, MidpointRounding.AwayFromZero), 1, Math.Max(width, 1)), Math.Clamp((int)MathF.Round(height * s, MidpointRounding.AwayFromZero), 1, Math.Max(height, 1)));
    }
}
