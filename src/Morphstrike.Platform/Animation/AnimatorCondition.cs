using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>One condition of a transition; all of a transition's conditions must hold.</summary>
[AuthoredData]
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter = "";
    public float threshold;
}
