/*
 * Runs short text scripts against a simulated UI scene and checks what they do to buttons, axes
 * and hooks. InputScript.Attach ties a script to the scene's runtime, and nothing advances until
 * the test steps the simulation, so the step counts are part of what is checked. Mistakes in the
 * text surface as exceptions from InputScriptParser.Parse, while a step that fails during a run
 * ends the script and leaves its message in Error.
 */
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Tests.UI;
using Morphstrike.Platform.UI;

namespace Morphstrike.Platform.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void AScriptClicksAButtonThroughHitTestingOnceItIsShown()
    {
        var s = new UITestScene();
        var menu = s.Element("Menu", 0, 0, 1280, 720);
        menu.SetActive(false);
        var start = s.Button("StartButton", 540, 300, 200, 80, menu);
        var covered = s.Button("Covered", 100, 100, 100, 100);
        // The blocker spans 80 to 280 both ways and is added after the button at 100 to 200, so a
        // click on Covered lands on the image and is not counted, yet raises no script error.
        s.Element("Blocker", 80, 80, 200, 200).AddComponent<Image>();

        var script = InputScript.Attach(s.Rt, """
            # open the menu and press start
            waitshown StartButton 100
            click StartButton
            click Covered
            wait 2
            """);
        // Ten frames stay well inside the 100-frame budget of waitshown, so the script is still
        // waiting when the menu opens.
        s.Sim.Step(10);
        Assert.Equal(0, start.ClickCount);
        menu.SetActive(true);
        s.Sim.StepUntil(() => script.IsFinished, 60);

        Assert.Null(script.Error);
        Assert.Equal(1, start.ClickCount);
        Assert.Equal(0, covered.ClickCount);
    }

    [Fact]
    public void HoldsPressesAndAxesReachTheVirtualControls()
    {
        var s = new UITestScene();
        var script = InputScript.Attach(s.Rt, """
            axis Horizontal -1
            hold "Fire Mode" 0.1
            axis Horizontal 0
            frame 20 press Jump
            """);
        var fireModeFrames = 0;
        for (var i = 0; i < 25; i++)
        {
            s.Sim.Step();
            fireModeFrames += s.Input.GetButton("Fire Mode") ? 1 : 0;
            if (i == 0)
            {
                Assert.Equal(-1f, s.Input.GetAxis(InputNames.Horizontal));
            }
        }

        Assert.True(script.IsFinished);
        // A hold of 0.1 s spans 6 frames at 60 steps a second.
        Assert.Equal(6, fireModeFrames);
        Assert.Equal(0f, s.Input.GetAxis(InputNames.Horizontal));
        // Press has no matching release here, so Jump is still held when the loop ends.
        Assert.True(s.Input.GetButton("Jump"));
    }

    [Fact]
    public void WaitShownTimesOutWithTheLineNamed()
    {
        var s = new UITestScene();
        var script = InputScript.Attach(s.Rt, "wait 1\nwaitshown WinScreen 5\n");
        s.Sim.Step(12);
        Assert.True(script.IsFinished);
        Assert.Contains("line 2", script.Error);
        Assert.Contains("WinScreen", script.Error);
    }

    [Theory]
    [InlineData("prss Jump", "line 1: unknown step 'prss'")]
    [InlineData("wait", "line 1: 'wait' takes 1 argument(s), got 0")]
    [InlineData("\n\nhold Fire soon", "line 3: 'soon' is not a number")]
    [InlineData("drag Pad 1 2 -4", "'-4' is not a frame count")]
    [InlineData("press \"Lean Left", "a quoted name is not closed")]
    [InlineData("frame x click A", "'frame' needs a frame number")]
    public void BadLinesAreRefusedNamingTheLine(string text, string expected)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScriptParser.Parse(text, "run.txt"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("run.txt line", e.Message);
    }

    [Fact]
    public void ScreenshotStepsCallTheHook()
    {
        var s = new UITestScene();
        var shots = new List<string>();
        var script = InputScript.Attach(s.Rt, "wait 3\nscreenshot shots/a.png\nquit\nscreenshot never.png");
        // The hook is set before the first step, and quit keeps the later screenshot from reaching
        // it.
        script.ScreenshotHook = shots.Add;
        s.Sim.Step(6);
        Assert.Equal(new[] { "shots/a.png" }, shots);
        Assert.True(script.QuitRequested);
    }
}
