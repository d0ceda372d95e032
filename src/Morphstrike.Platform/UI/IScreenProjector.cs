using System.Numerics;

namespace Morphstrike.Platform.UI;

/// <summary>What the painter needs from the 3D camera to place world canvases: a screen point and the local scale.</summary>
public interface IScreenProjector
{
    /// <summary>False when the point is behind the camera.</summary>
    bool Project(Vector3 world, out Vector2 screen, out float pixelsPerWorldUnit);
}
