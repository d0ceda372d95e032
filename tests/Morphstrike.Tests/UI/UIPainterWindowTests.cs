/*
 * Covers the painted interface and the desktop key bindings behind it. The window test plays a
 * scripted click in a headless game, then opens a hidden window, paints the same runtime and
 * samples pixels at rectangles obtained from UISystem. The remaining tests open no window: they
 * check that DesktopBindings, DefaultKeys and KeyNamed agree with each other, and that looking up
 * a key name allocates nothing.
 */
using Morphstrike.Input;
using Morphstrike.Content;
using Morphstrike.Content.Scenes;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.UI;
using Morphstrike.Tests.Rendering;
using Morphstrike.UI;
using static Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;
using RlColor = Raylib_cs.Color;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Morphstrike.Tests.UI;

/// <summary>Draws the interface demo in a real (hidden) window; needs a display, as under xvfb-run.</summary>
[Collection("Window")]
public class UIPainterWindowTests
{
    [SkippableFact]
    public void TheDemoDrawsItsBarsButtonsAndMinimapAndAScriptedClickReachesTheButton()
    {
        WindowFixture.SkipWithoutDisplay();

        using var game = new HeadlessGame();
        var sim = game.Sim;
        var assets = BuiltInContent.Assets();
        var scene = game.Services.Reader.Read(UIDemoScene.Name, SceneDocumentWriter.Write(UIDemoScene.Build(), assets), null);
        sim.Runtime.Scenes.AddToBuild(scene);
        sim.Runtime.Scenes.Open(UIDemoScene.Name);
        var canvas = sim.Runtime.Find("DemoCanvas");
        // The script waits, clicks DemoButton and waits again; it has to finish within the limit
        // of 30 given to StepUntil. The counter text then proves that the click arrived exactly
        // once.
        var script = InputScript.Attach(sim.Runtime, "wait 2\nclick DemoButton\nwait 2\n");
        sim.StepUntil(() => script.IsFinished, 30);
        Assert.Null(script.Error);
        Assert.Equal("Pressed 1 times.", sim.Runtime.Find("Counter")!.GetComponent<Text>()!.text);

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(1280, 720, "ui test");
        try
        {
            // The screenshot is kept on disk for viewing, in MORPHSTRIKE_SHOT_DIR when that is set
            // and otherwise in the temp folder.
            var path = Path.Combine(Environment.GetEnvironmentVariable("MORPHSTRIKE_SHOT_DIR") ?? Path.GetTempPath(), "ui-demo.png");
            BeginDrawing();
            ClearBackground(new RlColor(60, 90, 110, 255));
            UIPainter.Draw(sim.Runtime, 1280, 720);
            // Flushes raylib's pending batch so the screenshot holds everything painted; it must
            // be taken before EndDrawing swaps the buffers.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var shot = LoadImageFromScreen();
            ExportImage(shot, path);
            EndDrawing();

            var ui = sim.Runtime.GetSystem<UISystem>()!;
            Assert.True(ui.TryGetScreenRect(sim.Runtime.Find("HealthFill")!, out var health));
            // The rectangle spans the whole bar, not just its coloured part: 10 pixels in from the
            // left must be red, while 6 pixels in from the right must be dark. The demo's health
            // therefore has to stay below full for this to hold.
            var filled = GetImageColor(shot, (int)(health.X + 10), (int)health.Center.Y);
            var empty = GetImageColor(shot, (int)(health.Right - 6), (int)health.Center.Y);
            Assert.True(filled.R > 200 && filled.G < 90, $"health fill colour {filled.R},{filled.G},{filled.B}");
            Assert.True(empty.R < 120, $"empty part of the bar {empty.R},{empty.G},{empty.B}");

            Assert.True(ui.TryGetScreenRect(sim.Runtime.Find("Minimap")!, out var map));
            // Samples 2 pixels above the exact centre, where red and green must both exceed 220.
            var centre = GetImageColor(shot, (int)map.Center.X, (int)map.Center.Y - 2);
            Assert.True(centre.R > 220 && centre.G > 220, "the player arrow is drawn at the map's centre");
            UnloadImage(shot);
            Assert.True(File.Exists(path));
            Assert.NotNull(canvas);
        }
        finally
        {
            // The painter is unloaded first, since GPU resources need the window's context to be
            // released.
            UIPainter.Unload();
            CloseWindow();
        }
    }

