/*
 * Runs the disclaimer slideshow in a headless game and checks, frame by frame, when the
 * instruction text changes, how the bar fills and when the hub scene opens. Open must run first in
 * each test: it builds a small scene, opens it and leaves the loading script in _loader, which the
 * test then starts with StartDisclaimer. From there the game only advances through Sim.Step, so
 * the frame number serves as the clock.
 */
using Morphstrike.Content;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Tests.Startup;

/// <summary>The slideshow's timeline to the frame, at 60 frames per second, counted from the start of the disclaimer routine.</summary>
public sealed class SlideshowTimelineTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private AssetsLoadingScript _loader = null!;

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(5, 13)]
    [InlineData(1, 5)]
    public void Each_instruction_shows_for_two_seconds_and_the_hub_opens_at_three_plus_two_n_seconds(int count, int hubSeconds)
    {
        Open(count);
        _loader.StartDisclaimer();

        var shown = new List<(long Frame, string Text)>();
        // The Text is fetched before stepping, because the loop still reads it on the frame that
        // replaces the scene with the hub.
        var text = _loader.ShowText!;
        while (_game.Runtime.Scenes.ActiveScene!.Name != AssetsLoadingScript.HubScene)
        {
            _game.Sim.Step();
            if (shown.Count == 0 || shown[^1].Text != text.text)
            {
                shown.Add((_game.Sim.Frame, text.text));
            }

            // Bounds the loop, so a hub that never opens fails the test instead of hanging it.
            Assert.True(_game.Sim.Frame <= hubSeconds * 60, "the hub did not open in time");
        }

        Assert.Equal(hubSeconds * 60, _game.Sim.Frame);
        // Skip(1) drops the text seen after the very first step. Instruction k is then due at
        // second 1 + 2k: with five, the last appears at frame 540 and the hub opens at frame 780.
        Assert.Equal(
            Enumerable.Range(0, count).Select(k => ((long)(1 + (2 * k)) * 60, "Instruction " + k)),
            shown.Skip(1));
    }

    [Theory]
    [InlineData(5, 0.01f, 101)]
    [InlineData(1, 0.05f, 20)]
    public void The_bar_gains_its_share_every_tenth_of_a_second_and_is_full_after_twenty_ticks_per_instruction(int count, float step, int fullAfter)
    {
        Open(count);
        _loader.StartDisclaimer();
        var bar = _loader.FillBar!;

        // The bar stays empty through the first second; after that, six frames make one tick of
        // 0.1 s.
        _game.Sim.Step(60);
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal(step, _loader.incrementvalue);

        var ticks = 0;
        var last = bar.FillAmount;
        while (bar.FillAmount < 1f)
        {
            _game.Sim.Step(6);
            Assert.Equal(MathF.Min(1f, last + step), bar.FillAmount, 5);
            last = bar.FillAmount;
            ticks++;
        }

        // A hundred float steps of 0.01 add up to a hair under 1, so five instructions take one tick more.
        Assert.Equal(fullAfter, ticks);
        _game.Sim.Step(6);
        Assert.Equal(1f, bar.FillAmount);
    }

    private void Open(int count)
    {
        var b = new SceneBuilder("SlideshowOnly");
        var canvas = b.Add("Canvas");
        canvas.Add<Canvas>();
        var text = b.Add("Instruction", parent: canvas).Add<Text>();
        var bar = b.Add("Bar", parent: canvas).Add<Image>(i => i.fillMethod = ImageFill.Horizontal);
        canvas.Add<AssetsLoadingScript>(l =>
        {
            l.Instructions = Enumerable.Range(0, count).Select(k => "Instruction " + k).ToList();
            l.ShowText = text;
            l.FillBar = bar;
        });
        _game.AddToBuild(b.Build());
        // The hub needs only its name here, since the loader's scene change is all the test looks
        // for.
        _game.AddToBuild(new SceneBuilder(AssetsLoadingScript.HubScene).Build());
        _game.Runtime.Scenes.Open(0);
        _loader = _game.Runtime.Roots[0].GetComponent<AssetsLoadingScript>()!;
    }
}
