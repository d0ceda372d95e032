namespace Morphstrike.Rendering;

/// <summary>How text is set off from a busy 3D scene behind it.</summary>
public enum TextEffect
{
    None,
    Shadow,
    Outline,
}
