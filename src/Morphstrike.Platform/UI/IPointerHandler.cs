namespace Morphstrike.Platform.UI;

/// <summary>
/// Receives pointer events for its object. A press goes to the nearest object, from the top-most hit
/// upwards, that has a handler; moves and the release go to that same object until the pointer lifts.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e)
    {
    }

    void OnDrag(PointerEvent e)
    {
    }

    void OnPointerUp(PointerEvent e)
    {
    }
}
