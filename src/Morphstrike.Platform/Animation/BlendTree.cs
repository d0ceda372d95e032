using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>
/// Blends clips by one float parameter: between two neighbouring thresholds the weights go linearly,
/// outside the range the end clip plays alone. Clips play in step (by normalised time), so a walk
/// and a run keep their feet in phase. Motions are listed in ascending threshold order.
/// </summary>
[AuthoredData]
public sealed class BlendTree
{
    public string parameter = "";
    public List<BlendMotion> motions = new();

    public BlendTree Add(float threshold, AnimationClip? clip)
    {
        motions.Add(new BlendMotion { threshold = threshold, clip = clip });
        return this;
    }
}
