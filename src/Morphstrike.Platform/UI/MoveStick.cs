using System.Numerics;
using Morphstrike.Platform.Input;

namespace Morphstrike.Platform.UI;

/// <summary>
/// The on-screen move stick. The knob follows the pointer up to the rim; its offset from the centre,
/// as a fraction of the rim radius with y pointing up, feeds two axes. Letting go (or hiding the
/// stick) returns both to exactly 0.
/// </summary>
public sealed class MoveStick : Selectable
{
    public string xAxis = InputNames.Horizontal;
    public string yAxis = InputNames.Vertical;

    /// <summary>Rim radius as a fraction of half the smaller side of the stick's rectangle.</summary>
    public float rimFraction = 1f;

    private int _pointer = int.MinValue;

    /// <summary>The current value, each component in −1..1, y up.</summary>
    public Vector2 StickValue { get; private set; }

    public override bool IsPressed => _pointer != int.MinValue;

    public override void OnPointerDown(PointerEvent e)
    {
        if (!interactable || _pointer != int.MinValue)
        {
            return;
        }

        _pointer = e.PointerId;
        Track(e);
    }

    public override void OnDrag(PointerEvent e)
    {
        if (e.PointerId == _pointer)
        {
            Track(e);
        }
    }

    public override void OnPointerUp(PointerEvent e)
    {
        if (e.PointerId == _pointer)
        {
            Centre();
        }
    }

    protected internal override void OnDisabled() => Centre();

    private void Track(PointerEvent e)
    {
        var r = e.TargetRect;
        var radius = MathF.Min(r.Width, r.Height) * 0.5f * rimFraction;
        if (radius <= 0f)
        {
            return;
        }

        var offset = (e.Position - r.Center) / radius;
        if (offset.LengthSquared() > 1f)
        {
            offset = Vector2.Normalize(offset);
        }

        Feed(new Vector2(offset.X, -offset.Y));
    }

    private void Centre()
    {
        _pointer = int.MinValue;
        Feed(Vector2.Zero);
    }

    private void Feed(Vector2 v)
    {
        StickValue = v;
        Input?.SetAxis(xAxis, v.X, this);
        Input?.SetAxis(yAxis, v.Y, this);
    }
}
