using System.Numerics;

namespace Morphstrike.Platform.UI;

/// <summary>An axis-aligned rectangle with a top-left origin and y growing downwards, like the screen.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public Vector2 Size => new(Width, Height);

    /// <summary>Edges count as inside on the top and left and outside on the bottom and right, so neighbours never both claim a point.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public RectF Scaled(float s) => new(X * s, Y * s, Width * s, Height * s);
}
