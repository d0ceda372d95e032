/*
 * Turns an icon name into a handful of filled shapes and thick lines, with all coordinates given
 * as fractions of a square so that one drawing serves every size. Draw fits and centres that
 * square, then picks the shapes by name; CanDraw only looks the name up in the icon list and draws
 * nothing. The shape calls resolve to PaintCalls through the static using, so a recording that is
 * set captures icons too. No state is kept between calls, and later shapes paint over earlier
 * ones, so the order within a case matters.
 */
using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Platform.UI;
using static Morphstrike.UI.PaintCalls;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Morphstrike.UI;

/// <summary>Draws the code-made icons from shapes, in a square fitted to the given rectangle, in one colour.</summary>
public static class IconPainter
{
    /// <summary>
    /// The answer comes from the list, not from the switch in Draw, so a new icon needs both an
    /// entry there and a case below; listed without a case, it would pass here and draw nothing.
    /// </summary>
    public static bool CanDraw(string name) => GameIcons.All.Contains(name);

    /// <summary>
    /// A name without a case falls through the switch silently, leaving the screen untouched.
    /// </summary>
    public static void Draw(string name, RectF rect, RlColor c)
    {
        var s = MathF.Min(rect.Width, rect.Height);
        // Top left corner of the centred square: a 100 by 60 rectangle at the origin gives s = 60
        // and o = (20, 0), so P(0.5, 0.5) lands on (50, 30), the rectangle's centre.
        var o = rect.Center - new Vector2(s * 0.5f, s * 0.5f);
        Vector2 P(float x, float y) => o + new Vector2(x * s, y * s);
        // Strokes are 8 % of the side, held at 1.5 pixels or more so small icons keep visible
        // lines; the floor takes over below a side of 18.75.
        var line = MathF.Max(1.5f, s * 0.08f);
        switch (name)
        {
            case GameIcons.Kick:
                DrawLineEx(P(0.35f, 0.15f), P(0.45f, 0.5f), line, c);
                DrawLineEx(P(0.45f, 0.5f), P(0.8f, 0.35f), line, c);
                DrawLineEx(P(0.45f, 0.5f), P(0.35f, 0.85f), line, c);
                DrawCircleV(P(0.82f, 0.34f), s * 0.08f, c);
                break;
            case GameIcons.Punch:
                DrawRectangleRounded(new Rectangle(P(0.3f, 0.3f), s * 0.45f, s * 0.38f), 0.45f, 6, c);
                DrawRectangleRec(new Rectangle(P(0.15f, 0.4f), s * 0.18f, s * 0.18f), c);
                // The dark strokes come after the fist so that they show on it, and their faded
                // black does not depend on c.
                DrawLineEx(P(0.42f, 0.3f), P(0.42f, 0.5f), line * 0.6f, Raylib.Fade(RlColor.Black, 0.4f));
                DrawLineEx(P(0.55f, 0.3f), P(0.55f, 0.5f), line * 0.6f, Raylib.Fade(RlColor.Black, 0.4f));
                break;
            case GameIcons.Stomp:
                DrawRectangleRounded(new Rectangle(P(0.25f, 0.2f), s * 0.3f, s * 0.45f), 0.3f, 6, c);
                DrawRectangleRounded(new Rectangle(P(0.25f, 0.55f), s * 0.5f, s * 0.15f), 0.5f, 6, c);
                DrawLineEx(P(0.1f, 0.85f), P(0.9f, 0.85f), line, c);
                break;
            case GameIcons.Aim:
                DrawRing(P(0.5f, 0.5f), s * 0.26f, s * 0.26f + line, 0, 360, 32, c);
                // Each arm stops 0.15 short of the centre, which leaves the middle of the sight
                // open.
                DrawLineEx(P(0.5f, 0.1f), P(0.5f, 0.35f), line, c);
                DrawLineEx(P(0.5f, 0.65f), P(0.5f, 0.9f), line, c);
                DrawLineEx(P(0.1f, 0.5f), P(0.35f, 0.5f), line, c);
                DrawLineEx(P(0.65f, 0.5f), P(0.9f, 0.5f), line, c);
                break;
            case GameIcons.Fire:
                DrawRectangleRec(new Rectangle(P(0.15f, 0.35f), s * 0.55f, s * 0.15f), c);
                DrawRectangleRec(new Rectangle(P(0.2f, 0.45f), s * 0.14f, s * 0.3f), c);
                DrawCircleV(P(0.82f, 0.42f), s * 0.06f, c);
                DrawCircleV(P(0.92f, 0.42f), s * 0.04f, c);
                break;
            case GameIcons.Missile:
                DrawRectangleRec(new Rectangle(P(0.2f, 0.42f), s * 0.5f, s * 0.16f), c);
                DrawTriangle(P(0.7f, 0.38f), P(0.7f, 0.62f), P(0.9f, 0.5f), c);
                DrawTriangle(P(0.2f, 0.42f), P(0.1f, 0.28f), P(0.32f, 0.42f), c);
                DrawTriangle(P(0.1f, 0.72f), P(0.2f, 0.58f), P(0.32f, 0.58f), c);
                break;
            case GameIcons.Shark:
                // DrawEllipse takes a whole-pixel centre, so the body is truncated to the pixel
                // grid while the fins keep fractions. The back fin's base at 0.48 lies just inside
                // the body, whose top is at 0.46, so no gap opens.
                DrawEllipse((int)P(0.5f, 0.6f).X, (int)P(0.5f, 0.6f).Y, s * 0.38f, s * 0.14f, c);
                DrawTriangle(P(0.4f, 0.48f), P(0.62f, 0.48f), P(0.48f, 0.2f), c);
                DrawTriangle(P(0.12f, 0.6f), P(0.02f, 0.42f), P(0.02f, 0.78f), c);
                break;
            case GameIcons.Plane:
                DrawRectangleRounded(new Rectangle(P(0.45f, 0.1f), s * 0.1f, s * 0.8f), 1f, 6, c);
                DrawTriangle(P(0.5f, 0.35f), P(0.05f, 0.6f), P(0.95f, 0.6f), c);
                DrawTriangle(P(0.5f, 0.75f), P(0.3f, 0.9f), P(0.7f, 0.9f), c);
                break;
            case GameIcons.Robot:
                DrawRectangleRounded(new Rectangle(P(0.28f, 0.15f), s * 0.44f, s * 0.3f), 0.3f, 6, c);
                DrawRectangleRec(new Rectangle(P(0.2f, 0.5f), s * 0.6f, s * 0.35f), c);
                // The eyes are solid black whatever c is, and must follow the head to stay
                // visible.
                DrawCircleV(P(0.4f, 0.3f), s * 0.05f, RlColor.Black);
                DrawCircleV(P(0.6f, 0.3f), s * 0.05f, RlColor.Black);
                DrawLineEx(P(0.5f, 0.15f), P(0.5f, 0.05f), line * 0.7f, c);
                break;
            case GameIcons.Pause:
                DrawRectangleRec(new Rectangle(P(0.25f, 0.2f), s * 0.17f, s * 0.6f), c);
                DrawRectangleRec(new Rectangle(P(0.58f, 0.2f), s * 0.17f, s * 0.6f), c);
                break;
            case GameIcons.Play:
                // Corners run top left, bottom left, right: counter-clockwise on screen, as
                // raylib's DrawTriangle expects. The reverse order would be culled.
                DrawTriangle(P(0.28f, 0.18f), P(0.28f, 0.82f), P(0.82f, 0.5f), c);
                break;
            case GameIcons.Coins:
                DrawCircleV(P(0.5f, 0.5f), s * 0.38f, c);
                DrawRing(P(0.5f, 0.5f), s * 0.26f, s * 0.26f + line * 0.7f, 0, 360, 32, Raylib.Fade(RlColor.Black, 0.35f));
                break;
            case GameIcons.Health:
                DrawRectangleRec(new Rectangle(P(0.38f, 0.15f), s * 0.24f, s * 0.7f), c);
                DrawRectangleRec(new Rectangle(P(0.15f, 0.38f), s * 0.7f, s * 0.24f), c);
                break;
            case GameIcons.Time:
                DrawRing(P(0.5f, 0.5f), s * 0.36f, s * 0.36f + line, 0, 360, 32, c);
                DrawLineEx(P(0.5f, 0.5f), P(0.5f, 0.25f), line, c);
                DrawLineEx(P(0.5f, 0.5f), P(0.68f, 0.58f), line, c);
                break;
            case GameIcons.Download:
                DrawRectangleRec(new Rectangle(P(0.42f, 0.12f), s * 0.16f, s * 0.38f), c);
                // The head starts at 0.48, slightly above the shaft's end at 0.50, so the two join
                // without a seam.
                DrawTriangle(P(0.22f, 0.48f), P(0.5f, 0.76f), P(0.78f, 0.48f), c);
                DrawLineEx(P(0.15f, 0.88f), P(0.85f, 0.88f), line, c);
                break;
        }
    }
}
