/*
 * Passes 2D draw calls on to raylib and can keep a list of them for drawing again. A painter calls
 * a PaintCalls wrapper, which packs its arguments into a PaintCommand, adds it to the
 * PaintRecording if one is set, and then draws. Replay walks such commands and unpacks each by its
 * kind. The wrapper and the Replay case of a kind must therefore agree on which field holds which
 * argument. Recording is static, so a single list gathers the calls of all painters in the order
 * they were made, which is also the order that decides what covers what.
 */
using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Font = Raylib_cs.Font;
using Rectangle = Raylib_cs.Rectangle;
using Texture2D = Raylib_cs.Texture2D;

namespace Morphstrike.UI;

/// <summary>What one 2D call of the painters drew.</summary>
public enum PaintKind : byte
{
    /// <summary>
    /// Being first, this kind has the value 0, so a default PaintCommand counts as a rectangle.
    /// </summary>
    Rectangle,
    Rounded,
    RoundedLines,
    GradientV,
    Text,
    CircleSector,
    CircleGradient,
    Texture,
    Circle,
    Ring,
    Triangle,
    Line,
    Ellipse,
}

/// <summary>
/// One 2D raylib call as the painters made it: the kind and its arguments. Points go in A, B and C,
/// a rectangle in Rect, radii, angles and sizes in F0 to F3.
/// </summary>
public readonly record struct PaintCommand(
    PaintKind Kind,
    Rectangle Rect,
    Vector2 A,
    Vector2 B,
    Vector2 C,
    float F0,
    float F1,
    float F2,
    float F3,
    int Segments,
    Color Color,
    Color Color2,
    Font Font,
    Texture2D Texture,
    string? Text);

/// <summary>Commands collected while <see cref="PaintCalls.Recording"/> is set; reused frame after frame.</summary>
public sealed class PaintRecording
{
    /// <summary>
    /// Grows by doubling and is never shrunk, so once it has held the busiest frame, later frames
    /// of that size record without allocating.
    /// </summary>
    private PaintCommand[] _commands = new PaintCommand[256];

    /// <summary>
    /// Both the number of valid commands and the index the next one is written to; entries beyond
    /// it are leftovers.
    /// </summary>
    public int Count { get; private set; }

    /// <summary>
    /// A view of the live array, not a copy. Use it before recording goes on: after Clear new
    /// commands overwrite what it shows, and after a resize it still points at the old array.
    /// </summary>
    public ReadOnlySpan<PaintCommand> Commands => _commands.AsSpan(0, Count);

    /// <summary>
    /// Only the count is reset. The array stays for reuse, and old entries keep their text strings
    /// alive until they are overwritten.
    /// </summary>
    public void Clear() => Count = 0;

    /// <summary>
    /// Taken by reference because the command is a large struct; the only copy made here is the one
    /// into the array.
    /// </summary>
    internal void Add(in PaintCommand command)
    {
        if (Count == _commands.Length)
        {
            // Reached when the array is full: the 257th command takes it from 256 to 512 slots,
            // with the earlier commands copied over in order.
            Array.Resize(ref _commands, Count * 2);
        }

        _commands[Count++] = command;
    }
}

/// <summary>
/// The 2D raylib calls the interface and sky painters draw with. Each goes straight to raylib; while
/// a <see cref="Recording"/> is set (a benchmark sets one, the game never does) it is also written
/// down, so the same drawing can be replayed with bare raylib calls and timed against the painters.
/// </summary>
public static class PaintCalls
{
    /// <summary>Where the calls are written down; null (no writing) in the game.</summary>
    public static PaintRecording? Recording { get; set; }

    public static void DrawRectangleRec(Rectangle rect, Color color)
    {
        // With no recording set, the ?. skips the argument as well, so the command is not even
        // built and the call costs one null check. The other recording wrappers rely on the same.
        Recording?.Add(new PaintCommand(PaintKind.Rectangle, rect, default, default, default, 0, 0, 0, 0, 0, color, default, default, default, null));
        Raylib.DrawRectangleRec(rect, color);
    }

