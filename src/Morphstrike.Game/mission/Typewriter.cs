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

    /// <summary>
    /// Appends to whatever the box already holds: callers that want a clean box clear it first.
    /// <paramref name="typed"/> runs as soon as the last character is in (for an empty text, after the first pause).
    /// </summary>
    public static IEnumerator Type(Text box, string text, AudioSource? source, AudioClip? tick, Action? typed = null)
    {
        yield return Wait.Seconds(CharacterSeconds);
        if (text.Length == 0)
        {
            typed?.Invoke();
        }

        for (var i = 0; i < text.Length; i++)
        {
            box.text += text[i];
            source?.PlayOneShot(tick);
            if (i == text.Length - 1)
            {
                typed?.Invoke();
            }

            yield return Wait.Seconds(CharacterSeconds);
        }
    }
}
