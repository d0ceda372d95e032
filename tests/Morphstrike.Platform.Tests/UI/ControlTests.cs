/*
 * Checks the values that images and sliders hold and report, whether set from code or by a
 * pointer. Pointer input is queued on the UI and followed by a simulation step before the value is
 * read.
 */
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Platform.Tests.UI;

public class ControlTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountStaysWithinZeroToOne(float set, float read)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(read, image.FillAmount);
    }

    [Fact]
    public void OverrideSpriteShowsUntilCleared()
    {
        var image = new Image { sprite = Sprite.Icon("aim") };
        image.OverrideSprite = Sprite.Icon("fire");
        Assert.Same(Sprite.Icon("fire"), image.ActiveSprite);
        image.OverrideSprite = null;
        Assert.Same(Sprite.Icon("aim"), image.ActiveSprite);
    }

    [Fact]
    public void SettingASliderFromCodeNotifiesItsBindingWithTheClampedValue()
    {
        var s = new UITestScene();
        var obj = s.Element("Throttle", 0, 0, 200, 30);
        var slider = obj.AddComponent<Slider>();
        var throttle = obj.AddComponent<ThrottleProbe>();
        slider.onValueChanged.bindings.Add(Binding.WithControlValue(throttle, nameof(ThrottleProbe.PlaneForward)));

        slider.Value = 0.7f;
        slider.Value = 0f;
        // The value is clamped to 1 before the binding hears of it. The silent change that follows
        // alters Value but adds no fourth entry.
        slider.Value = 4f;
        slider.SetValueWithoutNotify(0.2f);

        Assert.Equal(new[] { 0.7f, 0f, 1f }, throttle.Received);
        Assert.Equal(0.2f, slider.Value);
    }

    [Fact]
    public void DraggingASliderSetsItsValueFromThePointer()
    {
        var s = new UITestScene();
        var slider = s.Element("S", 100, 0, 200, 40).AddComponent<Slider>();
        slider.maxValue = 10f;

        s.Ui.PointerDown(0, new(150, 20));
        s.Sim.Step();
        // The pointer is 50 units into a slider 200 wide, a quarter of the way, so a maximum of 10
        // gives 2.5. The later move to 400 lies beyond the right end at 300 and gives the full 10.
        Assert.Equal(2.5f, slider.Value, 3);
        s.Ui.PointerMove(0, new(400, 20));
        s.Sim.Step();
        Assert.Equal(10f, slider.Value, 3);
    }

    public sealed class ThrottleProbe : Component
    {
        public List<float> Received { get; } = new();

        /// <summary>
        /// The slider's binding finds this method by its name and passes the control's value as the
        /// argument.
        /// </summary>
        [Bindable]
        public void PlaneForward(float value) => Received.Add(value);
    }
}
