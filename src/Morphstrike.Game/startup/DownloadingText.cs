using System.Collections;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Timing;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Startup;

/// <summary>
/// A status line that keeps changing while content is prepared, so a long wait never looks frozen. It
/// does not follow any real download; it simply cycles for as long as its object is shown.
/// </summary>
public sealed class DownloadingText : Component
{
    public const double StepSeconds = 6;

    /// <summary>The texts in the order they are shown.</summary>
    public static readonly IReadOnlyList<string> Texts = new[] { "Initilizing Assets...", "Downloading Game Assets...", "Getting Game Ready..." };

    /// <summary>The status text created last.</summary>
    public static DownloadingText? instance;

    public Text? Downloading;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Runtime.RegisterStaticReset(() => instance = null);

    protected override void OnCreated() => instance = this;

    protected override void OnFirstFrame() => StartRoutine(TextCycle());

    private IEnumerator TextCycle()
    {
        foreach (var text in Texts)
        {
            if (Downloading is not null)
            {
                Downloading.text = text;
            }

            yield return Wait.Seconds(StepSeconds);
        }

        StartRoutine(TextCycle());
    }
}
