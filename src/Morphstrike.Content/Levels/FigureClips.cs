using Morphstrike.Platform.Animation;

namespace Morphstrike.Content.Levels;

/// <summary>The clips of a primitive figure, made for one walking speed.</summary>
public sealed class FigureClips
{
    public FigureClips(AnimationClip idle, AnimationClip walk, AnimationClip kick, AnimationClip fall, float walkSpeed, float walkCycle)
    {
        Idle = idle;
        Walk = walk;
        Kick = kick;
        Fall = fall;
        WalkSpeed = walkSpeed;
        WalkCycle = walkCycle;
    }

    public AnimationClip Idle { get; }

    public AnimationClip Walk { get; }

    public AnimationClip Kick { get; }

    public AnimationClip Fall { get; }

    /// <summary>Metres per second the walk's root motion covers, and the value its "WalkSpeed" curve writes.</summary>
    public float WalkSpeed { get; }

    /// <summary>Seconds of one walk cycle (two steps).</summary>
    public float WalkCycle { get; }
}
