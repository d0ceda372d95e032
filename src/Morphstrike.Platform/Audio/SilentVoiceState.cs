namespace Morphstrike.Platform.Audio;

/// <summary>What the silent device knows about one voice; tests read it to see what a player would hear.</summary>
public readonly record struct SilentVoiceState(AudioVoice Voice, AudioClip Clip, float Volume, float Pitch, bool Loop, bool Paused, double PositionSeconds, float Pan = 0f);
