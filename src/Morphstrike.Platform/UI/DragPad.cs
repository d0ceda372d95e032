using System.Numerics;
using Morphstrike.Platform.Input;

namespace Morphstrike.Platform.UI;

/// <summary>
/// The aim-mode touch panel: drags over it feed the look axes ("Mouse X" right, "Mouse Y" up) at the
/// same per-pixel scale as the desktop mouse, so a finger and a mouse turn the view alike.
/// </summary>
public sealed class DragPad : Selectable
{
    public string xAxis = InputNames.MouseX;
    public string yAxis = InputNames.MouseY;
    public float axisPerPixel = VirtualInput.LookAxisPerPixel;

    private readonly HashSet<int> _pointers = new();

    public override bool IsPressed => _pointers.Count > 0;

    /// <summary>Screen-pixel motion taken so far (diagnostics and tests).</summary>
    public Vector2 TotalDrag { get; private set; }

    public override void OnPointerDown(PointerEvent e)
    {
        if (interactable && !e.FromKey)
        {
            _pointers.Add(e.PointerId);
        }
    }

    public override void OnDrag(PointerEvent e)
    {
        if (!_pointers.Contains(e.PointerId) || !interactable)
        {
            return;
        }

        TotalDrag += e.Delta;
        Input?.AddAxisDelta(xAxis, e.Delta.X * axisPerPixel);
        Input?.AddAxisDelta(yAxis, -e.Delta.Y * axisPerPixel);
    }

    public override void OnPointerUp(PointerEvent e) => _pointers.Remove(e.PointerId);

    protected internal override void OnDisabled() => _pointers.Clear();
}
