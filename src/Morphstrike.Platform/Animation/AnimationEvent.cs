using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>
/// At a clip time, calls an operation by name on the components of the animated object (a footstep,
/// the moment a blow lands). Only operations marked <c>[Bindable]</c> can be named, because clips are
/// data and may arrive in content packs.
/// </summary>
[AuthoredData]
public sealed class AnimationEvent
{
    public float time;
    public string function = "";
    public AnimationEventArgument argument;
    public string text = "";
    public float number;
}
