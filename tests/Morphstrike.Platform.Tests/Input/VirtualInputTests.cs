/*
 * Checks how VirtualInput turns presses, axis values and mouse travel into per-frame readings.
 * Callers feed it between frames and Latch then publishes what has gathered, so tests feed first,
 * latch once per simulated frame and read last. Held buttons and position axes persist until their
 * source changes them, whereas down and up edges and axis deltas last a single latch.
 */
using Morphstrike.Platform.Input;

namespace Morphstrike.Platform.Tests.Input;

public class VirtualInputTests
{
    [Fact]
    public void DownAndUpEachLastExactlyOneFrame()
    {
        var v = new VirtualInput();
        var log = new List<(bool Held, bool Down, bool Up)>();
        void Frame()
        {
            v.Latch();
            log.Add((v.GetButton("Jump"), v.GetButtonDown("Jump"), v.GetButtonUp("Jump")));
        }

        // The expected log reads as held, down, up: the down edge shows in frame 1 only and the up
        // edge in frame 3 only.
        v.PressButton("Jump");
        Frame();
        Frame();
        v.ReleaseButton("Jump");
        Frame();
        Frame();

        Assert.Equal(new[] { (true, true, false), (true, false, false), (false, false, true), (false, false, false) }, log);
    }

    [Fact]
    public void ATapShorterThanAFrameStillReadsAsOneFrameHeld()
    {
        var v = new VirtualInput();
        v.PressButton("FireMissile");
        v.ReleaseButton("FireMissile");
        // Both events came before this latch, so the release is put off to the next one; otherwise
        // a quick tap would be lost.
        v.Latch();
        Assert.True(v.GetButtonDown("FireMissile"));
        Assert.True(v.GetButton("FireMissile"));
        v.Latch();
        Assert.True(v.GetButtonUp("FireMissile"));
        Assert.False(v.GetButton("FireMissile"));
    }

    [Fact]
    public void UnmappedNamesReadNeutralAndAxesAreExactlyZeroAtRest()
    {
        var v = new VirtualInput();
        v.Latch();
        foreach (var name in InputNames.Axes)
        {
            Assert.Equal(0f, v.GetAxisRaw(name));
        }

        Assert.False(v.GetButton("No Such Button") || v.GetButtonDown("Select Weapon 7") || v.GetButtonUp("Help"));

        // The object identifies the source of the value, so the later 0 replaces its earlier 0.8
        // instead of adding to it.
        var keys = new object();
        v.SetAxis(InputNames.Horizontal, 0.8f, keys);
        v.Latch();
        Assert.Equal(0.8f, v.GetAxis(InputNames.Horizontal));
        v.SetAxis(InputNames.Horizontal, 0f, keys);
        v.Latch();
        Assert.Equal(0f, v.GetAxis(InputNames.Horizontal));
    }

    [Fact]
    public void FeedsAddUpAndPositionAxesAreClampedWhileDeltasAreNot()
    {
        var v = new VirtualInput();
        v.SetAxis(InputNames.Vertical, 0.7f, "keys");
        v.SetAxis(InputNames.Vertical, 0.6f, "stick");
        v.AddAxisDelta(InputNames.MouseX, 3f);
        v.AddAxisDelta(InputNames.MouseX, 2.5f);
        v.Latch();
        // Two sources give 0.7 + 0.6 = 1.3, clamped to 1, while the deltas 3 + 2.5 pass through as
        // 5.5.
        Assert.Equal(1f, v.GetAxis(InputNames.Vertical));
        Assert.Equal(5.5f, v.GetAxisRaw(InputNames.MouseX));
        v.Latch();
        Assert.Equal(0f, v.GetAxisRaw(InputNames.MouseX));
    }

    [Fact]
    public void AReleasedButtonStaysReleasedUntilItsHolderLetsGoAndPressesAgain()
    {
        var v = new VirtualInput();
        var finger = new object();
        v.PressButton("FireBullets", finger);
        v.Latch();

        v.SetButtonReleased("FireBullets");
        // The forced release shows at once, without a latch; its up edge follows with the next
        // one.
        Assert.False(v.GetButton("FireBullets"));
        v.Latch();
        Assert.True(v.GetButtonUp("FireBullets"));

        // The finger has not let go, so a repeated press by the same holder is ignored. Release
        // and press must both come from it before the button goes down again, even within one
        // frame.
        v.PressButton("FireBullets", finger);
        v.Latch();
        Assert.False(v.GetButton("FireBullets"));

        v.ReleaseButton("FireBullets", finger);
        v.PressButton("FireBullets", finger);
        v.Latch();
        Assert.True(v.GetButtonDown("FireBullets"));
    }

    /// <summary>
    /// Travel is multiplied by sensitivity: at 0.1, 20 px gives 2 and 30 px down gives -3, or +3
    /// when inverted. Results such as 10 and -15 show that look values are not clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false, 2f, -3f)]
    [InlineData(0.1f, true, 2f, 3f)]
    [InlineData(0.5f, false, 10f, -15f)]
    [InlineData(0.02f, true, 0.4f, 0.6f)]
    public void MouseTravelTurnsTheLookBySensitivityAndInvertTurnsItsVerticalRound(float sensitivity, bool invert, float lookX, float lookY)
    {
        var v = new VirtualInput();
        // 20 px right and 30 px down the screen.
        v.AddMouseLook(20f, 30f, sensitivity, invert);
        v.Latch();

        Assert.Equal(lookX, v.GetAxis(InputNames.MouseX), 4);
        Assert.Equal(lookY, v.GetAxis(InputNames.MouseY), 4);
    }
}
