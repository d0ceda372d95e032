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

    internal static readonly SongPlan MenuPlan = new(
        Beat: 0.625f, Roots: [57, 53, 48, 55], Minor: [true, false, false, false], Kicks: 0b0001_0001, Hats: 0b0100_0100,
        ArpGate: 0.5f, PadLevel: 0.5f, Brightness: 1.6f, Seed: 101);

    private static readonly Lazy<float[]> MenuSong = new(() => Song(MenuPlan));

    internal static readonly SongPlan VelmoraPlan = new(
        Beat: 0.5f, Roots: [50, 55, 57, 50], Minor: [false, false, false, false], Kicks: 0b0101_0101, Hats: 0b1010_1010,
        ArpGate: 0.95f, PadLevel: 0.5f, Brightness: 1.2f, Seed: 103);

    private static readonly Lazy<float[]> VelmoraSong = new(() => Song(VelmoraPlan));

    internal static readonly SongPlan QuorixanPlan = new(
        Beat: 0.6f, Roots: [45, 41, 43, 40], Minor: [true, false, false, true], Kicks: 0b0001_0101, Hats: 0b1110_1110,
        ArpGate: 0.35f, PadLevel: 0.6f, Brightness: 2.2f, Seed: 107);

    private static readonly Lazy<float[]> QuorixanSong = new(() => Song(QuorixanPlan));

    private static AudioClip MakeMenuMusic() => new(MenuMusic, Sr, MenuSong.Value, isLoopable: true);

    private static AudioClip MakeVelmoraMusic() => new(VelmoraMusic, Sr, VelmoraSong.Value, isLoopable: true);

    private static AudioClip MakeQuorixanMusic() => new(QuorixanMusic, Sr, QuorixanSong.Value, isLoopable: true);

    /// <summary>
    /// How a loop goes: the beat in seconds; one chord root (a MIDI note) per bar and whether it is
    /// minor; which of the eight eighth-notes of a bar get a kick and a hat (bit 0 the first);
    /// how much of each sixteenth the arpeggio sounds; the pad's level; how dark the tones are
    /// (higher is darker).
    /// </summary>
    internal readonly record struct SongPlan(
        float Beat, int[] Roots, bool[] Minor, int Kicks, int Hats, float ArpGate, float PadLevel, float Brightness, int Seed);

    private static float[] Song(SongPlan plan) => Song(plan, sideBySide: true);

    /// <summary>
    /// Renders a loop. Each instrument keeps its own oscillator and filter state from sample to
    /// sample and depends on no other, so each plays its part into its own track (side by side on
    /// workers, or one after the other), and the tracks are then mixed sample by sample in a fixed
    /// order: the samples are the same either way, bit for bit.
    /// </summary>
    internal static float[] Song(SongPlan plan, bool sideBySide)
    {
        var timing = new SongTiming(plan);
        var frames = timing.LoopFrames + Frames(plan.Beat);
        var notes = new float[128];
        for (var m = 0; m < notes.Length; m++)
        {
            notes[m] = Note(m);
        }

        var padVoices = new float[3][];
        var bassTrack = new float[frames];
        var arpTrack = new float[frames];
        var kickTrack = new float[frames];
        var hatTrack = new float[frames];
        var parts = new List<Action>
        {
            () => PlayBass(timing, notes, bassTrack),
            () => PlayArp(timing, notes, arpTrack),
            () => PlayKick(timing, kickTrack),
            () => PlayHat(timing, hatTrack),
        };
        double[] padPhases = [0, 0.3, 0.6];
        for (var v = 0; v < padVoices.Length; v++)
        {
            var voice = v;
            padVoices[voice] = new float[frames];
            parts.Add(() => PlayPadVoice(timing, notes, voice, padPhases[voice], padVoices[voice]));
        }

        if (sideBySide)
        {
            Parallel.Invoke(parts.ToArray());
        }
        else
        {
            foreach (var part in parts)
            {
                part();
            }
        }

        var rendered = new float[frames];
        var padFilter = new StateVariableFilter(Sr, 1200f / plan.Brightness);
        for (var i = 0; i < rendered.Length; i++)
        {
            var t = T(i);
            var at = timing.At(i);
            var padSum = 0f;
            for (var v = 0; v < padVoices.Length; v++)
            {
                padSum += padVoices[v][i];
            }

            // The pad swells in over each bar.
            padFilter.Process(padSum / padVoices.Length);
            var sample = padFilter.Low * at.Swell * plan.PadLevel;
            sample += bassTrack[i];
            sample += arpTrack[i];
            var bit = 1 << (at.EighthIndex % 8);
            if ((plan.Kicks & bit) != 0)
            {
                sample += kickTrack[i];
            }

            if ((plan.Hats & bit) != 0)
            {
                sample += hatTrack[i];
            }

            rendered[i] = SoftClip(sample * 1.2f) * MathF.Min(t / 0.01f, 1f);
        }

        var loop = SampleTools.MakeSeamless(rendered, timing.LoopFrames, Frames(plan.Beat), equalPower: true);
        SampleTools.Normalize(loop, 0.5f);
        return loop;
    }

    /// <summary>One of the pad's three voices: the chord's note of that voice an octave up, every sample.</summary>
    private static void PlayPadVoice(SongTiming timing, float[] notes, int voice, double startPhase, float[] track)
    {
        var osc = new Oscillator(Sr, startPhase);
        for (var i = 0; i < track.Length; i++)
        {
            var at = timing.At(i);
            track[i] = osc.Harmonics(notes[timing.ChordNote(at.Bar, voice) + 12], 4, timing.Plan.Brightness);
        }
    }

    /// <summary>Bass: the root on every eighth, plucked.</summary>
    private static void PlayBass(SongTiming timing, float[] notes, float[] track)
    {
        var osc = new Oscillator(Sr);
        for (var i = 0; i < track.Length; i++)
        {
            var at = timing.At(i);
            var bassEnv = Pluck(at.SinceEighth, timing.Eighth, 9f);
            track[i] = osc.Harmonics(notes[timing.Plan.Roots[at.Bar] - 12], 3, 1.8f) * bassEnv * 0.55f;
        }
    }

    /// <summary>Arpeggio: the chord's notes on sixteenths, gated so a dark song leaves room.</summary>
    private static void PlayArp(SongTiming timing, float[] notes, float[] track)
    {
        ReadOnlySpan<int> arpSteps = [0, 1, 2, 3, 2, 1, 2, 3];
        var osc = new Oscillator(Sr);
        var sixteenth = timing.Sixteenth;
        for (var i = 0; i < track.Length; i++)
        {
            var at = timing.At(i);
            var sixteenthIndex = (int)(at.InBar / sixteenth);
            var sinceSixteenth = at.InBar - (sixteenthIndex * sixteenth);
            var arpEnv = Pluck(sinceSixteenth, sixteenth * timing.Plan.ArpGate, 14f);
            var note = timing.ChordNote(at.Bar, arpSteps[sixteenthIndex % arpSteps.Length]) + 24;
            track[i] = osc.Harmonics(notes[note], 3, timing.Plan.Brightness) * arpEnv * 0.3f;
        }
    }

    /// <summary>Kick on the eighths its pattern marks; its oscillator runs only while it sounds.</summary>
    private static void PlayKick(SongTiming timing, float[] track)
    {
        var osc = new Oscillator(Sr);
        for (var i = 0; i < track.Length; i++)
        {
            var at = timing.At(i);
            if ((timing.Plan.Kicks & (1 << (at.EighthIndex % 8))) != 0)
            {
                track[i] = osc.Sine(Glide(130f, 45f, at.SinceEighth / 0.12f)) * Pluck(at.SinceEighth, timing.Eighth, 14f) * 0.7f;
            }
        }
    }

    /// <summary>Hat on the eighths its pattern marks: filtered noise that runs every sample.</summary>
    private static void PlayHat(SongTiming timing, float[] track)
    {
        var noise = new NoiseSource((uint)timing.Plan.Seed);
        var hatFilter = new StateVariableFilter(Sr, 7000f);
        for (var i = 0; i < track.Length; i++)
        {
            var at = timing.At(i);
            hatFilter.Process(noise.Next());
            if ((timing.Plan.Hats & (1 << (at.EighthIndex % 8))) != 0)
            {
                track[i] = hatFilter.High * Pluck(at.SinceEighth, timing.Eighth, 60f) * 0.18f;
            }
        }
    }

    /// <summary>Where a sample falls in the loop: its bar, its time in the bar and its eighth.</summary>
    private readonly record struct SongPlace(int Bar, float InBar, int EighthIndex, float SinceEighth, float Swell);

    private sealed class SongTiming
    {
        private const int BeatsPerBar = 4;
        private readonly int _seamOffset;

        public SongTiming(SongPlan plan)
        {
            Plan = plan;
            LoopFrames = Frames(plan.Beat * BeatsPerBar * plan.Roots.Length);
            Eighth = plan.Beat / 2f;
            Sixteenth = plan.Beat / 4f;

            // The loop starts and ends in the middle of a sixteenth, between hits, where the level before
            // and after the seam is the same held sound rather than a downbeat against the bar's tail.
            _seamOffset = Frames(Sixteenth * 1.7f);
        }

        public SongPlan Plan { get; }

        public int LoopFrames { get; }

        public float Eighth { get; }

        public float Sixteenth { get; }

        public SongPlace At(int frame)
        {
            var loopT = T((frame + _seamOffset) % LoopFrames);
            var bar = (int)(loopT / (Plan.Beat * BeatsPerBar)) % Plan.Roots.Length;
            var inBar = loopT - (bar * Plan.Beat * BeatsPerBar);
            var eighthIndex = (int)(inBar / Eighth);
            var sinceEighth = inBar - (eighthIndex * Eighth);
            var swell = 0.55f + (0.45f * Smooth(inBar / Plan.Beat));
            return new SongPlace(bar, inBar, eighthIndex, sinceEighth, swell);
        }

        /// <summary>The bar's chord, root, third (minor or major), fifth and octave: note <paramref name="index"/> of it.</summary>
        public int ChordNote(int bar, int index)
        {
            var root = Plan.Roots[bar];
            return index switch
            {
                0 => root,
                1 => root + (Plan.Minor[bar] ? 3 : 4),
                2 => root + 7,
                _ => root + 12,
            };
        }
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
