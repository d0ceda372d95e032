/*
 * Drives the UI's focus by directions, confirm presses, pointer clicks and key capture, and checks
 * which button ends up focused or clicked. Most tests start from the five-button scene that Menu
 * builds and send a path of directions through Move. Input is followed by a simulation step before
 * the result is read, and a press and its release are sent under the same id. Focus is empty at
 * first, so the first direction only makes it appear.
 */
using System.Numerics;
using Morphstrike.Platform.UI;

namespace Morphstrike.Platform.Tests.UI;

/// <summary>Gamepad focus on menus and dialogs: the d-pad or stick moves it between reachable buttons, confirm presses it.</summary>
public class FocusTests
{
    private const int Pad = -2000;

    /// <summary>
    /// Screen y grows downwards, so up is negative.
    /// </summary>
    private static readonly Dictionary<string, Vector2> Directions = new()
    {
        ["left"] = new Vector2(-1, 0),
        ["right"] = new Vector2(1, 0),
        ["up"] = new Vector2(0, -1),
        ["down"] = new Vector2(0, 1),
    };

    /// <summary>A menu of five buttons: A B C across the top, D E under A and B.</summary>
    private static (UITestScene Scene, Dictionary<string, Button> Buttons) Menu()
    {
        var s = new UITestScene();
        var buttons = new Dictionary<string, Button>
        {
            ["A"] = s.Button("A", 100, 100),
            ["B"] = s.Button("B", 400, 100),
            ["C"] = s.Button("C", 700, 100),
            ["D"] = s.Button("D", 100, 400),
            ["E"] = s.Button("E", 400, 400),
        };
        return (s, buttons);
    }

    private static void Move(UITestScene s, string path)
    {
        foreach (var step in path.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // One step per direction lets each move take effect before the next is sent. A word
            // that is not in Directions throws, and an empty path makes no move.
            s.Ui.Navigate(Directions[step]);
            s.Sim.Step();
        }
    }

    [Theory]
    [InlineData("left", "A")] // the first move only shows the focus, on the top-left button
    [InlineData("down", "A")]
    [InlineData("left,right", "B")]
    [InlineData("left,right,right", "C")]
    [InlineData("left,right,right,right", "C")] // nothing further right: it stays
    [InlineData("left,up", "A")]
    [InlineData("left,down", "D")]
    [InlineData("left,down,right", "E")]
    [InlineData("left,down,right,up", "B")]
    [InlineData("left,right,right,down", "E")] // below C lies nothing straight, E is the nearest that way
    [InlineData("left,right,right,left", "B")]
    [InlineData("left,down,up", "A")]
    public void FocusStartsTopLeftAndMovesToTheNearestButtonThatWay(string path, string expected)
    {
        var (s, buttons) = Menu();

        Move(s, path);

        Assert.Same(buttons[expected].SceneObject, s.Ui.Focused);
        Assert.Same(buttons[expected].SceneObject, s.Ui.ShownFocus);
    }

    [Theory]
    [InlineData("covered")]
    [InlineData("hidden")]
    [InlineData("not interactable")]
    public void FocusSkipsAButtonThatCannotBeReached(string state)
    {
        var (s, buttons) = Menu();
        switch (state)
        {
            case "covered":
                // Spans 380, 80 to 520, 220 and is created after the buttons, so it lies over B,
                // whose corner is at 400, 100.
                s.Element("Cover", 380, 80, 140, 140).AddComponent<Image>();
                break;
            case "hidden":
                buttons["B"].SceneObject.SetActive(false);
                break;
            case "not interactable":
                buttons["B"].interactable = false;
                break;
        }

        // The first direction shows the focus on A; the second would reach B, and must go past it
        // to C.
        Move(s, "left,right");

        Assert.Same(buttons["C"].SceneObject, s.Ui.Focused);
    }

    [Fact]
    public void ConfirmPressesTheFocusedButtonOnceAndNoOther()
    {
        var (s, buttons) = Menu();
        Move(s, "left,right");

        s.Ui.ConfirmDown(Pad);
        // The step between press and release is what makes the pressed state visible; the click is
        // counted after the release.
        s.Sim.Step();
        Assert.True(buttons["B"].IsPressed);
        s.Ui.ActionUp(Pad);
        s.Sim.Step();

        // The counts stand in the order in which Menu adds the buttons, A to E, so only B has one.
        Assert.Equal(new[] { 0, 1, 0, 0, 0 }, buttons.Values.Select(b => b.ClickCount));
    }

