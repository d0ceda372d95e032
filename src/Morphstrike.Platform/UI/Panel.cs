using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Platform.UI;

/// <summary>
/// A rounded card. A modal panel is a dialog or a screen (pause, results, offers): while one is shown
/// the desktop frees the cursor, and Esc goes to its escape control instead of pausing.
/// </summary>
public sealed class Panel : Image
{
    /// <summary>Corner roundness, 0 (square) to 1 (fully round ends).</summary>
    public float roundness = 0.2f;
    public Color borderColor = Color.Clear;
    public float borderWidth;
    public bool modal;

    /// <summary>The resume, decline or close control that Esc presses while this is the top-most modal.</summary>
    public Button? escapeControl;

    public Panel()
    {
        color = new Color(0.06f, 0.07f, 0.1f, 0.82f);
    }
}
