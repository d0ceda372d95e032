using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>One clip of a blend tree and the parameter value at which it plays alone.</summary>
[AuthoredData]
public sealed class BlendMotion
{
    public float threshold;
    public AnimationClip? clip;
}
