using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>One key of a <see cref="Curve{T}"/>: a value at a clip time in seconds.</summary>
[AuthoredData]
public struct CurveKey<T> : IKeyframe
    where T : struct
{
    public float time;
    public T value;

    readonly float IKeyframe.Time => time;

    public CurveKey(float time, T value)
    {
        this.time = time;
        this.value = value;
    }
}
