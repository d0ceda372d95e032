using Morphstrike.Platform.Scenes;
using Color = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Platform.UI;

/// <summary>
/// A text element. Its enabled flag hides the text alone; code appends to <see cref="text"/> freely.
/// By default it lets pointers through to what lies below, like a label on a button.
/// </summary>
public sealed class Text : Component
{
    public string text = "";
    public float fontSize = 28f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.MiddleCenter;
    public bool wrap = true;
    public TextEffect effect = TextEffect.Outline;
    public Color effectColor = new(0f, 0f, 0f, 0.85f);
    public bool raycastTarget;
}
