namespace Morphstrike.Platform.Input;

/// <summary>
/// Marks a component that turns a camera from the look axes. While none is enabled the desktop frees
/// the cursor, whatever was last asked of it, so the mouse can always reach the interface.
/// </summary>
public interface ILookControl
{
}
