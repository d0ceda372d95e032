using System.Collections;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Timing;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Mission;

/// <summary>
/// Types a text into a text box one character at a time with a tick, the way the mission dialog and the
/// story screens reveal their words. A text of n characters is complete 0.02 · (n + 1) s of game time
/// after the start, so slow motion slows the typing too.
/// </summary>
public static class Typewriter
{
    /// <summary>Pause before the first character and after each one.</summary>
    public const double CharacterSeconds = 0.02;

    /// <summary>Appends to whatever the box already holds: callers that want a clean box clear it first.</summary>
    public static IEnumerator Type(Text box, string text, AudioSource? source, AudioClip? tick)
    {
        yield return Wait.Seconds(CharacterSeconds);
        foreach (var c in text)
        {
            box.text += c;
            source?.PlayOneShot(tick);
            yield return Wait.Seconds(CharacterSeconds);
        }
    }
}
