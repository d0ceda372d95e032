/*
 * Holds the colour keys that ParticleSystem evaluates at age over lifetime, multiplying the result
 * into the start colour.
 */
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Effects;

/// <summary>Colour over a particle's life, blended linearly between keys (ordered by time); no keys reads white.</summary>
[AuthoredData]
public sealed class ColorGradient
{
    /// <summary>
    /// Must be in ascending time order, since Evaluate takes the first key at or past t without
    /// sorting.
    /// </summary>
    public List<GradientKey> keys = new();

    public static ColorGradient Of(params GradientKey[] keys)
    {
        var g = new ColorGradient();
        g.keys.AddRange(keys);
        return g;
    }

    public Color Evaluate(float t)
    {
        if (keys.Count == 0)
        {
            return Color.White;
        }

        if (t <= keys[0].time)
        {
            return keys[0].color;
        }

        for (var i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.time - a.time;
                // Keys at 0.2 and 0.6 with t 0.3 give weight 0.25; a span of 1e-6 or less takes
                // b's colour instead of dividing.
                return Color.Lerp(a.color, b.color, span > 1e-6f ? (t - a.time) / span : 1f);
            }
        }

        return keys[^1].color;
    }
}
