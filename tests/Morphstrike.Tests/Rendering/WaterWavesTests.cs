/*
 * Checks the sea's movement and its colour as plain functions of place, time and distance. The
 * wave tests compare WaterWaves.Height, Normal, Phase, Settle and FoamPhases with one another and
 * with the loop length, so they hold for any set of waves that keeps the rules. The tint tests
 * look at brightness order from shore to open sea and not at exact shades.
 */
using System.Numerics;
using Morphstrike.Rendering;
using GameColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Tests.Rendering;

public class WaterWavesTests
{
    /// <summary>Places and game times spread over the sea and over long play, the loop's ends and negative times included.</summary>
    public static TheoryData<float, float, double> Samples => new()
    {
        { 0f, 0f, 0.0 },
        { 12.5f, -40f, 3.25 },
        { -149f, 149f, 59.999 },
        { 77.7f, 3.1f, 60.0 },
        { -3f, 88f, 12_345.678 },
        { 140f, -10f, 1_000_000.25 },
        { 5f, 5f, -17.5 },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void The_surface_stays_within_its_amplitude_and_repeats_after_a_loop(float x, float z, double t)
    {
        var h = WaterWaves.Height(x, z, t);

        Assert.InRange(h, -WaterWaves.MaxHeight, WaterWaves.MaxHeight);
        Assert.Equal(h, WaterWaves.Height(x, z, t + WaterWaves.LoopSeconds), 4);
        // Going back three loops takes the small sample times below zero, so the wrap must work
        // for negative time as well.
        Assert.Equal(h, WaterWaves.Height(x, z, t - (3 * WaterWaves.LoopSeconds)), 4);
    }

    [Fact]
    public void The_waves_are_small_enough_to_read_as_a_flat_sea_yet_large_enough_to_see()
    {
        // The bounds are on the greatest possible height and guard the look of the sea; enlarging
        // a wave's amplitude can break this.
        Assert.InRange(WaterWaves.MaxHeight, 0.08f, 0.25f);
        foreach (var w in WaterWaves.All)
        {
            Assert.Equal(1f, w.Direction.Length(), 4);
            Assert.InRange(w.Length, 1f, 12f);
            Assert.True(w.CyclesPerLoop > 0, "every wave runs forwards");
        }

        // The lifting waves are long enough for the grid to follow them (two cells a wave at least).
        for (var i = 0; i < WaterWaves.ShapeCount; i++)
        {
            Assert.True(WaterWaves.All[i].Length >= 2f * WaterPainter.CellSize, $"wave {i} is shorter than the grid can show");
        }
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Each_wave_comes_round_again_after_its_period(float x, float z, double t)
    {
        // The samples are shared with the other tests, but a phase depends on the wave and the
        // time alone, so the place is dropped.
        _ = (x, z);
        foreach (var w in WaterWaves.All)
        {
            var now = WaterWaves.Phase(w, t);
            var later = WaterWaves.Phase(w, t + w.Period);
            Assert.InRange(now, 0f, MathF.Tau);
            // Phases lie on a circle, so the shorter way round counts. For example, 0.0005 and
            // 6.2828 differ by 6.2823 as numbers but are only about 0.0009 apart across the wrap.
            var apart = MathF.Abs(now - later);
            Assert.True(MathF.Min(apart, MathF.Tau - apart) < 1e-3f, $"a {w.Length} m wave is at {now} and a period later at {later}");
        }
    }

    /// <summary>In a small step of time no point moves faster than the waves' steepest rise allows, the loop's wrap and long play included.</summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(59.995)]
    [InlineData(119.999)]
    [InlineData(86_400.0)]
    [InlineData(2_000_000.0)]
    public void The_surface_moves_smoothly_in_time(double t)
    {
        const double step = 0.01;
        var fastest = 0f;
        for (var i = 0; i < WaterWaves.ShapeCount; i++)
        {
            var w = WaterWaves.All[i];
            // A sine of amplitude A and period P rises at most A × 2π / P a second. Adding these
            // up gives the speed if all the waves were steepest at once, which the real surface
            // cannot exceed.
            fastest += w.Amplitude * (float)(Math.Tau / w.Period);
        }

        for (var x = -30f; x <= 30f; x += 7.3f)
        {
            // The times 59.995 and 119.999 are chosen so that the step crosses 60 and 120. The
            // extra 1e-4 leaves room for float rounding.
            var rise = MathF.Abs(WaterWaves.Height(x, 2f * x, t + step) - WaterWaves.Height(x, 2f * x, t));
            Assert.True(rise <= (fastest * step) + 1e-4f, $"the surface jumped by {rise} m at x = {x}, t = {t}");
        }
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void The_normal_without_ripples_is_the_slope_of_the_height(float x, float z, double t)
    {
        // Slopes are measured by central differences over 0.004 in all. A surface y = h(x, z) has
        // the normal (-dh/dx, 1, -dh/dz), so the analytic normal must follow whenever the height
        // formula changes.
        const float d = 0.002f;
        var sx = (WaterWaves.Height(x + d, z, t) - WaterWaves.Height(x - d, z, t)) / (2f * d);
        var sz = (WaterWaves.Height(x, z + d, t) - WaterWaves.Height(x, z - d, t)) / (2f * d);
        var expected = Vector3.Normalize(new Vector3(-sx, 1f, -sz));

        var normal = WaterWaves.Normal(x, z, t, ripples: false);

        Assert.True(Vector3.Distance(expected, normal) < 2e-3f, $"normal {normal}, slope says {expected}");
        var rippled = WaterWaves.Normal(x, z, t);
        Assert.Equal(1f, rippled.Length(), 4);
        // A y of 0.9 on a unit normal is a tilt of about 26 degrees.
        Assert.True(rippled.Y > 0.9f, "the ripples tilt the light, they do not stand the surface on end");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(WaterWaves.FadeNear, 1f)]
    [InlineData(WaterWaves.FadeFar, 0f)]
    [InlineData(1000f, 0f)]
    public void The_waves_settle_with_distance(float distance, float left)
    {
        Assert.Equal(left, WaterWaves.Settle(distance), 4);
        Assert.True(WaterWaves.Settle(distance + 1f) <= WaterWaves.Settle(distance), "the sea never gets rougher further away");
    }

    [Fact]
    public void The_foam_moves_on_whole_cycles_so_the_loop_does_not_jump()
    {
        foreach (var t in new[] { 0.0, 7.5, 59.99, 1234.5 })
        {
            var now = WaterWaves.FoamPhases(t);
            var later = WaterWaves.FoamPhases(t + WaterWaves.LoopSeconds);
            Assert.True(Vector3.Distance(now, later) < 1e-3f, $"the foam at {t} s is {now} and a loop later {later}");
        }

        // Without this, phases that never moved would pass the loop check above.
        Assert.NotEqual(WaterWaves.FoamPhases(0.0), WaterWaves.FoamPhases(1.0));
    }
}

/// <summary>
/// The tint is judged by luma, so the hue may shift with distance as long as brightness falls.
/// </summary>
public class WaterTintTests
{
    /// <summary>The two levels' sea colours: Velmora's teal and Quorixan's dark green.</summary>
    public static TheoryData<string> Seas => new() { "#2a9d8f", "#1f4a3c" };

    [Theory]
    [MemberData(nameof(Seas))]
    public void The_water_darkens_steadily_from_the_shore_out_to_sea(string hex)
    {
        var water = GameColor.FromHex(hex);
        // Starting at the largest float lets the first distance pass whatever its shade; from then
        // on each must be strictly darker.
        var previous = float.MaxValue;
        foreach (var distance in new[] { 0f, 1f, 5f, 12f, 26f, 50f, 100f, 300f })
        {
            var shade = Luma(WaterTint.At(water, distance));
            Assert.True(shade < previous, $"at {distance} m the water is {shade}, no darker than {previous} nearer the shore");
            previous = shade;
        }

        Assert.True(Luma(WaterTint.At(water, 0f)) > Luma(water), "the shallows are lighter than the water's own colour");
        Assert.True(Luma(WaterTint.At(water, 150f)) < Luma(water), "the open sea is darker than the water's own colour");
        Assert.True(Luma(WaterTint.Foam(water)) > Luma(WaterTint.Shallow(water)), "foam is lighter than the shallows");
    }

    /// <summary>
    /// The middle row fits an exponential approach: at one shelf width 1 - 1/e = 0.632. Distances
    /// on the land side of the shore count as no depth at all.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(WaterTint.ShelfWidth, 0.632f)]
    [InlineData(10_000f, 1f)]
    public void The_deepening_runs_from_nothing_at_the_shore_to_all_out_at_sea(float distance, float expected)
    {
        Assert.Equal(expected, WaterTint.Deepening(distance), 3);
    }

    /// <summary>
    /// The weights add up to 1 and favour green, as the eye does, so white gives 1 with channels
    /// from 0 to 1.
    /// </summary>
    private static float Luma(GameColor c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);
}
