/*
 * Draws one hard-coded scene for three frames in a raylib window and captures the third, returning
 * what the screenshot call reports. Run builds the item list once through Scene and hands the same
 * list and camera to the renderer each frame, with text drawn on top afterwards. Scene places most
 * shapes through Item, which turns a position, scale and yaw into a world matrix. The renderer and
 * text drawer need the window's GL context, so they are created after InitWindow and released
 * before CloseWindow.
 */
using System.Numerics;
using Morphstrike.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GameColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Rendering;

/// <summary>
/// A fixed showcase of every primitive with sky, fog, shadows and text, saved as a screenshot, for
/// judging the look by eye and for a windowed smoke check of the whole renderer.
/// </summary>
public static class RenderDemo
{
    /// <summary>Opens a 1280×720 window, draws a few frames, saves the last one to the path and closes.</summary>
    public static bool Run(string screenshotPath)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Must come before InitWindow, because raylib reads the multisampling hint only while
        // creating the window.
        SetConfigFlags(ConfigFlags.Msaa4xHint);
        InitWindow(1280, 720, "Morphstrike render demo");
        var saved = false;
        try
        {
            // Both using locals are disposed as the try block ends, text first, so their GPU
            // resources go before the finally block closes the window.
            using var renderer = new Renderer();
            using var text = new TextDrawer();
            var items = Scene();
            var camera = CameraView.LookAt(new Vector3(-2.5f, 5.5f, -11f), new Vector3(0.5f, 1f, 3f), 55f, 0.1f, 120f);
            for (var frame = 0; frame < 3; frame++)
            {
                BeginDrawing();
                renderer.Render(camera, items, SceneLighting.Midday, GetScreenWidth(), GetScreenHeight());
                text.DrawCentred("MORPHSTRIKE", new Vector2(GetScreenWidth() * 0.5f, 60f), 56f, GameColor.White);
                text.Draw("Coins 1250", new Vector2(24f, 24f), 30f, GameColor.FromBytes(255, 214, 64), TextEffect.Shadow);
                // Captured after the scene and text are drawn but before EndDrawing swaps the
                // buffers.
                if (frame == 2)
                {
                    saved = Screenshot.Save(screenshotPath);
                }

                EndDrawing();
            }
        }
        finally
        {
            CloseWindow();
        }

        return saved;
    }

    private static DrawItem[] Scene()
    {
        var items = new List<DrawItem>
        {
            new(PrimitiveShape.Quad, Matrix4x4.CreateScale(400f, 1f, 400f), GameColor.FromBytes(222, 196, 150)),
            Item(PrimitiveShape.Cube, new Vector3(-4f, 1f, 2f), new Vector3(2f), 25f, GameColor.FromBytes(214, 104, 72)),
            Item(PrimitiveShape.Sphere, new Vector3(-1f, 0.9f, 0f), new Vector3(1.8f), 0f, GameColor.FromBytes(70, 130, 190)),
            Item(PrimitiveShape.Cylinder, new Vector3(2f, 0.9f, 1f), new Vector3(1.2f, 0.9f, 1.2f), 0f, GameColor.FromBytes(60, 170, 160)),
            Item(PrimitiveShape.Capsule, new Vector3(4.5f, 1f, -1f), new Vector3(1f), 0f, GameColor.FromBytes(240, 140, 40)),
            Item(PrimitiveShape.Cone, new Vector3(0.8f, 0.75f, -3f), new Vector3(1.4f, 1.5f, 1.4f), 0f, GameColor.FromBytes(236, 200, 60)),
            Item(PrimitiveShape.Sphere, new Vector3(1.5f, 4.5f, 4f), new Vector3(1.2f), 0f, GameColor.FromBytes(245, 245, 240)),
            new(
                PrimitiveShape.Cone,
                Matrix4x4.CreateScale(0.6f, 0.8f, 0.6f) * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(1.5f, 3.6f, 4f),
                GameColor.FromBytes(255, 170, 40),
                Glow: 1f),
        };

        // A row of white blocks running off into the haze shows the fog reaching the far clip.
        for (var i = 0; i < 10; i++)
        {
            // The last pair is centred at z = 109 and 113, about 112 and 119 units along the view,
            // just inside the camera's far distance of 120.
            var z = 10f + (i * 11f);
            items.Add(Item(PrimitiveShape.Cube, new Vector3(-9f, 2f, z), new Vector3(3f, 4f, 3f), 0f, GameColor.FromBytes(240, 236, 226)));
            items.Add(Item(PrimitiveShape.Cube, new Vector3(10f, 3f, z + 4f), new Vector3(4f, 6f, 4f), 0f, GameColor.FromBytes(200, 110, 80)));
        }

        return items.ToArray();
    }

    /// <summary>
    /// Row-vector order: scale, then yaw, then move. Turning after the move would swing the item
    /// around the world origin.
    /// </summary>
    private static DrawItem Item(PrimitiveShape shape, Vector3 position, Vector3 scale, float yawDegrees, GameColor color) =>
        new(
            shape,
            Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(position),
            color,
            CastsShadow: true);
}
