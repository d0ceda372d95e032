using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>A named parameter of a controller with the value it starts from.</summary>
[AuthoredData]
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public float defaultFloat;
    public bool defaultBool;
}
