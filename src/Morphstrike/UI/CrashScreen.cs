using System.Numerics;
using Morphstrike.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GameColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.UI;

/// <summary>
/// What the window shows after a crash: that the game stopped and where the report is, until the player
/// presses a key or closes the window. A run that nobody watches (a screenshot, a frame limit or a
/// script) shows it for one frame and goes on.
/// </summary>
public static class CrashScreen
{
    public static void Show(string reportPath, bool unattended)
    {
        if (!IsWindowReady())
        {
            return;
        }

        using var text = new TextDrawer();
        var lines = new[]
        {
            ("Morphstrike stopped after an unexpected error.", 34f, new GameColor(1f, 0.85f, 0.6f)),
            ("A crash report was written to:", 22f, GameColor.White),
            (reportPath, 20f, new GameColor(0.7f, 0.85f, 1f)),
            ("Press any key or close the window to quit.", 22f, GameColor.White),
        };
        do
        {
            BeginDrawing();

            // The crash may have come in the middle of the 3D pass: draw on a plain screen projection.
            Rlgl.DrawRenderBatchActive();
            EndScissorMode();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, GetScreenWidth(), GetScreenHeight(), 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            ClearBackground(new Color((byte)16, (byte)20, (byte)30, (byte)255));
            var y = (GetScreenHeight() / 2f) - 90f;
            foreach (var (line, size, colour) in lines)
            {
                var scale = MathF.Min(1f, (GetScreenWidth() - 40f) / MathF.Max(1f, text.Measure(line, size).X));
                text.DrawCentred(line, new Vector2(GetScreenWidth() / 2f, y), size * scale, colour, TextEffect.Shadow);
                y += 56f;
            }

            EndDrawing();
        }
        while (!unattended && !WindowShouldClose() && GetKeyPressed() == 0 && !IsMouseButtonPressed(MouseButton.Left));
    }
}
