namespace Morphstrike.Platform.UI;

/// <summary>
/// The actions the UI itself understands. Keys, mouse buttons and pads press on-screen controls by
/// action name (<see cref="Selectable.action"/>, <see cref="UISystem.ActionDown"/>): any name finds
/// the first reachable control that carries it. <see cref="Escape"/> is special: it goes to the
/// top-most dialog's escape control, or to the <see cref="Pause"/> control when no dialog is up.
/// </summary>
public static class UIActions
{
    public const string Pause = "Pause";
    public const string Escape = "Escape";
}
