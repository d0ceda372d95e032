using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.UI;

/// <summary>
/// Where an element sits inside its parent, in canvas units with a top-left origin (y down): anchors
/// are fractions of the parent rectangle, the pivot a fraction of this one, the anchored position the
/// pivot's offset from the anchor point, and the size delta the size beyond the anchors' span (the
/// full size when both anchors coincide). An object without one fills its parent.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The rectangle of the last layout, in canvas units.</summary>
    public RectF Rect { get; internal set; }

    /// <summary>The rectangle of the last layout, in screen pixels (canvas units for world canvases).</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>The rectangle inside a parent rectangle.</summary>
    public RectF Resolve(RectF parent)
    {
        var x0 = parent.X + (anchorMin.X * parent.Width);
        var x1 = parent.X + (anchorMax.X * parent.Width);
        var y0 = parent.Y + (anchorMin.Y * parent.Height);
        var y1 = parent.Y + (anchorMax.Y * parent.Height);
        var w = x1 - x0 + sizeDelta.X;
        var h = y1 - y0 + sizeDelta.Y;
        var px = x0 + ((x1 - x0) * pivot.X) + anchoredPosition.X;
        var py = y0 + ((y1 - y0) * pivot.Y) + anchoredPosition.Y;
        return new RectF(px - (w * pivot.X), py - (h * pivot.Y), w, h);
    }

    /// <summary>Sets both anchors to one point and the size, the usual fixed-size placement.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with a margin on every side.</summary>
    public UIRect Stretch(float margin = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * margin, -2f * margin);
        return this;
    }
}
