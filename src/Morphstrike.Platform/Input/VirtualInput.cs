namespace Morphstrike.Platform.Input;

/// <summary>
/// The virtual controls: axes and buttons by name, fed by devices, on-screen controls and scripts, and
/// read by the game. Feeds may arrive at any time; <see cref="Latch"/> (once per frame, at the end of
/// the input phase) turns them into this frame's view, so went-down and went-up each last exactly one
/// frame and every reader in the frame sees the same answer. Unknown names read neutral. Nothing here
/// depends on the time scale.
/// </summary>
public sealed class VirtualInput
{
    /// <summary>The one look scale: a pixel of pointer motion (mouse or drag pad) moves "Mouse X"/"Mouse Y" by this much.</summary>
    public const float LookAxisPerPixel = 0.1f;

    private static readonly object CodeSource = new();

    private readonly Dictionary<string, AxisState> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deltaAxes = new(InputNames.DeltaAxes, StringComparer.Ordinal);

    /// <summary>What the game asked for; the desktop may still free the cursor (see <see cref="CursorPolicy"/>).</summary>
    public bool CursorLocked { get; set; }

    public bool CursorVisible { get; set; } = true;

    /// <summary>Frames latched so far.</summary>
    public long LatchCount { get; private set; }

    public float GetAxis(string name) => GetAxisRaw(name);

    /// <summary>The frame's value: the sum of every feed, clamped to −1..1 except for delta axes. Exactly 0 when nothing feeds it.</summary>
    public float GetAxisRaw(string name) => _axes.TryGetValue(name, out var a) ? a.Value : 0f;

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;

    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Down;

    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && b.Up;

    /// <summary>Sets one feed's contribution to an axis until it sets another; 0 withdraws it.</summary>
    public void SetAxis(string name, float value, object? source = null)
    {
        var axis = Axis(name);
        source ??= CodeSource;
        if (value == 0f)
        {
            axis.Sources.Remove(source);
        }
        else
        {
            axis.Sources[source] = value;
        }
    }

    /// <summary>Adds motion to a delta axis for the coming frame only (mouse motion, wheel, drags).</summary>
    public void AddAxisDelta(string name, float delta) => Axis(name).PendingDelta += delta;

    /// <summary>
    /// Mouse travel in screen pixels (y down) turned into the look axes: "Mouse X" right, "Mouse Y" up,
    /// scaled by the player's sensitivity (axis units per pixel); inverted look turns "Mouse Y" round.
    /// </summary>
    public void AddMouseLook(float pixelsX, float pixelsY, float sensitivity, bool invert)
    {
        AddAxisDelta(InputNames.MouseX, pixelsX * sensitivity);
        AddAxisDelta(InputNames.MouseY, (invert ? pixelsY : -pixelsY) * sensitivity);
    }

    /// <summary>A feed starts holding the button. A feed that is already holding, or was released by code and has not let go yet, changes nothing.</summary>
    public void PressButton(string name, object? source = null)
    {
        var b = Button(name);
        source ??= CodeSource;
        if (b.Suppressed.Contains(source) || !b.Holders.Add(source))
        {
            return;
        }

        b.PressedSinceLatch = true;
    }

    public void ReleaseButton(string name, object? source = null)
    {
        var b = Button(name);
        source ??= CodeSource;
        b.Suppressed.Remove(source);
        b.Holders.Remove(source);
    }

    /// <summary>
    /// Puts the button into its released state now: held reads false at once and stays false until a
    /// fresh press, even while a finger or key that held it is still down. Went-up follows next frame.
    /// </summary>
    public void SetButtonReleased(string name)
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            return;
        }

        foreach (var holder in b.Holders)
        {
            b.Suppressed.Add(holder);
        }

        b.Holders.Clear();
        b.PressedSinceLatch = false;
        if (b.Held)
        {
            b.Held = false;
            b.ReleasedByCode = true;
        }
    }

    /// <summary>Releases every button and axis feed (a lost window focus, a scene switch in tests).</summary>
    public void ReleaseAll()
    {
        foreach (var name in _buttons.Keys)
        {
            SetButtonReleased(name);
            _buttons[name].Suppressed.Clear();
        }

        foreach (var a in _axes.Values)
        {
            a.Sources.Clear();
            a.PendingDelta = 0f;
        }
    }

    /// <summary>
    /// Makes the feeds so far this frame's view. A press and release that both fell between two
    /// latches still reads as held for one frame, so a tap shorter than a frame is never lost.
    /// </summary>
    public void Latch()
    {
        LatchCount++;
        foreach (var (name, a) in _axes)
        {
            var sum = 0f;
            foreach (var v in a.Sources.Values)
            {
                sum += v;
            }

            if (_deltaAxes.Contains(name))
            {
                sum += a.PendingDelta;
                a.PendingDelta = 0f;
            }
            else
            {
                sum = Math.Clamp(sum, -1f, 1f);
            }

            a.Value = sum;
        }

        foreach (var b in _buttons.Values)
        {
            var was = b.Held || b.ReleasedByCode;
            var now = b.Holders.Count > 0 || (b.PressedSinceLatch && !b.Held);
            b.Down = now && (!b.Held || b.ReleasedByCode);
            b.Up = was && !now;
            b.Held = now;
            b.ReleasedByCode = false;
            b.PressedSinceLatch = false;
        }
    }

    private AxisState Axis(string name)
    {
        if (!_axes.TryGetValue(name, out var a))
        {
            a = new AxisState();
            _axes[name] = a;
        }

        return a;
    }

    private ButtonState Button(string name)
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            b = new ButtonState();
            _buttons[name] = b;
        }

        return b;
    }

    private sealed class AxisState
    {
        public readonly Dictionary<object, float> Sources = new(ReferenceEqualityComparer.Instance);
        public float PendingDelta;
        public float Value;
    }

    private sealed class ButtonState
    {
        public readonly HashSet<object> Holders = new(ReferenceEqualityComparer.Instance);
        public readonly HashSet<object> Suppressed = new(ReferenceEqualityComparer.Instance);
        public bool PressedSinceLatch;
        public bool ReleasedByCode;
        public bool Held;
        public bool Down;
        public bool Up;
    }
}
