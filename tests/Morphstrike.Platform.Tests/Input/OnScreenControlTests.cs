/*
 * Drives touch controls with scripted pointers and reads the result back from the virtual input.
 * Pointer calls queue up a gesture, a simulation step makes its effect readable, and the
 * assertions then look at buttons, axes or recorded deltas. Coordinates are in pixels with y
 * growing down the screen, whereas the look and move axes count upwards as positive, so the signs
 * of vertical values turn round on the way.
 */
using System.Numerics;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Tests.UI;
using Morphstrike.Platform.UI;

namespace Morphstrike.Platform.Tests.Input;

public class OnScreenControlTests
{
    [Fact]
    public void AReleasedFireButtonStaysReleasedWhileTheFingerIsStillDown()
    {
        var s = new UITestScene();
        var fire = s.Button("Fire", 1000, 500, 150, 150);
        fire.virtualButton = "Shoot";
        var clicked = 0;
        fire.onClick.AddListener(() => clicked++);

        s.Ui.PointerDown(1, new Vector2(1075, 575));
        s.Sim.Step();
        Assert.True(s.Input.GetButton("Shoot"));

        // Letting go from code must outlast the finger: the button stays up for five more frames,
        // the later pointer-up makes no click, and only a fresh press counts again.
        fire.Release();
        s.Sim.Step(5);
        Assert.False(s.Input.GetButton("Shoot"));
        Assert.False(fire.IsPressed);

        s.Ui.PointerUp(1, new Vector2(1075, 575));
        s.Sim.Step();
        Assert.Equal(0, clicked);

        s.Ui.PointerDown(1, new Vector2(1075, 575));
        s.Sim.Step();
        Assert.True(s.Input.GetButtonDown("Shoot"));
    }

    [Fact]
    public void HidingAHeldButtonLetsGoOfItsVirtualButton()
    {
        var s = new UITestScene();
        var fire = s.Button("Fire", 0, 0);
        fire.virtualButton = "Launch";
        s.Ui.PointerDown(1, new Vector2(50, 50));
        s.Sim.Step();

        fire.SceneObject.SetActive(false);
        s.Sim.Step();

        // No pointer-up is ever sent, so the release has to come from hiding the button; otherwise
        // Launch would stay held.
        Assert.True(s.Input.GetButtonUp("Launch"));
        Assert.False(s.Input.GetButton("Launch"));
    }

    [Fact]
    public void TheDragPadFeedsTheLookAxesAtThePerPixelScale()
    {
        var s = new UITestScene();
        s.Element("AimPad", 300, 0, 700, 720).AddComponent<DragPad>();

        s.Ui.PointerDown(1, new Vector2(500, 300));
        s.Sim.Step();
        // Moves 100 px right and 20 px up, from y 300 to 280, which gives +100 and +20 times the
        // per-pixel scale.
        s.Ui.PointerMove(1, new Vector2(600, 280));
        s.Sim.Step();
        Assert.Equal(100 * VirtualInput.LookAxisPerPixel, s.Input.GetAxisRaw(InputNames.MouseX), 4);
        Assert.Equal(20 * VirtualInput.LookAxisPerPixel, s.Input.GetAxisRaw(InputNames.MouseY), 4);

        // A look axis carries one frame's travel, so it falls to zero while the finger rests,
        // although it is still down.
        s.Sim.Step();
        Assert.Equal(0f, s.Input.GetAxisRaw(InputNames.MouseX));
        Assert.Equal(0f, s.Input.GetAxisRaw(InputNames.MouseY));
    }

    [Fact]
    public void DragHandlersGetPixelDeltasWithEachMove()
    {
        var s = new UITestScene();
        var pad = s.Element("Touch", 0, 0, 400, 400);
        // A fully transparent image still receives pointers, which lets an invisible area catch
        // drags.
        pad.AddComponent<Image>().color = Morphstrike.Platform.Mathematics.Color.Clear;
        var probe = pad.AddComponent<DragProbe>();

        s.Ui.PointerDown(2, new Vector2(100, 100));
        s.Ui.PointerMove(2, new Vector2(150, 100));
        s.Ui.PointerMove(2, new Vector2(200, 90));
        s.Sim.Step();

        // Both moves fall within one frame but arrive as separate deltas, each measured from the
        // previous position, with y left in screen direction: 90 - 100 = -10.
        Assert.Equal(new[] { new Vector2(50, 0), new Vector2(50, -10) }, probe.Deltas);
    }

    [Fact]
    public void TheMoveStickFeedsItsAxesAndReturnsToExactlyZero()
    {
        var s = new UITestScene();
        s.Element("Stick", 100, 400, 200, 200).AddComponent<MoveStick>();

        s.Ui.PointerDown(1, new Vector2(200, 500));
        // The stick's centre is (200, 500) and its half-width 100 px, so 50 px to the right reads
        // 0.5.
        s.Ui.PointerMove(1, new Vector2(250, 500));
        s.Sim.Step();
        Assert.Equal((0.5f, 0f), (s.Input.GetAxis(InputNames.Horizontal), s.Input.GetAxis(InputNames.Vertical)));

        // This is 200 px above the centre, twice the reach, and is held to 1.
        s.Ui.PointerMove(1, new Vector2(200, 300));
        s.Sim.Step();
        Assert.Equal((0f, 1f), (s.Input.GetAxis(InputNames.Horizontal), s.Input.GetAxis(InputNames.Vertical)));

        s.Ui.PointerUp(1, new Vector2(200, 300));
        s.Sim.Step();
        Assert.Equal(0f, s.Input.GetAxis(InputNames.Horizontal));
        Assert.Equal(0f, s.Input.GetAxis(InputNames.Vertical));
    }

    public sealed class DragProbe : Component, IPointerHandler
    {
        public List<Vector2> Deltas { get; } = new();

        public void OnDrag(PointerEvent e) => Deltas.Add(e.Delta);
    }
}
