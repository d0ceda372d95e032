using Morphstrike.Platform.Scenes;
using Color = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Platform.UI;

/// <summary>
/// A coloured rectangle, optionally with a sprite, that can show part of itself as a bar or a dial.
/// Its own enabled flag hides it and stops it taking pointers while its object stays shown.
/// </summary>
public class Image : Component
{
    public Color color = Color.White;
    public Sprite? sprite;
    public ImageFill fillMethod = ImageFill.None;

    /// <summary>Authored fill; read and write through <see cref="FillAmount"/>, which keeps it in 0..1.</summary>
    public float fillAmount = 1f;

    /// <summary>Whether the image takes pointers (and so covers what lies below it).</summary>
    public bool raycastTarget = true;

    public float FillAmount
    {
        get => Math.Clamp(fillAmount, 0f, 1f);
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A sprite shown instead of <see cref="sprite"/> until cleared (set to null).</summary>
    public Sprite? OverrideSprite { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? sprite;
}
