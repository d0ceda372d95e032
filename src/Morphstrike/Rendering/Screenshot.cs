using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike.Rendering;

/// <summary>
/// Saves what is on screen to an exact path. raylib's own TakeScreenshot keeps only the file name and
/// writes into the start-up folder, which is useless for smoke tests that name their output.
/// Call it after drawing and before EndDrawing.
/// </summary>
public static class Screenshot
{
    /// <summary>Writes a PNG (or any format raylib knows by extension); false when nothing was written.</summary>
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Anything still waiting in the 2D batch would be missing from the capture.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            return ExportImage(image, full);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
