using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>A state of a controller: one clip or a blend tree, with its own speed and loop flag.</summary>
[AuthoredData]
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;

    /// <summary>When set, the state plays this tree instead of <see cref="clip"/>.</summary>
    public BlendTree? blendTree;

    /// <summary>Multiplies the animator's speed for this state; negative values read as 0.</summary>
    public float speed = 1f;

    /// <summary>A state that does not loop holds its last pose.</summary>
    public bool loop = true;
}
