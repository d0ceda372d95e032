namespace Morphstrike.Platform.Animation;

/// <summary>What an animation event passes to the operation it calls.</summary>
public enum AnimationEventArgument
{
    None,
    Text,
    Number,
}
