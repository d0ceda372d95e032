/*
 * Checks how keys and mouse bindings reach on-screen controls through named actions, and when the
 * cursor is freed. A test gives a control an action, raises that action with ActionDown and
 * ActionUp under one id, and steps the simulation so that the interface can process it.
 * Visibility, interactability and modal panels decide which control answers, if any. Cursor state
 * is worked out separately, by CursorPolicy.Resolve from the runtime.
 */
using System.Numerics;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Tests.UI;
using Morphstrike.Platform.UI;

namespace Morphstrike.Platform.Tests.Input;

public class KeyActionTests
{
    /// <summary>
    /// The id pairs an ActionUp with its ActionDown, so both calls must pass the same value; it
    /// differs from pointer 0, which the mouse test uses.
    /// </summary>
    private const int Key = -10;
    private const string Strike = "Strike";
    private const string Shoot = "Shoot";

    [Theory]
    [InlineData("shown", 1)]
    [InlineData("hidden", 0)]
    [InlineData("not interactable", 0)]
    [InlineData("covered by a dialog", 0)]
    [InlineData("image disabled", 0)]
    public void AKeyPressesItsControlOnlyWhereAPointerWouldReachIt(string state, int clicks)
    {
        var s = new UITestScene();
        var kick = s.Button("Kick", 1000, 500);
        kick.action = Strike;
        // "shown" matches no case, so the button stays reachable and is the one row that expects a
        // click.
        switch (state)
        {
            case "hidden":
                kick.SceneObject.SetActive(false);
                break;
            case "not interactable":
                kick.interactable = false;
                break;
            case "covered by a dialog":
                // The dialog fills the 1280 by 720 area, and being modal it also withholds keys
                // from the controls beneath it.
                s.Element("Dialog", 0, 0, 1280, 720).AddComponent<Panel>().modal = true;
                break;
            case "image disabled":
                kick.SceneObject.GetComponent<Image>()!.Enabled = false;
                kick.Enabled = false;
                break;
        }

        s.Ui.ActionDown(Strike, Key);
        s.Sim.Step();
        s.Ui.ActionUp(Key);
        s.Sim.Step();

        Assert.Equal(clicks, kick.ClickCount);
    }

    [Fact]
    public void AKeyHoldsTheVirtualButtonOfItsControl()
    {
        var s = new UITestScene();
        var fire = s.Button("Fire", 1000, 500);
        fire.action = Shoot;
        fire.virtualButton = "Shoot";

        s.Ui.ActionDown(Shoot, Key);
        s.Sim.Step(3);
        // The hold must last across all three frames, not just the one in which the key went down.
        Assert.True(s.Input.GetButton("Shoot"));
        s.Ui.ActionUp(Key);
        s.Sim.Step();
        Assert.True(s.Input.GetButtonUp("Shoot"));
    }

    [Fact]
    public void EscapePausesOnThePlayScreenAndClosesTheTopDialogWhenOneIsUp()
    {
        var s = new UITestScene();
        var pause = s.Button("Pause", 1200, 10, 60, 60);
        pause.action = UIActions.Pause;

        var lower = s.Element("HelpDialog", 200, 100, 880, 520);
        lower.AddComponent<Panel>().modal = true;
        var lowerClose = s.Button("HelpClose", 20, 20, 80, 40, lower);
        lower.GetComponent<Panel>()!.escapeControl = lowerClose;

        var upper = s.Element("OfferDialog", 400, 200, 480, 320);
        var upperPanel = upper.AddComponent<Panel>();
        upperPanel.modal = true;
        var decline = s.Button("Decline", 300, 240, 120, 50, upper);
        upperPanel.escapeControl = decline;

        // A full press and release with a frame after each, so a dialog closed by one Escape is
        // already gone before the next one is sent.
        void Escape()
        {
            s.Ui.ActionDown(UIActions.Escape, Key);
            s.Sim.Step();
            s.Ui.ActionUp(Key);
            s.Sim.Step();
        }

        // Hiding the panel from its own close button is what hands the next Escape on: first
        // Decline, then HelpClose, and Pause once no modal panel is left.
        decline.onClick.AddListener(() => upper.SetActive(false));
        lowerClose.onClick.AddListener(() => lower.SetActive(false));

        Escape();
        Assert.Equal((1, 0, 0), (decline.ClickCount, lowerClose.ClickCount, pause.ClickCount));
        Escape();
        Assert.Equal((1, 1, 0), (decline.ClickCount, lowerClose.ClickCount, pause.ClickCount));
        Escape();
        Assert.Equal((1, 1, 1), (decline.ClickCount, lowerClose.ClickCount, pause.ClickCount));
    }

    [Fact]
    public void AMissedMousePressFiresItsBindingButAPressTheInterfaceTakesDoesNot()
    {
        var s = new UITestScene();
        var fire = s.Button("Fire", 1000, 500);
        fire.action = Shoot;
        var other = s.Button("Other", 0, 0);

        // The binding travels with the press. At (50, 50) the press hits Other, which consumes it,
        // so Shoot is not raised.
        s.Ui.PointerDown(0, new Vector2(50, 50), Shoot);
        s.Ui.PointerUp(0, new Vector2(50, 50));
        s.Sim.Step();
        Assert.Equal((1, 0), (other.ClickCount, fire.ClickCount));

        // Nothing lies at (600, 300), so the same binding falls through to Fire, while Other keeps
        // its count of 1.
        s.Ui.PointerDown(0, new Vector2(600, 300), Shoot);
        s.Ui.PointerUp(0, new Vector2(600, 300));
        s.Sim.Step();
        Assert.Equal((1, 1), (other.ClickCount, fire.ClickCount));
    }

    [Fact]
    public void TheCursorIsFreedWhenTheLookEndsOrADialogIsUp()
    {
        var s = new UITestScene();
        var look = s.Rt.CreateObject("AimCamera").AddComponent<LookProbe>();
        s.Input.CursorLocked = true;
        s.Input.CursorVisible = false;
        s.Sim.Step();
        Assert.Equal(new CursorState(true, false), CursorPolicy.Resolve(s.Rt));

        var dialog = s.Element("Pause", 0, 0, 1280, 720);
        dialog.AddComponent<Panel>().modal = true;
        s.Sim.Step();
        // The game's request for a locked, hidden cursor still stands; the modal panel overrides
        // it only while shown, so hiding the dialog locks the cursor again without a new request.
        Assert.Equal(new CursorState(false, true), CursorPolicy.Resolve(s.Rt));

        dialog.SetActive(false);
        s.Sim.Step();
        Assert.True(CursorPolicy.Resolve(s.Rt).Locked);

        look.Enabled = false;
        Assert.Equal(new CursorState(false, true), CursorPolicy.Resolve(s.Rt));
    }

    /// <summary>
    /// Has no behaviour: its being present and enabled is what tells the cursor policy that a look
    /// is in progress.
    /// </summary>
    public sealed class LookProbe : Component, ILookControl
    {
    }
}
