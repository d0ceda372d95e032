namespace Morphstrike.Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Bool,

    /// <summary>A bool that stays set until a transition uses it; setting it again while set changes nothing.</summary>
    Trigger,
}
