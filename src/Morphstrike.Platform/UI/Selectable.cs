using Morphstrike.Platform.Input;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.UI;

/// <summary>
/// A control that takes presses. <see cref="action"/> names the desktop key binding that acts through
/// it (see the README's controls); a key only reaches a control a pointer at its centre would reach.
/// </summary>
public abstract class Selectable : Component, IPointerHandler
{
    public bool interactable = true;
    public string action = "";

    /// <summary>True while at least one pointer or key holds it.</summary>
    public abstract bool IsPressed { get; }

    protected VirtualInput? Input => Runtime?.Services.Get<VirtualInput>();

    public virtual void OnPointerDown(PointerEvent e)
    {
    }

    public virtual void OnDrag(PointerEvent e)
    {
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
    }
}
