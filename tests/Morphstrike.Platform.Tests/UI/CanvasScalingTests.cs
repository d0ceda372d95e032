/*
 * Checks how canvas layout turns anchors, offsets and window size into screen rectangles. Some
 * tests call the scale or rectangle calculation directly, while others build a UITestScene, run
 * Layout and read the results. Rectangles are only up to date after a Layout call.
 */
using System.Numerics;
using Morphstrike.Platform.UI;

namespace Morphstrike.Platform.Tests.UI;

public class CanvasScalingTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(1920, 720, 1.2247449f)]
    public void ScaleBlendsTheWidthAndHeightRatios(int w, int h, float expected)
    {
        var canvas = new Canvas();
        // The ratios are taken against 1280 by 720 and blended as a geometric mean: 1920 by 720
        // gives 1.5 and 1, and the square root of 1.5 is 1.2247.
        Assert.Equal(expected, canvas.ScaleFor(w, h), 4);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void ABottomRightButtonKeepsItsPlaceAtTwoWindowSizes(int w, int h)
    {
        var s = new UITestScene();
        var obj = s.Rt.CreateObject("Fire", s.Canvas);
        obj.AddComponent<UIRect>().Place(Vector2.One, new Vector2(-40, -40), new Vector2(120, 120));
        obj.AddComponent<Image>();
        var b = obj.AddComponent<Button>();
        s.Ui.SetScreenSize(w, h);
        s.Ui.Layout();

        var k = w / 1280f;
        Assert.True(s.Ui.TryGetScreenRect(obj, out var r));
        // Margin 40 plus size 120 gives 160 units from the far edges. At 2560 by 1440 k is 2, so
        // the button starts at 2240, 1120 and is 240 wide.
        Assert.Equal(new RectF(w - (160 * k), h - (160 * k), 120 * k, 120 * k), r);

        s.Click(r.Center);
        Assert.Equal(1, b.ClickCount);
    }

    [Fact]
    public void AnchorsStretchAndPivotPlaceTheRectangle()
    {
        var parent = new RectF(100, 50, 400, 200);
        var stretched = new UIRect().Stretch(10);
        Assert.Equal(new RectF(110, 60, 380, 180), stretched.Resolve(parent));

        var centred = new UIRect { anchorMin = new(0.5f, 0f), anchorMax = new(0.5f, 0f), pivot = new(0.5f, 0f), anchoredPosition = new(0, 20), sizeDelta = new(100, 30) };
        // Horizontally the anchor is at 100 + 200 = 300, less half the width gives 250; vertically
        // it is 50 + 20 = 70.
        Assert.Equal(new RectF(250, 70, 100, 30), centred.Resolve(parent));
    }

    [Fact]
    public void AListLaysChildrenOutInChildOrderIncludingOnesAddedLater()
    {
        var s = new UITestScene();
        var list = s.Element("List", 0, 0, 300, 500);
        var layout = list.AddComponent<ListLayout>();
        layout.padding = 10;
        layout.spacing = 5;
        var a = s.Element("A", 0, 0, 0, 40, list);
        var b = s.Element("B", 0, 0, 0, 60, list);
        s.Ui.Layout();
        var c = s.Element("C", 0, 0, 0, 20, list);
        s.Ui.Layout();

        Assert.Equal(new RectF(10, 10, 280, 40), a.GetComponent<UIRect>()!.ScreenRect);
        // B starts at 10 + 40 + 5 = 55 and C at 55 + 60 + 5 = 120; the width is 300 less both
        // paddings.
        Assert.Equal(new RectF(10, 55, 280, 60), b.GetComponent<UIRect>()!.ScreenRect);
        Assert.Equal(new RectF(10, 120, 280, 20), c.GetComponent<UIRect>()!.ScreenRect);
    }
}
