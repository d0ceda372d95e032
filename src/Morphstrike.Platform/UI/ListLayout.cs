using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.UI;

/// <summary>
/// Lays its shown children out one after another in child order, each stretched across the list and
/// keeping its own length (its size delta along the list), so copies added at run time line up.
/// </summary>
public sealed class ListLayout : Component
{
    public bool vertical = true;
    public float spacing = 8f;
    public float padding = 8f;
}