    [Fact]
    public void ConfirmWithoutFocusOnlyShowsTheFocus()
    {
        var (s, buttons) = Menu();

        // With nothing focused the press is used up by showing the focus on A, and the release
        // that follows must not click it either.
        s.Ui.ConfirmDown(Pad);
        s.Sim.Step();
        s.Ui.ActionUp(Pad);
        s.Sim.Step();

        Assert.Same(buttons["A"].SceneObject, s.Ui.Focused);
        Assert.All(buttons.Values, b => Assert.Equal(0, b.ClickCount));
    }

    [Fact]
    public void AFocusedButtonCoveredLaterIsNeitherShownNorPressed()
    {
        var (s, buttons) = Menu();
        Move(s, "left,right");
        // A modal panel over the whole 1280 by 720 area, put up after B already has the focus.
        s.Element("Dialog", 0, 0, 1280, 720).AddComponent<Panel>().modal = true;
        s.Sim.Step();

        s.Ui.ConfirmDown(Pad);
        s.Sim.Step();
        s.Ui.ActionUp(Pad);
        s.Sim.Step();

        Assert.Null(s.Ui.ShownFocus);
        Assert.Equal(0, buttons["B"].ClickCount);
    }

    [Fact]
    public void WithADialogUpFocusStaysInsideIt()
    {
        var (s, buttons) = Menu();
        var dialog = s.Element("Dialog", 600, 300, 400, 300);
        dialog.AddComponent<Panel>().modal = true;
        // Positions are relative to the dialog, so OK lies at 620, 450 and Cancel at 820, 450 on
        // the screen.
        var ok = s.Button("OK", 20, 150, 150, 80, dialog);
        var cancel = s.Button("Cancel", 220, 150, 150, 80, dialog);

        Move(s, "left");
        Assert.Same(ok.SceneObject, s.Ui.Focused);
        // Goes to Cancel, finds nothing above it in the dialog, returns to OK and then tries to
        // leave on the left, where the menu's own buttons are.
        Move(s, "right,up,left,left");

        // A, B and D stay reachable beside the dialog, but the dialog holds the focus.
        Assert.True(s.Ui.IsReachable(buttons["A"].SceneObject));
        Assert.Same(ok.SceneObject, s.Ui.Focused);
        Move(s, "right");
        Assert.Same(cancel.SceneObject, s.Ui.Focused);
    }

    [Fact]
    public void InAFightTheStickAndDpadSteerAndMoveNoFocus()
    {
        var (s, _) = Menu();
        // A move stick on the screen is enough to switch off focus movement, even though the menu
        // buttons are still there.
        s.Element("Stick", 40, 500, 180, 180).AddComponent<MoveStick>();

        Move(s, "left,right");

        Assert.Null(s.Ui.Focused);
    }

    [Theory]
    [InlineData(true, 1, null)]
    [InlineData(false, 0, "A")]
    public void ADpadButtonPressesItsFormControlWhenOneIsUpElseMovesTheFocus(bool formButtonShown, int clicks, string? focused)
    {
        var (s, buttons) = Menu();
        var plane = s.Button("Plane", 1100, 300);
        plane.action = "Plane";
        plane.SceneObject.SetActive(formButtonShown);

        // Carries both an action name and a direction. With the Plane button shown, the action
        // clicks it and no focus appears; with it hidden, the direction is used and, as the first
        // move, shows the focus on A.
        s.Ui.DirectionDown("Plane", new Vector2(0, -1), Pad);
        s.Sim.Step();
        s.Ui.ActionUp(Pad);
        s.Sim.Step();

        Assert.Equal(clicks, plane.ClickCount);
        Assert.Same(focused is null ? null : buttons[focused].SceneObject, s.Ui.Focused);
    }

    [Fact]
    public void APointerPressPutsTheFocusAway()
    {
        var (s, _) = Menu();
        Move(s, "left");

        // The point lies outside all the buttons, so it is the pointer press itself that clears
        // the focus.
        s.Click(new Vector2(10, 10));

        Assert.Null(s.Ui.Focused);
    }

    [Fact]
    public void AKeyCaptureTakesTheNextKeyOnlyOnce()
    {
        var s = new UITestScene();
        var keys = new List<string>();
        s.Ui.CaptureKey(keys.Add);

        s.Ui.KeyPressed("F");
        // Comes before any step, so the capture has to end with the first key and not at the next
        // frame.
        s.Ui.KeyPressed("G");
        s.Sim.Step();

        Assert.Equal(new[] { "F" }, keys);
        Assert.False(s.Ui.IsCapturingKey);
    }
}
