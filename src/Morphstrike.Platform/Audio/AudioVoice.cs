namespace Morphstrike.Platform.Audio;

/// <summary>
/// A handle to one playing instance of a clip on a device. Ids are never reused, so a handle kept after
/// its voice ended stays harmless: every operation on it does nothing and it no longer reads as playing.
/// </summary>
public readonly record struct AudioVoice(long Id)
{
    /// <summary>The handle of no voice, what a source holds before it first plays.</summary>
    public static AudioVoice None => default;

    public bool IsNone => Id == 0;
}
