/*
 * Fills one AnimationClip key by key: pose calls append to a child's curve, created when still
 * null, and Clip returns that same live instance.
 */
using System.Numerics;

namespace Morphstrike.Platform.Animation;

/// <summary>Collects sampled poses into the curves of one clip, for clips authored in code.</summary>
public sealed class ClipBuilder
{
    private readonly AnimationClip _clip;

    public ClipBuilder(string name, float length, bool loop)
    {
        _clip = new AnimationClip { name = name, length = length, loop = loop };
    }

    public AnimationClip Clip => _clip;

    /// <summary>
    /// Keys are appended unsorted and Curve.Evaluate finds its segment by binary search, so add
    /// each path's keys in ascending time.
    /// </summary>
    public void Rotation(string path, float time, Vector3 euler) =>
        (_clip.Child(path).rotation ??= new Curve<Vector3>()).keys.Add(new CurveKey<Vector3>(time, euler));

    public void Pitch(string path, float time, float degrees) => Rotation(path, time, new Vector3(degrees, 0f, 0f));

    public void Position(string path, float time, Vector3 position) =>
        (_clip.Child(path).position ??= new Curve<Vector3>()).keys.Add(new CurveKey<Vector3>(time, position));

    public void Parameter(string parameter, float value)
    {
        // Equal keys at 0 and the clip's length keep the parameter constant throughout.
        var curve = new Curve<float>(CurveInterpolation.Linear, new(0f, value), new(_clip.length, value));
        _clip.parameterCurves.Add(new ParameterCurve { parameter = parameter, curve = curve });
    }
}
