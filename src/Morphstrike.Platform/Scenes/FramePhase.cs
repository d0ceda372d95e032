namespace Morphstrike.Platform.Scenes;

/// <summary>Where in the frame the runtime is.</summary>
public enum FramePhase
{
    Idle,
    Input,
    Physics,
    Frame,
    Timeline,
    Navigation,
    Animation,
    AfterFrame,
    EndOfFrame,
}
