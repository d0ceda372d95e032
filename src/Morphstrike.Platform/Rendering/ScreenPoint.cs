using System.Numerics;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// A world point seen on screen: pixel position (top-left origin), its distance along the view
/// direction, and whether it lies in front of the near clip distance at all. A point behind the camera has no
/// meaningful pixel, so callers must check <see cref="InFront"/> before using the position.
/// </summary>
public readonly record struct ScreenPoint(Vector2 Position, float Depth, bool InFront)
{
    /// <summary>In front of the camera and inside the given screen rectangle.</summary>
    public bool IsOnScreen(int width, int height) =>
        InFront && Position.X >= 0f && Position.Y >= 0f && Position.X < width && Position.Y < height;
}
