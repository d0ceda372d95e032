using System.Numerics;
using Morphstrike.Platform.UI;

namespace Morphstrike.Platform.Tests.UI;

/// <summary>
/// Two canvases of the same sort order, one behind the other in scene order: whatever happens to
/// them between two layouts, the next layout sees it, as if it had walked the whole scene afresh.
/// </summary>
public class CanvasChangeTests
{
    public static TheoryData<string, string?> Changes => new()
    {
        { "nothing", "Front" },
        { "front canvas disabled", "Back" },
        { "front canvas object hidden", "Back" },
        { "front canvas removed", "Back" },
        { "back canvas moved to the end of the scene", "Back" },
        { "front canvas moved under the back canvas's element", "Front" },
        { "back canvas hidden, then a new canvas added", "New" },
        { "both hidden", null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_layout_after_a_change_finds_the_canvases_as_the_scene_has_them(string change, string? expected)
    {
        var s = new UITestScene();
        var back = s.Button("Back", 0, 0, 200, 200);
        var frontCanvas = s.Rt.CreateObject("FrontCanvas");
        var canvas = frontCanvas.AddComponent<Canvas>();
        var front = s.Button("Front", 0, 0, 200, 200, frontCanvas);
        s.Ui.Layout();
        Assert.Same(front.SceneObject, s.Ui.HitTest(new Vector2(10, 10)));

        switch (change)
        {
            case "front canvas disabled": canvas.Enabled = false; break;
            case "front canvas object hidden": frontCanvas.SetActive(false); break;
            case "front canvas removed": s.Rt.Remove(frontCanvas); s.Sim.Step(); break;
            case "back canvas moved to the end of the scene":
                var holder = s.Rt.CreateObject("Holder");
                s.Canvas.SetParent(holder);
                break;
            case "front canvas moved under the back canvas's element":
                // Nested in another canvas, it is drawn as part of that one, over its earlier siblings.
                frontCanvas.SetParent(back.SceneObject, keepWorldPose: false);
                break;
            case "back canvas hidden, then a new canvas added":
                frontCanvas.SetActive(false);
                var extra = s.Rt.CreateObject("NewCanvas");
                extra.AddComponent<Canvas>();
                s.Button("New", 0, 0, 200, 200, extra);
                break;
            case "both hidden":
                frontCanvas.SetActive(false);
                s.Canvas.SetActive(false);
                break;
        }

        s.Ui.Layout();
        Assert.Equal(expected, s.Ui.HitTest(new Vector2(10, 10))?.Name);
    }
}
