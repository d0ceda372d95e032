using System.Numerics;
using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Rendering;

/// <summary>
/// The sea's motion and colour as plain functions of place and game time, in game coordinates. The
/// water shader evaluates the same waves from the table uploaded here, so what the tests pin is what
/// the screen shows. A few directional sine waves are summed: the long ones lift the surface, the
/// short ones only ripple its light. Every wave runs a whole number of cycles per
/// <see cref="LoopSeconds"/>, so the phases are taken modulo the loop in double precision and the
/// shader never sees a large time.
/// </summary>
internal static class WaterWaves
{
    /// <summary>One wave: its heading on the XZ plane (unit length), wavelength and amplitude in metres, and cycles per loop.</summary>
    public readonly record struct Wave(Vector2 Direction, float Length, float Amplitude, int CyclesPerLoop)
    {
        /// <summary>Radians per metre along the heading.</summary>
        public float Number => MathF.Tau / Length;

        /// <summary>Seconds per cycle.</summary>
        public double Period => LoopSeconds / CyclesPerLoop;
    }

    /// <summary>The whole pattern repeats after this many game seconds.</summary>
    public const double LoopSeconds = 60.0;

    /// <summary>The first waves of <see cref="All"/> move the surface; the rest only turn its normals.</summary>
    public const int ShapeCount = 3;

    /// <summary>Beyond this distance from the eye the waves start to settle, so the far sea neither shimmers nor aliases.</summary>
    public const float FadeNear = 30f;

    /// <summary>From this distance on the sea is flat.</summary>
    public const float FadeFar = 90f;

    /// <summary>The ripples that only catch the light settle sooner, from here...</summary>
    public const float RippleFadeNear = 15f;

    /// <summary>...to here, beyond which they are too small to see and would only sparkle.</summary>
    public const float RippleFadeFar = 60f;

    // Periods close to deep-water waves of these lengths (about 2.4 s for 9 m), rounded to whole cycles per loop.
    public static readonly Wave[] All =
    {
        new(Heading(0.95f, 0.31f), 9.0f, 0.075f, 25),
        new(Heading(-0.42f, 0.91f), 5.6f, 0.045f, 32),
        new(Heading(0.62f, -0.78f), 4.1f, 0.028f, 38),
        new(Heading(-0.88f, -0.47f), 1.9f, 0.010f, 55),
        new(Heading(0.21f, 0.98f), 1.3f, 0.006f, 66),
    };

    /// <summary>No point of the surface rises or falls further than this from its rest height.</summary>
    public static float MaxHeight
    {
        get
        {
            var sum = 0f;
            for (var i = 0; i < ShapeCount; i++)
            {
                sum += All[i].Amplitude;
            }

            return sum;
        }
    }

    /// <summary>The phase of a wave at a game time, in 0..2π; the same for times a loop apart and defined for any finite time.</summary>
    public static float Phase(in Wave wave, double time)
    {
        var t = time % LoopSeconds;
        if (t < 0)
        {
            t += LoopSeconds;
        }

        var cycles = t * wave.CyclesPerLoop / LoopSeconds;
        return (float)((cycles - Math.Floor(cycles)) * Math.Tau);
    }

    /// <summary>Fills one phase per wave of <see cref="All"/> for the shader.</summary>
    public static void Phases(double time, Span<float> into)
    {
        for (var i = 0; i < All.Length && i < into.Length; i++)
        {
            into[i] = Phase(All[i], time);
        }
    }

    /// <summary>
    /// The phases of the shore foam's slow movements (its edge along the shore, twice, and its streaks
    /// running in), whole cycles per loop like the waves so the foam never jumps.
    /// </summary>
    public static Vector3 FoamPhases(double time) => new(
        Phase(new Wave(Vector2.UnitX, 1f, 0f, 9), time),
        Phase(new Wave(Vector2.UnitX, 1f, 0f, 5), time),
        Phase(new Wave(Vector2.UnitX, 1f, 0f, 24), time));

    /// <summary>The surface's lift above its rest height at (x, z), before any settling with distance.</summary>
    public static float Height(float x, float z, double time)
    {
        var h = 0f;
        for (var i = 0; i < ShapeCount; i++)
        {
            ref readonly var w = ref All[i];
            h += w.Amplitude * MathF.Sin((w.Number * ((w.Direction.X * x) + (w.Direction.Y * z))) - Phase(w, time));
        }

        return h;
    }

    /// <summary>The surface's upward normal at (x, z), with or without the ripples, before any settling with distance.</summary>
    public static Vector3 Normal(float x, float z, double time, bool ripples = true)
    {
        var slope = Vector2.Zero;
        var count = ripples ? All.Length : ShapeCount;
        for (var i = 0; i < count; i++)
        {
            var w = All[i];
            var k = w.Number;
            slope += w.Direction * (w.Amplitude * k * MathF.Cos((k * ((w.Direction.X * x) + (w.Direction.Y * z))) - Phase(w, time)));
        }

        return Vector3.Normalize(new Vector3(-slope.X, 1f, -slope.Y));
    }

    /// <summary>How much of the waves' height is left at a distance from the eye: 1 up to <see cref="FadeNear"/>, 0 from <see cref="FadeFar"/> on.</summary>
    public static float Settle(float distance) => 1f - SmoothStep(FadeNear, FadeFar, distance);

    private static Vector2 Heading(float x, float z) => Vector2.Normalize(new Vector2(x, z));

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}

/// <summary>
/// The sea's colour by how far out it lies: light over the shallows at the shore, deepening to a dark
/// open sea, and the foam along the shore line.
/// </summary>
internal static class WaterTint
{
    /// <summary>Metres from the shore over which most of the deepening happens (about 63 %).</summary>
    public const float ShelfWidth = 26f;

    /// <summary>Metres of foam from the shore line outwards, before its edge wavers.</summary>
    public const float FoamWidth = 4f;

    private static readonly Color Sand = new(0.86f, 0.9f, 0.78f);

    /// <summary>The water over the shallows: lighter, towards sand.</summary>
    public static Color Shallow(Color water) => Opaque(Color.Lerp(water, Sand, 0.38f));

    /// <summary>The open sea: darker than the water's own colour.</summary>
    public static Color Deep(Color water) => Opaque(Color.Lerp(water, Color.Black, 0.38f));

    /// <summary>Foam on the water.</summary>
    public static Color Foam(Color water) => Opaque(Color.Lerp(water, Color.White, 0.78f));

    /// <summary>0 at the shore line, rising steadily towards 1 out at sea.</summary>
    public static float Deepening(float shoreDistance) => 1f - MathF.Exp(-MathF.Max(shoreDistance, 0f) / ShelfWidth);

    /// <summary>The water's colour at a distance from the shore; the shader mixes the same two colours by the same curve.</summary>
    public static Color At(Color water, float shoreDistance) => Color.Lerp(Shallow(water), Deep(water), Deepening(shoreDistance));

    private static Color Opaque(Color c) => new(c.R, c.G, c.B);
}
