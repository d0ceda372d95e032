/*
 * Pins down which scene object a pointer position reaches and when a press and release count as a
 * click. Each test places rectangles on the canvas of a UITestScene. The hit tests call Layout
 * before asking for the object at a point, while the click tests go through Click, which steps the
 * simulation after the press and again after the release.
 */
using System.Numerics;
using Morphstrike.Platform.UI;

namespace Morphstrike.Platform.Tests.UI;

public class HitTestingTests
{
    [Fact]
    public void LaterSiblingWinsOverEarlierAndChildOverParent()
    {
        var s = new UITestScene();
        var back = s.Button("Back", 0, 0, 200, 200);
        var front = s.Button("Front", 50, 50, 100, 100);
        var label = s.Element("Label", 0, 0, 20, 20, front.SceneObject);
        label.AddComponent<Image>();
        s.Ui.Layout();

        // Front covers 50 to 150 on both axes, so (100, 100) lies in both buttons and the later
        // sibling wins, while (20, 20) lies in Back alone.
        Assert.Same(front.SceneObject, s.Ui.HitTest(new Vector2(100, 100)));
        Assert.Same(back.SceneObject, s.Ui.HitTest(new Vector2(20, 20)));
        // The label is placed relative to Front, so it covers 50 to 70 on the canvas. It has no
        // Button of its own, so HandlerAt resolves the same point to its parent.
        Assert.Same(label, s.Ui.HitTest(new Vector2(55, 55)));
        Assert.Same(front.SceneObject, s.Ui.HandlerAt(new Vector2(55, 55)));
        Assert.Null(s.Ui.HitTest(new Vector2(500, 500)));
    }

    [Fact]
    public void HigherSortOrderCanvasWinsWhateverItsSceneOrder()
    {
        var s = new UITestScene(sortOrder: 5);
        var top = s.Button("OnTop", 0, 0, 200, 200);
        // This canvas is created after the scene's own, so scene order alone would favour it; only
        // the sort orders, 5 against 1, put OnTop first.
        var lowCanvas = s.Rt.CreateObject("LowCanvas");
        lowCanvas.AddComponent<Canvas>().sortOrder = 1;
        var low = s.Button("Below", 0, 0, 200, 200, lowCanvas);
        s.Ui.Layout();

        Assert.Same(top.SceneObject, s.Ui.HitTest(new Vector2(10, 10)));
        top.SceneObject.SetActive(false);
        s.Ui.Layout();
        // Shows that Below was reachable all along and had lost only to the ordering.
        Assert.Same(low.SceneObject, s.Ui.HitTest(new Vector2(10, 10)));
    }

    [Theory]
    [InlineData("hidden object")]
    [InlineData("disabled image")]
    [InlineData("not a raycast target")]
    public void InvisibleElementsLetPointersThrough(string how)
    {
        var s = new UITestScene();
        var under = s.Button("Under", 0, 0, 200, 200);
        // Created after Under with the same rectangle, so it would take the click if it still
        // counted as a target.
        var cover = s.Element("Cover", 0, 0, 200, 200);
        var image = cover.AddComponent<Image>();
        switch (how)
        {
            case "hidden object":
                cover.SetActive(false);
                break;
            case "disabled image":
                image.Enabled = false;
                break;
            default:
                image.raycastTarget = false;
                break;
        }

        s.Click(new Vector2(100, 100));

        Assert.Equal(1, under.ClickCount);
    }

    [Fact]
    public void ACoveringPanelTakesTheClickAndTheButtonBelowGetsNothing()
    {
        var s = new UITestScene();
        var under = s.Button("Under", 0, 0, 200, 200);
        // The panel has no Button, so a lost click shows that blocking does not depend on having a
        // click handler.
        s.Element("Dialog", 0, 0, 400, 400).AddComponent<Panel>();

        s.Click(new Vector2(100, 100));

        Assert.Equal(0, under.ClickCount);
    }

    [Fact]
    public void ClickNeedsTheReleaseOverTheSameButtonAndAnInteractableOne()
    {
        var s = new UITestScene();
        var b = s.Button("B", 0, 0, 100, 100);
        var calls = new List<string>();
        b.onClick.AddListener(() => calls.Add("first"));
        b.onClick.AddListener(() => calls.Add("second"));

        s.Ui.PointerDown(0, new Vector2(50, 50));
        s.Sim.Step();
        // The release lands outside the button, so the press alone must not run the listeners.
        s.Ui.PointerUp(0, new Vector2(500, 500));
        s.Sim.Step();
        Assert.Empty(calls);

        s.Click(new Vector2(50, 50));
        Assert.Equal(new[] { "first", "second" }, calls);

        b.interactable = false;
        s.Click(new Vector2(50, 50));
        // The count stays at the two calls from the earlier click.
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void ClicksWorkAtTimeScaleZero()
    {
        var s = new UITestScene();
        var b = s.Button("B", 0, 0, 100, 100);
        s.Rt.Clock.TimeScale = 0f;

        s.Click(new Vector2(50, 50));

        Assert.Equal(1, b.ClickCount);
    }
}
