using System.Numerics;
using Morphstrike.Platform.Content;

namespace Morphstrike.Platform.Animation;

/// <summary>
/// An authored clip, shared between animators and scenes by reference: curves that pose children,
/// the root's displacement, curves that drive parameters, and events at clip times.
/// </summary>
public sealed class AnimationClip : Asset
{
    /// <summary>Seconds; a clip of length 0 reads as a still pose.</summary>
    public float length = 1f;

    public bool loop = true;
    public List<TransformCurve> curves = new();

    /// <summary>
    /// The root's displacement from the clip's start, in the animated object's own axes. The animator
    /// turns its change over a frame into that frame's root motion.
    /// </summary>
    public Curve<Vector3>? rootPosition;

    /// <summary>The root's turn about its up axis from the clip's start, in degrees.</summary>
    public Curve<float>? rootYaw;

    public List<ParameterCurve> parameterCurves = new();
    public List<AnimationEvent> events = new();

    /// <summary>The curves of the child at <paramref name="path"/>, added if missing (for building clips in code).</summary>
    public TransformCurve Child(string path)
    {
        foreach (var c in curves)
        {
            if (c.path == path)
            {
                return c;
            }
        }

        var created = new TransformCurve { path = path };
        curves.Add(created);
        return created;
    }

    public AnimationClip AddEvent(float time, string function)
    {
        events.Add(new AnimationEvent { time = time, function = function });
        return this;
    }
}
