using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Demo;

/// <summary>Keeps the interface demo moving and counts presses of its button: the bars fill and drain in unscaled time, and the dial follows the slider.</summary>
public sealed class UIDemoAnimator : Component
{
    public Image? bar;
    public Image? dial;
    public Slider? slider;
    public Transform? player;
    public Text? counter;

    private int _presses;

    /// <summary>The demo button's click, bound in the scene.</summary>
    [Bindable]
    public void CountPress()
    {
        _presses++;
        if (counter is not null)
        {
            counter.text = $"Pressed {_presses} times.";
        }
    }

    protected override void OnFrame()
    {
        var t = (float)Runtime!.Clock.UnscaledTime;
        if (bar is not null)
        {
            bar.FillAmount = 0.5f + (0.5f * MathF.Sin(t * 0.8f));
        }

        if (dial is not null && slider is not null)
        {
            dial.FillAmount = slider.NormalizedValue;
        }

        player?.Rotate(new System.Numerics.Vector3(0f, 20f * Runtime.Clock.UnscaledDeltaTime, 0f));
    }
}
