namespace Morphstrike.Platform.UI;

public enum CanvasMode
{
    /// <summary>Laid out over the window, scaled from the reference resolution.</summary>
    Screen,

    /// <summary>Placed in the 3D world at its object's position (health bars over enemies).</summary>
    World,
}
