using Morphstrike.Platform.Settings;

namespace Morphstrike.Rendering;

/// <summary>
/// Whether the window multisamples. "on" and "off" are the player's word; "auto" follows the GL
/// renderer: a software rasteriser pays for every sample on the processor (an empty 1280×720 frame
/// costs about three times as much with 4× MSAA under llvmpipe), a graphics card hardly notices. The
/// renderer is known only once a window is open, so the one seen last is remembered in the data
/// folder, and "auto" decides by it. The first start on a machine opens without anti-aliasing rather
/// than open a second window: closing and opening the window again is slow, flickers, and on some X
/// servers (Xvfb resets when its last client goes) fails outright.
/// </summary>
public static class AntiAliasingChoice
{
    public const string RendererFile = "gl-renderer.txt";

    /// <summary>Names in renderer strings of drivers that rasterise on the processor.</summary>
    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "microsoft basic render", "gdi generic", "apple software renderer" };

    public static bool IsSoftwareRenderer(string renderer) =>
        SoftwareNames.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether to ask for a multisampled window, before the renderer of this start is known.</summary>
    public static bool WantsMsaa(string setting, string? rememberedRenderer) => setting switch
    {
        SettingRules.AntiAliasingOn => true,
        SettingRules.AntiAliasingOff => false,
        _ => rememberedRenderer is not null && !IsSoftwareRenderer(rememberedRenderer),
    };

    /// <summary>The renderer remembered from the last start, or null.</summary>
    public static string? Remembered(string dataFolder)
    {
        try
        {
            var path = Path.Combine(dataFolder, RendererFile);
            if (!File.Exists(path) || new FileInfo(path).Length > 1024)
            {
                return null;
            }

            var text = File.ReadAllText(path).Trim();
            return text.Length == 0 ? null : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Remembers the renderer for the next start; a folder that cannot be written only costs that start a second window.</summary>
    public static void Remember(string dataFolder, string renderer)
    {
        try
        {
            if (Remembered(dataFolder) != renderer)
            {
                File.WriteAllText(Path.Combine(dataFolder, RendererFile), renderer);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
