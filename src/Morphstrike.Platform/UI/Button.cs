using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.UI;

/// <summary>
/// A push button. A press that lifts over the button clicks it (authored bindings, then code actions
/// in the order added; none are ever removed). With <see cref="virtualButton"/> set it also holds that
/// virtual button while pressed, which is how the fire buttons feed the game.
/// </summary>
public sealed class Button : Selectable
{
    public SceneEvent onClick = new();
    public string virtualButton = "";

    private readonly HashSet<int> _pointers = new();
    private bool _released;

    public override bool IsPressed => _pointers.Count > 0 && !_released && interactable;

    /// <summary>Clicks handled so far (diagnostics and tests).</summary>
    public int ClickCount { get; private set; }

    public override void OnPointerDown(PointerEvent e)
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return;
        }

        // Any new press is a fresh press, even with a released finger still down.
        _released = false;
        _pointers.Add(e.PointerId);
        if (virtualButton.Length > 0)
        {
            Input?.ReleaseButton(virtualButton, this);
            Input?.PressButton(virtualButton, this);
        }
    }

    public override void OnPointerUp(PointerEvent e)
    {
        if (!_pointers.Remove(e.PointerId))
        {
            return;
        }

        var click = e.IsOverTarget && !_released && interactable && IsActiveAndEnabled;
        if (_pointers.Count == 0)
        {
            LetGo();
        }

        if (click)
        {
            Click();
        }
    }

    /// <summary>Runs the click as if pressed and lifted (scripts use pointer clicks instead, which honour cover and state).</summary>
    public void Click()
    {
        ClickCount++;
        onClick.Invoke(null, Runtime?.Log);
    }

    /// <summary>
    /// Puts the button into its released state: it lets go of its virtual button and stays released,
    /// without clicking, until a fresh press, even while the finger is still down.
    /// </summary>
    public void Release()
    {
        if (_pointers.Count > 0)
        {
            _released = true;
        }

        if (virtualButton.Length > 0)
        {
            Input?.SetButtonReleased(virtualButton);
        }
    }

    protected internal override void OnDisabled()
    {
        _pointers.Clear();
        LetGo();
    }

    private void LetGo()
    {
        _released = false;
        if (virtualButton.Length > 0)
        {
            Input?.ReleaseButton(virtualButton, this);
        }
    }
}