    /// <summary>
    /// Needs no display, as it only reads the binding tables.
    /// </summary>
    [Fact]
    public void EveryOnScreenActionHasAKey()
    {
        var keyed = DesktopBindings.ActionKeys.Select(k => k.Action).ToHashSet();
        foreach (var action in new[] { GameActions.Kick, GameActions.Punch, GameActions.Stomp, GameActions.Aim, GameActions.Fire, GameActions.Missile, GameActions.Shark, GameActions.Plane, GameActions.Robot, UIActions.Escape })
        {
            Assert.Contains(action, keyed);
        }

        // Equal counts mean that no key serves two actions; a shared key would make the distinct
        // count smaller.
        Assert.Equal(DesktopBindings.ActionKeys.Count, DesktopBindings.ActionKeys.Select(k => k.Key).Distinct().Count());
        Assert.DoesNotContain(DesktopBindings.ActionKeys, k => k.Key == Raylib_cs.KeyboardKey.F12);
    }

    /// <summary>
    /// KeyNamed gives null for a name it cannot read, so the null check catches a misspelt fixed
    /// key. Movement and throttle keys must all be in the fixed set, which may hold others too, and
    /// no action may be bound to a fixed key.
    /// </summary>
    [Fact]
    public void TheFixedKeysTheSettingsRefuseAreTheDesktopsMovementAndThrottleKeys()
    {
        var fixedKeys = DefaultKeys.Fixed.Select(f => DesktopBindings.KeyNamed(f.Key)).ToHashSet();

        Assert.DoesNotContain(null, fixedKeys);
        Assert.All(DesktopBindings.MoveKeys, k => Assert.Contains(k.Key, fixedKeys));
        Assert.All(DesktopBindings.ThrottleKeys, k => Assert.Contains(k.Key, fixedKeys));
        Assert.DoesNotContain(DesktopBindings.ActionKeys, k => fixedKeys.Contains(k.Key));
    }

    /// <summary>
    /// Case and surrounding spaces are ignored. "70" is the numeric value of F, which a plain enum
    /// parse would accept, and "Null" is a real enum member; both must still read as no key.
    /// </summary>
    [Theory]
    [InlineData("F", Raylib_cs.KeyboardKey.F)]
    [InlineData("space", Raylib_cs.KeyboardKey.Space)]
    [InlineData("One", Raylib_cs.KeyboardKey.One)]
    [InlineData("LeftShift", Raylib_cs.KeyboardKey.LeftShift)]
    [InlineData(" Enter ", Raylib_cs.KeyboardKey.Enter)]
    [InlineData("70", null)]
    [InlineData("Null", null)]
    [InlineData("NoSuchKey", null)]
    [InlineData("", null)]
    public void ASavedKeyNameReadsAsItsKeyAndAnythingElseAsNone(string name, Raylib_cs.KeyboardKey? key) =>
        Assert.Equal(key, DesktopBindings.KeyNamed(name));

    /// <summary>
    /// The key badges read their bound keys every frame: a read allocates nothing, even the first
    /// after a full collection (when the runtime has let go of what it keeps of an enum's names).
    /// </summary>
    [Fact]
    public void AKeyNameReadsWithoutAllocatingEvenRightAfterAFullCollection()
    {
        // This first lookup gets one-time work such as JIT compilation and static initialisation
        // out of the way, so it is not counted below.
        Assert.Equal(Raylib_cs.KeyboardKey.Space, DesktopBindings.KeyNamed("Space"));
        FullCollection.Run();

        // The counter covers the current thread only, so allocations on other threads do not
        // disturb it. The assertions wait until the difference is taken, because they may allocate
        // themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var key = DesktopBindings.KeyNamed("space");
        var used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(Raylib_cs.KeyboardKey.Space, key);
        Assert.Equal(0L, used);
    }
}
