/*
 * Tests the building blocks that generate sound samples: envelope, oscillator, loop maker, noise
 * source and the clip that holds the result. Expected values come from arithmetic done in the
 * tests, and for the oscillator from a direct sum of sines computed beside it sample by sample. No
 * audio device is involved and the tests share no state.
 */
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Audio.Synthesis;

namespace Morphstrike.Platform.Tests.Audio;

public class SynthesisTests
{
    /// <summary>
    /// The rows sit on the stage borders, plus one halfway up the attack (0.05 / 0.1 = 0.5) and one
    /// past the end, where the level stays 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.3f, 0.6f)]
    [InlineData(0.5f, 0.6f)]
    [InlineData(1.0f, 0f)]
    [InlineData(2.0f, 0f)]
    public void Envelope_ramps_up_falls_to_the_sustain_and_releases_to_zero(float t, float expected)
    {
        // Attack 0.1, decay 0.2 to 0.6, hold 0.2, release 0.5: ends at 1.0.
        var envelope = new Envelope(0.1f, 0.2f, 0.6f, 0.2f, 0.5f);

        Assert.Equal(1.0f, envelope.Duration, 5);
        Assert.Equal(expected, envelope.At(t), 4);
    }

    /// <summary>Shapes one oscillator is asked for in turn, as a sound that changes timbre would: (harmonics, tilt, odd only, frequency).</summary>
    public static TheoryData<(int Count, float Tilt, bool OddOnly, float Frequency)[]> HarmonicShapeRuns => new()
    {
        new[] { (4, 1.6f, false, 220f) },
        new[] { (4, 1.6f, false, 220f), (3, 1.8f, false, 55f) },
        new[] { (5, 1f, true, 440f), (5, 1.2f, true, 440f), (5, 1f, false, 440f) },
        // High enough that the upper harmonics pass the Nyquist limit and drop out.
        new[] { (6, 1f, false, 3000f), (2, 0.5f, false, 9000f), (6, 1f, false, 1900f) },
    };

    [Theory]
    [MemberData(nameof(HarmonicShapeRuns))]
    public void Harmonics_sum_the_asked_shape_even_when_the_shape_changes_between_samples((int Count, float Tilt, bool OddOnly, float Frequency)[] shapes)
    {
        const int Rate = 22050;
        // Starts at the same phase as the local variable below; the two must stay in step for all
        // 200 samples.
        var osc = new Oscillator(Rate, 0.1);
        var phase = 0.1;
        for (var n = 0; n < 200; n++)
        {
            // The shape changes on each sample when a run has several, so weights kept from the
            // previous call would give a wrong sum.
            var (count, tilt, oddOnly, frequency) = shapes[n % shapes.Length];
            double sum = 0, norm = 0;
            var step = oddOnly ? 2 : 1;
            // With odd harmonics only, a count of 5 means k = 1, 3, 5, 7, 9. The limit is 11025
            // Hz, so 3000 Hz keeps three harmonics (9000) and drops the fourth (12000).
            for (var k = 1; k <= count * step && k * frequency < Rate / 2f; k += step)
            {
                var weight = 1.0 / Math.Pow(k, tilt);
                sum += weight * Math.Sin(2 * Math.PI * k * phase);
                norm += weight;
            }

            var got = osc.Harmonics(frequency, count, tilt, oddOnly);

            // Divided by the weights of the harmonics actually summed, so dropping some does not
            // lower the level.
            Assert.Equal((float)(sum / norm), got, 1e-6f);
            // Advanced only after the comparison, and wrapped to 0..1. Whole turns can be dropped
            // because k is an integer.
            phase += frequency / (float)Rate;
            phase -= Math.Floor(phase);
        }
    }

    [Fact]
    public void Envelope_decay_and_release_fall_steadily()
    {
        var envelope = new Envelope(0.01f, 0.2f, 0.5f, 0.1f, 0.4f);
        var previous = 1f;
        // Starts at the end of the attack, where the level is at its peak of 1.
        for (var t = 0.01f; t <= envelope.Duration; t += 0.001f)
        {
            var level = envelope.At(t);
            Assert.True(level <= previous + 1e-6f, $"rises again at {t}");
            previous = level;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Seamless_loop_joins_end_to_start_where_a_plain_cut_jumps(bool equalPower)
    {
        // A rising ramp: cut at the loop length it jumps from the top back to the bottom.
        const int Loop = 1000;
        const int Fade = 200;
        // Holds 1200 samples, since the fade needs 200 more beyond the loop's end.
        var rendered = Enumerable.Range(0, Loop + Fade).Select(i => i / 1000f).ToArray();

        var loop = SampleTools.MakeSeamless(rendered, Loop, Fade, equalPower);

        Assert.Equal(Loop, loop.Length);
        Assert.True(MathF.Abs(rendered[Loop - 1] - rendered[0]) > 0.9f);
        // The loop opens on the sample that follows its last one in the rendering: 1.000 after
        // 0.999. The seam is then an ordinary step of 0.001.
        Assert.Equal(rendered[Loop], loop[0], 5);
        Assert.Equal(rendered[Loop - 1], loop[^1], 5);
        Assert.True(MathF.Abs(loop[^1] - loop[0]) <= 0.0011f);
    }

    [Fact]
    public void Seamless_loop_needs_the_overhang()
    {
        // A loop of 90 with a fade of 20 needs 110 samples and only 100 are given.
        Assert.Throws<ArgumentException>(() => SampleTools.MakeSeamless(new float[100], 90, 20, equalPower: false));
    }

    [Fact]
    public void Noise_is_the_same_for_the_same_seed_and_stays_in_range()
    {
        var a = new NoiseSource(7);
        var b = new NoiseSource(7);
        var c = new NoiseSource(8);
        var same = true;
        var differs = false;
        for (var i = 0; i < 10000; i++)
        {
            var x = a.Next();
            same &= x == b.Next();
            // One differing value is enough for seed 8, while seed 7 must match on all 10000.
            differs |= x != c.Next();
            Assert.InRange(x, -1f, 1f);
        }

        Assert.True(same);
        Assert.True(differs);
    }

    [Fact]
    public void Clip_copies_its_samples_so_the_caller_cannot_change_a_playing_sound()
    {
        var samples = new[] { 0.1f, 0.2f };
        var clip = new AudioClip("copy", 1000, samples);

        samples[0] = 0.9f;

        Assert.Equal(0.1f, clip.Samples[0]);
        // Two frames at 1000 per second last 0.002 s.
        Assert.Equal(0.002, clip.LengthSeconds, 9);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", 0, samples));
    }
}
