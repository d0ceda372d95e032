using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike.Rendering;

/// <summary>
/// Gives the window the game's icon (packaging/icons, drawn by packaging/icons/draw-icons.cs and built
/// into the assembly). On macOS windows have no icons of their own (GLFW refuses, with a warning): the
/// Dock shows the app bundle's icon.
/// </summary>
public static class WindowIcon
{
    private const string Resource = "Morphstrike.Icons.window.png";

    /// <summary>The icon's PNG bytes.</summary>
    public static byte[] Png()
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException("the window icon is not built into the game");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Sets the icon of the open window; returns false on macOS and when the image could not be read.</summary>
    public static bool Apply()
    {
        if (OperatingSystem.IsMacOS())
        {
            return false;
        }

        var image = LoadImageFromMemory(".png", Png());
        if (image.Width == 0)
        {
            return false;
        }

        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
        return true;
    }
}
