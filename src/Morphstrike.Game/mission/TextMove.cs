using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Mission;

/// <summary>Types a story text into its box as soon as the screen starts, at normal speed whatever came before.</summary>
public abstract class TextMove : Component
{
    public Text? storyTextBox;

    public string textContent = "";

    public AudioSource? source;

    public AudioClip? tick;

    protected override void OnFirstFrame()
    {
        Runtime!.Clock.TimeScale = 1f;
        if (storyTextBox is not null)
        {
            StartRoutine(Typewriter.Type(storyTextBox, textContent, source, tick));
        }
    }
}
