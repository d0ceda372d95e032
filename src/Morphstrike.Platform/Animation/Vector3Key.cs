using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>One key of a <see cref="Vector3Curve"/>: a value at a clip time in seconds.</summary>
[AuthoredData]
public struct Vector3Key : IKeyframe
{
    public float time;
    public Vector3 value;

    readonly float IKeyframe.Time => time;

    public Vector3Key(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }
}
