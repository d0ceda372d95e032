using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>
/// A move from one state (or from any state) to another when every condition holds, cross-fading over
/// <see cref="duration"/> seconds. With an exit time, it waits until the source state reaches that
/// normalised time (for a looping state: each time a loop passes it).
/// </summary>
[AuthoredData]
public sealed class AnimatorTransition
{
    /// <summary>The source state's name; ignored when <see cref="fromAnyState"/> is set.</summary>
    public string from = "";

    public bool fromAnyState;
    public string to = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;

    /// <summary>Normalised time of the source state, 0..1 of one loop.</summary>
    public float exitTime = 1f;

    /// <summary>Cross-fade in seconds; 0 switches at once.</summary>
    public float duration = 0.1f;

    /// <summary>Whether an any-state transition may restart the state that is already playing.</summary>
    public bool canTransitionToSelf;

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition { mode = mode, parameter = parameter, threshold = threshold });
        return this;
    }
}
