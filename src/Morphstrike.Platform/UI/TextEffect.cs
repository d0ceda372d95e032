namespace Morphstrike.Platform.UI;

/// <summary>What keeps a text legible over the 3D scene.</summary>
public enum TextEffect
{
    None,
    Outline,
    Shadow,
}
