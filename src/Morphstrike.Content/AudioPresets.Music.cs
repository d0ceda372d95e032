using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Audio.Synthesis;

namespace Morphstrike.Content;

/// <summary>
/// The music: one loop for the menus and one per city, four bars of four beats each, played by a
/// small band made in code (pad, bass, plucked arpeggio, kick and hat). The loops are longer than the
/// effects, so each is synthesised once per process and every clip copies those samples.
/// </summary>
public static partial class AudioPresets
{
    public const string MenuMusic = "music-menu";
    public const string VelmoraMusic = "music-velmora";
    public const string QuorixanMusic = "music-quorixan";

    /// <summary>Every music preset: these play on the music bus.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = [MenuMusic, VelmoraMusic, QuorixanMusic];

    private static readonly Lazy<float[]> MenuSong = new(() => Song(new SongPlan(
        Beat: 0.625f, Roots: [57, 53, 48, 55], Minor: [true, false, false, false], Kicks: 0b0001_0001, Hats: 0b0100_0100,
        ArpGate: 0.5f, PadLevel: 0.5f, Brightness: 1.6f, Seed: 101)));

    private static readonly Lazy<float[]> VelmoraSong = new(() => Song(new SongPlan(
        Beat: 0.5f, Roots: [50, 55, 57, 50], Minor: [false, false, false, false], Kicks: 0b0101_0101, Hats: 0b1010_1010,
        ArpGate: 0.95f, PadLevel: 0.5f, Brightness: 1.2f, Seed: 103)));

    private static readonly Lazy<float[]> QuorixanSong = new(() => Song(new SongPlan(
        Beat: 0.6f, Roots: [45, 41, 43, 40], Minor: [true, false, false, true], Kicks: 0b0001_0101, Hats: 0b1110_1110,
        ArpGate: 0.35f, PadLevel: 0.6f, Brightness: 2.2f, Seed: 107)));

    private static AudioClip MakeMenuMusic() => new(MenuMusic, Sr, MenuSong.Value, isLoopable: true);

    private static AudioClip MakeVelmoraMusic() => new(VelmoraMusic, Sr, VelmoraSong.Value, isLoopable: true);

    private static AudioClip MakeQuorixanMusic() => new(QuorixanMusic, Sr, QuorixanSong.Value, isLoopable: true);

    /// <summary>
    /// How a loop goes: the beat in seconds; one chord root (a MIDI note) per bar and whether it is
    /// minor; which of the eight eighth-notes of a bar get a kick and a hat (bit 0 the first);
    /// how much of each sixteenth the arpeggio sounds; the pad's level; how dark the tones are
    /// (higher is darker).
    /// </summary>
    private readonly record struct SongPlan(
        float Beat, int[] Roots, bool[] Minor, int Kicks, int Hats, float ArpGate, float PadLevel, float Brightness, int Seed);

    private static float[] Song(SongPlan plan)
    {
        const int BeatsPerBar = 4;
        var bars = plan.Roots.Length;
        var loopFrames = Frames(plan.Beat * BeatsPerBar * bars);
        var fadeFrames = Frames(plan.Beat);
        var rendered = new float[loopFrames + fadeFrames];
        var pad = new[] { new Oscillator(Sr), new Oscillator(Sr, 0.3), new Oscillator(Sr, 0.6) };
        var bass = new Oscillator(Sr);
        var arp = new Oscillator(Sr);
        var kick = new Oscillator(Sr);
        var noise = new NoiseSource((uint)plan.Seed);
        var hatFilter = new StateVariableFilter(Sr, 7000f);
        var padFilter = new StateVariableFilter(Sr, 1200f / plan.Brightness);
        var eighth = plan.Beat / 2f;
        var sixteenth = plan.Beat / 4f;
        var arpSteps = new[] { 0, 1, 2, 3, 2, 1, 2, 3 };

        // The loop starts and ends in the middle of a sixteenth, between hits, where the level before
        // and after the seam is the same held sound rather than a downbeat against the bar's tail.
        var seamOffset = Frames(sixteenth * 1.7f);
        for (var i = 0; i < rendered.Length; i++)
        {
            var t = T(i);
            var loopT = T((i + seamOffset) % loopFrames);
            var bar = (int)(loopT / (plan.Beat * BeatsPerBar)) % bars;
            var inBar = loopT - (bar * plan.Beat * BeatsPerBar);
            var root = plan.Roots[bar];
            var third = plan.Minor[bar] ? 3 : 4;
            int[] chord = [root, root + third, root + 7, root + 12];

            // The pad swells in over each bar and holds the chord an octave up.
            var swell = 0.55f + (0.45f * Smooth(inBar / plan.Beat));
            var padSum = 0f;
            for (var v = 0; v < pad.Length; v++)
            {
                padSum += pad[v].Harmonics(Note(chord[v] + 12), 4, plan.Brightness);
            }

            padFilter.Process(padSum / pad.Length);
            var sample = padFilter.Low * swell * plan.PadLevel;

            // Bass: the root on every eighth, plucked.
            var eighthIndex = (int)(inBar / eighth);
            var sinceEighth = inBar - (eighthIndex * eighth);
            var bassEnv = Pluck(sinceEighth, eighth, 9f);
            sample += bass.Harmonics(Note(root - 12), 3, 1.8f) * bassEnv * 0.55f;

            // Arpeggio: the chord's notes on sixteenths, gated so a dark song leaves room.
            var sixteenthIndex = (int)(inBar / sixteenth);
            var sinceSixteenth = inBar - (sixteenthIndex * sixteenth);
            var arpEnv = Pluck(sinceSixteenth, sixteenth * plan.ArpGate, 14f);
            sample += arp.Harmonics(Note(chord[arpSteps[sixteenthIndex % arpSteps.Length]] + 24), 3, plan.Brightness) * arpEnv * 0.3f;

            // Kick and hat on the eighths their patterns mark.
            var bit = 1 << (eighthIndex % 8);
            if ((plan.Kicks & bit) != 0)
            {
                sample += kick.Sine(Glide(130f, 45f, sinceEighth / 0.12f)) * Pluck(sinceEighth, eighth, 14f) * 0.7f;
            }

            hatFilter.Process(noise.Next());
            if ((plan.Hats & bit) != 0)
            {
                sample += hatFilter.High * Pluck(sinceEighth, eighth, 60f) * 0.18f;
            }

            rendered[i] = SoftClip(sample * 1.2f) * MathF.Min(t / 0.01f, 1f);
        }

        var loop = SampleTools.MakeSeamless(rendered, loopFrames, fadeFrames, equalPower: true);
        SampleTools.Normalize(loop, 0.5f);
        return loop;
    }

    /// <summary>A note's level: a 3 ms attack, an exponential decay, and a 10 ms release to silence by the end of its length, so notes never click.</summary>
    private static float Pluck(float since, float length, float decay)
    {
        var attack = MathF.Min(since / 0.003f, 1f);
        var release = Math.Clamp((length - since) / 0.01f, 0f, 1f);
        return MathF.Exp(-since * decay) * attack * release;
    }

    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
