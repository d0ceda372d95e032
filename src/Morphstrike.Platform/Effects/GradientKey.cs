using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Effects;

/// <summary>A colour at a point 0..1 of a particle's life.</summary>
[AuthoredData]
public struct GradientKey
{
    public float time;
    public Color color;

    public GradientKey(float time, Color color)
    {
        this.time = time;
        this.color = color;
    }
}
