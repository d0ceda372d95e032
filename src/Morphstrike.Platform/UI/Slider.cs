using Morphstrike.Platform.Scenes;
using Color = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Platform.UI;

/// <summary>
/// A horizontal slider. Every change of its value, by pointer, key or code, raises
/// <see cref="onValueChanged"/> with the new value, so a binding such as a throttle follows a reset
/// made from code too.
/// </summary>
public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;

    /// <summary>Authored value; read and write through <see cref="Value"/>, which keeps it in range.</summary>
    public float value;
    public bool wholeNumbers;
    public SceneEvent onValueChanged = new();
    public Color backgroundColor = new(0.1f, 0.1f, 0.12f, 0.8f);
    public Color fillColor = new(1f, 0.62f, 0.15f);
    public Color handleColor = Color.White;

    private int _pointer = int.MinValue;

    public float Value
    {
        get => Constrain(value);
        set => Set(value, notify: true);
    }

    /// <summary>Position of the value within the range, 0..1.</summary>
    public float NormalizedValue => maxValue > minValue ? (Value - minValue) / (maxValue - minValue) : 0f;

    public override bool IsPressed => _pointer != int.MinValue;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEvent e)
    {
        if (!interactable || e.FromKey)
        {
            return;
        }

        _pointer = e.PointerId;
        Track(e);
    }

    public override void OnDrag(PointerEvent e)
    {
        if (e.PointerId == _pointer && interactable)
        {
            Track(e);
        }
    }

    public override void OnPointerUp(PointerEvent e)
    {
        if (e.PointerId == _pointer)
        {
            _pointer = int.MinValue;
        }
    }

    protected internal override void OnDisabled() => _pointer = int.MinValue;

    private void Track(PointerEvent e)
    {
        var r = e.TargetRect;
        var t = r.Width > 0f ? Math.Clamp((e.Position.X - r.X) / r.Width, 0f, 1f) : 0f;
        Value = minValue + ((maxValue - minValue) * t);
    }

    private void Set(float newValue, bool notify)
    {
        var v = Constrain(newValue);
        var old = Value;
        value = v;
        if (notify && v != old)
        {
            // Only bindings take the value; boxing it for none would allocate on every change.
            onValueChanged.Invoke(onValueChanged.bindings.Count > 0 ? v : null, Runtime?.Log);
        }
    }

    private float Constrain(float v)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }
}
