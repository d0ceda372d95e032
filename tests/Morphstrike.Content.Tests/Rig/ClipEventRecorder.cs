using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Rig;

/// <summary>Notes the frame of each melee clip event it receives, beside the robot's own receivers.</summary>
public sealed class ClipEventRecorder : Component
{
    public Dictionary<string, long> Frames { get; } = new();

    [Bindable]
    public void PunchEffect() => Note(nameof(PunchEffect));

    [Bindable]
    public void StompHit() => Note(nameof(StompHit));

    [Bindable]
    public void SoundStomp() => Note(nameof(SoundStomp));

    private void Note(string name) => Frames.TryAdd(name, Runtime!.Clock.FrameCount);
}
