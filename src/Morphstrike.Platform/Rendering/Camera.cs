using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// A view into the scene from its object's pose. Of all enabled cameras on active objects the one
/// with the highest priority is drawn, and among equals the one enabled last, so showing a second
/// camera object takes over the view and hiding it hands the view back.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipDistance = 0.3f;

    /// <summary>Also sets how far the fog reaches: geometry fades out just before this distance.</summary>
    public float farClipDistance = 1000f;

    public int priority;

    private SceneRenderList? _list;

    public CameraView View
    {
        get
        {
            var near = MathF.Max(nearClipDistance, 0.001f);
            var far = MathF.Max(farClipDistance, near * 2f);
            return new CameraView(Transform.Position, Transform.Rotation, Math.Clamp(fieldOfView, 1f, 179f), near, far);
        }
    }

    /// <summary>Pixel position of a world point on a screen of the given size (top-left origin).</summary>
    public ScreenPoint WorldToScreenPoint(Vector3 world, int width, int height) => Projection.WorldToScreen(View, world, width, height);

    protected internal override void OnEnabled()
    {
        _list = SceneRenderList.Of(Runtime!);
        _list.Add(this);
    }

    protected internal override void OnDisabled()
    {
        _list?.Remove(this);
        _list = null;
    }
}