    public static void DrawRectangleRounded(Rectangle rect, float roundness, int segments, Color color)
    {
        Recording?.Add(new PaintCommand(PaintKind.Rounded, rect, default, default, default, roundness, 0, 0, 0, segments, color, default, default, default, null));
        Raylib.DrawRectangleRounded(rect, roundness, segments, color);
    }

    public static void DrawRectangleRoundedLinesEx(Rectangle rect, float roundness, int segments, float thick, Color color)
    {
        // Roundness goes in F0 and thickness in F1, although raylib takes the segment count
        // between them.
        Recording?.Add(new PaintCommand(PaintKind.RoundedLines, rect, default, default, default, roundness, thick, 0, 0, segments, color, default, default, default, null));
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, thick, color);
    }

    public static void DrawRectangleGradientV(int x, int y, int width, int height, Color top, Color bottom)
    {
        // The whole numbers are stored as floats, which is exact up to 16,777,216, so the casts in
        // Replay give back the same pixels. Top goes in Color and bottom in Color2.
        Recording?.Add(new PaintCommand(PaintKind.GradientV, new Rectangle(x, y, width, height), default, default, default, 0, 0, 0, 0, 0, top, bottom, default, default, null));
        Raylib.DrawRectangleGradientV(x, y, width, height, top, bottom);
    }

    public static void DrawTextEx(Font font, string text, Vector2 position, float size, float spacing, Color color)
    {
        // Size is F0 and spacing F1. The font is kept as raylib's struct, which refers to loaded
        // data, so it must still be loaded when the command is replayed.
        Recording?.Add(new PaintCommand(PaintKind.Text, default, position, default, default, size, spacing, 0, 0, 0, color, default, font, default, text));
        Raylib.DrawTextEx(font, text, position, size, spacing, color);
    }

    public static void DrawCircleSector(Vector2 centre, float radius, float startAngle, float endAngle, int segments, Color color)
    {
        // Radius, start angle and end angle fill F0, F1 and F2 in that order.
        Recording?.Add(new PaintCommand(PaintKind.CircleSector, default, centre, default, default, radius, startAngle, endAngle, 0, segments, color, default, default, default, null));
        Raylib.DrawCircleSector(centre, radius, startAngle, endAngle, segments, color);
    }

    public static void DrawCircleGradient(int x, int y, float radius, Color inner, Color outer)
    {
        // The inner colour goes in Color and the outer in Color2; swapping them on either side
        // would turn the gradient inside out.
        Recording?.Add(new PaintCommand(PaintKind.CircleGradient, default, new Vector2(x, y), default, default, radius, 0, 0, 0, 0, inner, outer, default, default, null));
        Raylib.DrawCircleGradient(x, y, radius, inner, outer);
    }

    public static void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        // Two rectangles have to fit where a command has one: the destination takes Rect, while
        // the source is split into its corner in B and its size in C. The origin is A and the
        // rotation F0. As with fonts, the texture must still be loaded at replay.
        Recording?.Add(new PaintCommand(PaintKind.Texture, dest, origin, new Vector2(source.X, source.Y), new Vector2(source.Width, source.Height), rotation, 0, 0, 0, 0, tint, default, default, texture, null));
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    public static void DrawCircleV(Vector2 centre, float radius, Color color)
    {
        Recording?.Add(new PaintCommand(PaintKind.Circle, default, centre, default, default, radius, 0, 0, 0, 0, color, default, default, default, null));
        Raylib.DrawCircleV(centre, radius, color);
    }

    /// <summary>
    /// Has no kind of its own: it goes through DrawCircleV, so it is recorded once, as a Circle.
    /// Recording here as well would make the replay draw it twice.
    /// </summary>
    public static void DrawCircle(int x, int y, float radius, Color color) => DrawCircleV(new Vector2(x, y), radius, color);

    public static void DrawRing(Vector2 centre, float innerRadius, float outerRadius, float startAngle, float endAngle, int segments, Color color)
    {
        // The only kind that needs all four numbers: inner radius, outer radius, start angle, end
        // angle.
        Recording?.Add(new PaintCommand(PaintKind.Ring, default, centre, default, default, innerRadius, outerRadius, startAngle, endAngle, segments, color, default, default, default, null));
        Raylib.DrawRing(centre, innerRadius, outerRadius, startAngle, endAngle, segments, color);
    }

    public static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // The corners keep their order, since raylib culls a triangle whose winding is reversed.
        Recording?.Add(new PaintCommand(PaintKind.Triangle, default, a, b, c, 0, 0, 0, 0, 0, color, default, default, default, null));
        Raylib.DrawTriangle(a, b, c, color);
    }

    public static void DrawLineEx(Vector2 from, Vector2 to, float thick, Color color)
    {
        Recording?.Add(new PaintCommand(PaintKind.Line, default, from, to, default, thick, 0, 0, 0, 0, color, default, default, default, null));
        Raylib.DrawLineEx(from, to, thick, color);
    }

    public static void DrawEllipse(int x, int y, float radiusH, float radiusV, Color color)
    {
        // The centre's whole numbers pass through the floats of A and are cast back in Replay; the
        // horizontal radius is F0, the vertical F1.
        Recording?.Add(new PaintCommand(PaintKind.Ellipse, default, new Vector2(x, y), default, default, radiusH, radiusV, 0, 0, 0, color, default, default, default, null));
        Raylib.DrawEllipse(x, y, radiusH, radiusV, color);
    }

    /// <summary>Makes each written-down call again, straight on raylib (with no recording).</summary>
    public static void Replay(ReadOnlySpan<PaintCommand> commands)
    {
        // Iterates by reference so that each large command is read in place instead of being
        // copied.
        foreach (ref readonly var c in commands)
        {
            switch (c.Kind)
            {
                case PaintKind.Rectangle:
                    Raylib.DrawRectangleRec(c.Rect, c.Color);
                    break;
                case PaintKind.Rounded:
                    Raylib.DrawRectangleRounded(c.Rect, c.F0, c.Segments, c.Color);
                    break;
                case PaintKind.RoundedLines:
                    Raylib.DrawRectangleRoundedLinesEx(c.Rect, c.F0, c.Segments, c.F1, c.Color);
                    break;
                case PaintKind.GradientV:
                    Raylib.DrawRectangleGradientV((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height, c.Color, c.Color2);
                    break;
                case PaintKind.Text:
                    // Text is nullable only because the other kinds leave it null; DrawTextEx
                    // stores its non-nullable argument, hence the !.
                    Raylib.DrawTextEx(c.Font, c.Text!, c.A, c.F0, c.F1, c.Color);
                    break;
                case PaintKind.CircleSector:
                    Raylib.DrawCircleSector(c.A, c.F0, c.F1, c.F2, c.Segments, c.Color);
                    break;
                case PaintKind.CircleGradient:
                    Raylib.DrawCircleGradient((int)c.A.X, (int)c.A.Y, c.F0, c.Color, c.Color2);
                    break;
                case PaintKind.Texture:
                    // Puts the source rectangle together again from its corner in B and size in C.
                    Raylib.DrawTexturePro(c.Texture, new Rectangle(c.B.X, c.B.Y, c.C.X, c.C.Y), c.Rect, c.A, c.F0, c.Color);
                    break;
                case PaintKind.Circle:
                    Raylib.DrawCircleV(c.A, c.F0, c.Color);
                    break;
                case PaintKind.Ring:
                    Raylib.DrawRing(c.A, c.F0, c.F1, c.F2, c.F3, c.Segments, c.Color);
                    break;
                case PaintKind.Triangle:
                    Raylib.DrawTriangle(c.A, c.B, c.C, c.Color);
                    break;
                case PaintKind.Line:
                    Raylib.DrawLineEx(c.A, c.B, c.F0, c.Color);
                    break;
                case PaintKind.Ellipse:
                    Raylib.DrawEllipse((int)c.A.X, (int)c.A.Y, c.F0, c.F1, c.Color);
                    break;
                default:
                    // A kind added to the enum without a case here stops the replay, instead of
                    // being left out and making the replayed drawing differ unnoticed.
                    throw new InvalidOperationException($"no replay for {c.Kind}");
            }
        }
    }
}
