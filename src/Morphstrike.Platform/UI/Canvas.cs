using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.UI;

/// <summary>
/// The root of an interface tree. Screen canvases are authored at a reference resolution and scaled
/// to the window, blending the width and height ratios so a wide or tall window keeps the layout's
/// proportions; higher sort orders draw over, and take pointers before, lower ones.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode mode = CanvasMode.Screen;
    public int sortOrder;
    public float referenceWidth = 1280f;
    public float referenceHeight = 720f;

    /// <summary>0 follows the width ratio, 1 the height ratio; between, a logarithmic blend of the two.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>World canvases: the size of the canvas in canvas units.</summary>
    public Vector2 worldSize = new(200f, 40f);

    /// <summary>World canvases: world units covered by one canvas unit.</summary>
    public float worldUnitsPerPixel = 0.01f;

    protected internal override void OnEnabled() => Changed();

    protected internal override void OnDisabled() => Changed();

    protected internal override void OnRemoved() => Changed();

    /// <summary>The screen pixels per canvas unit for a window of this size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (mode == CanvasMode.World || referenceWidth <= 0f || referenceHeight <= 0f || screenWidth <= 0f || screenHeight <= 0f)
        {
            return 1f;
        }

        var w = MathF.Log2(screenWidth / referenceWidth);
        var h = MathF.Log2(screenHeight / referenceHeight);
        var t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, w + ((h - w) * t));
    }

    /// <summary>The interface lays out canvases found by a walk of the scene, which it repeats only after a change like this.</summary>
    private void Changed() => Runtime?.GetSystem<UISystem>()?.CanvasesChanged();

    /// <summary>Turns a world canvas so its face looks at <paramref name="point"/>; it reads the right way round from there.</summary>
    public void FacePoint(Vector3 point)
    {
        if (Vector3.DistanceSquared(point, Transform.Position) > 1e-8f)
        {
            Transform.LookAt(point);
        }
    }
}
