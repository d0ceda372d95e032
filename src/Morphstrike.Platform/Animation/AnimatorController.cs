using Morphstrike.Platform.Content;

namespace Morphstrike.Platform.Animation;

/// <summary>
/// A state machine authored as data and shared by reference between animators: parameters with
/// their defaults, states, transitions and the state that plays first. Any-state transitions are
/// checked before the current state's, each group in list order; the first that holds is taken.
/// </summary>
public sealed class AnimatorController : Asset
{
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();

    /// <summary>Empty means the first state.</summary>
    public string defaultState = "";

    public AnimatorController AddFloat(string parameter, float defaultValue = 0f)
    {
        parameters.Add(new AnimatorParameter { name = parameter, type = AnimatorParameterType.Float, defaultFloat = defaultValue });
        return this;
    }

    public AnimatorController AddBool(string parameter, bool defaultValue = false)
    {
        parameters.Add(new AnimatorParameter { name = parameter, type = AnimatorParameterType.Bool, defaultBool = defaultValue });
        return this;
    }

    public AnimatorController AddTrigger(string parameter)
    {
        parameters.Add(new AnimatorParameter { name = parameter, type = AnimatorParameterType.Trigger });
        return this;
    }

    public AnimatorState AddState(string stateName, AnimationClip? clip, bool loop = true)
    {
        var state = new AnimatorState { name = stateName, clip = clip, loop = loop };
        states.Add(state);
        return state;
    }

    public AnimatorTransition AddTransition(string fromState, string toState, float duration = 0.1f)
    {
        var t = new AnimatorTransition { from = fromState, to = toState, duration = duration };
        transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string toState, float duration = 0.1f)
    {
        var t = new AnimatorTransition { fromAnyState = true, to = toState, duration = duration };
        transitions.Add(t);
        return t;
    }
}
