using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>One key of a <see cref="FloatCurve"/>: a value at a clip time in seconds.</summary>
[AuthoredData]
public struct FloatKey : IKeyframe
{
    public float time;
    public float value;

    readonly float IKeyframe.Time => time;

    public FloatKey(float time, float value)
    {
        this.time = time;
        this.value = value;
    }
}
