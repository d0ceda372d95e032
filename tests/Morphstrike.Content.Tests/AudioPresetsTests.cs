/*
 * Checks the synthesised sound presets by building clips through AudioPresets and measuring their
 * samples with the Signal helpers; nothing is played. The Loops array splits the names in two: its
 * entries must repeat without a seam, and whatever else AudioPresets.Names holds must start and
 * end in silence. A new preset therefore joins the shared checks as a one-shot by itself, while a
 * new loop also has to be listed in Loops. Further tests compare the two ways of rendering a song,
 * and follow presets into an asset library, an authored clip and a WAV file.
 */
using Morphstrike.Content;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;

namespace Morphstrike.Content.Tests;

public class AudioPresetsTests
{
    private const int Sr = AudioPresets.SampleRate;

    private static readonly string[] Loops =
        [AudioPresets.EngineLoop, AudioPresets.SwimLoop, AudioPresets.Jet, AudioPresets.MenuMusic, AudioPresets.VelmoraMusic, AudioPresets.QuorixanMusic];

    public static TheoryData<string> AllNames => new(AudioPresets.Names);

    /// <summary>
    /// Except is a set difference, so a loop that is missing from Loops lands here and fails the
    /// one-shot test on IsLoopable.
    /// </summary>
    public static TheoryData<string> OneShotNames => new(AudioPresets.Names.Except(Loops));

    public static TheoryData<string> LoopNames => new(Loops);

    /// <summary>
    /// These keys are matched to plans by the switch in the test below, whose default arm is
    /// Quorixan. A key added here without its own arm would only test the Quorixan plan again.
    /// </summary>
    public static TheoryData<string> SongPlanNames => new(["menu", "velmora", "quorixan"]);

    [Theory]
    [MemberData(nameof(SongPlanNames))]
    public void A_song_played_part_by_part_side_by_side_is_the_song_played_one_part_after_another(string which)
    {
        var plan = which switch
        {
            "menu" => AudioPresets.MenuPlan,
            "velmora" => AudioPresets.VelmoraPlan,
            _ => AudioPresets.QuorixanPlan,
        };

        var alone = AudioPresets.Song(plan, sideBySide: false);
        var together = AudioPresets.Song(plan, sideBySide: true);

        // Equal lengths are settled first, because the loop below indexes both arrays by the
        // length of the first.
        Assert.Equal(alone.Length, together.Length);
        // Two silent buffers would also match sample for sample, so at least one sample must be
        // non-zero.
        Assert.Contains(alone, s => s != 0f);
        for (var i = 0; i < alone.Length; i++)
        {
            // Bit for bit: the same samples, not merely close ones.
            Assert.True(BitConverter.SingleToInt32Bits(alone[i]) == BitConverter.SingleToInt32Bits(together[i]), $"sample {i}: {alone[i]} vs {together[i]}");
        }
    }

    [Fact]
    public void Every_sound_the_game_needs_has_a_preset()
    {
        string[] expected =
        [
            "click", "typewriter-tick", "gunfire", "missile-launch", "explosion", "engine-loop", "swim-loop", "jet",
            "splash", "foot-step", "shoe-step", "punch", "kick", "stomp", "scream", "death", "transformation", "win-jingle",
            "lose-jingle", "coin", "upgrade", "refused", "music-menu", "music-velmora", "music-quorixan",
        ];

        // Sorting both sides makes the order irrelevant, while a missing, extra or repeated name
        // still fails the element by element comparison.
        Assert.Equal(expected.Order(), AudioPresets.Names.Order());
    }

    [Theory]
    [InlineData("click", 0.02, 0.1)]
    [InlineData("typewriter-tick", 0.01, 0.05)]
    [InlineData("gunfire", 0.15, 0.5)]
    [InlineData("missile-launch", 0.8, 2.0)]
    [InlineData("explosion", 1.2, 3.0)]
    [InlineData("engine-loop", 0.5, 3.0)]
    [InlineData("swim-loop", 0.5, 3.0)]
    [InlineData("jet", 0.5, 3.0)]
    [InlineData("splash", 0.4, 1.2)]
    [InlineData("foot-step", 0.08, 0.3)]
    [InlineData("shoe-step", 0.08, 0.3)]
    [InlineData("punch", 0.1, 0.4)]
    [InlineData("kick", 0.1, 0.45)]
    [InlineData("stomp", 0.3, 0.9)]
    [InlineData("scream", 0.5, 1.5)]
    [InlineData("death", 0.6, 2.0)]
    [InlineData("transformation", 0.8, 2.0)]
    [InlineData("win-jingle", 1.0, 2.5)]
    [InlineData("lose-jingle", 1.0, 2.5)]
    [InlineData("coin", 0.2, 0.6)]
    [InlineData("upgrade", 0.3, 1.0)]
    [InlineData("refused", 0.2, 0.6)]
    [InlineData("music-menu", 6.0, 12.0)]
    [InlineData("music-velmora", 6.0, 12.0)]
    [InlineData("music-quorixan", 6.0, 12.0)]
    public void Duration_suits_the_sound(string name, double min, double max)
    {
        // The bounds are seconds, both inclusive. The rows above are written by hand, so a new
        // preset has no duration check until it gets a row.
        var clip = AudioPresets.Create(name);

        Assert.Equal(name, clip.name);
        Assert.Equal(name, clip.preset);
        Assert.Equal(Sr, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, min, max);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Peak_is_clearly_audible_and_below_clipping(string name)
    {
        var samples = AudioPresets.Create(name).Samples;

        // Finiteness is checked on its own because NaN compares false with every number, so a
        // search for the largest sample can pass over it.
        Assert.True(samples.ToArray().All(float.IsFinite));
        Assert.InRange(Signal.Peak(samples), 0.15f, 0.9f);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Synthesis_is_deterministic(string name)
    {
        // The clip is made twice in one process, so noise whose random state carried over from one
        // call to the next would show as differing samples.
        Assert.Equal(AudioPresets.Create(name).Samples.ToArray(), AudioPresets.Create(name).Samples.ToArray());
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void One_shot_rises_from_silence_and_releases_to_silence(string name)
    {
        var clip = AudioPresets.Create(name);
        var samples = clip.Samples;
        var peak = Signal.Peak(samples);
        // Samples per millisecond, by whole-number division: a rate of 44100 would give 44, and ms
        // / 2 would then be 22 samples.
        var ms = Sr / 1000;

        Assert.False(clip.IsLoopable);

        // Attack: no jump straight to full level in the first half millisecond.
        Assert.Equal(0f, samples[0]);
        // The limit is relative to the clip's own peak, so quiet and loud presets are held to the
        // same shape: with a peak of 0.6 the first half millisecond must stay under 0.21.
        Assert.True(Signal.Peak(samples[..(ms / 2)]) < 0.35f * peak, "attack starts with a click");

        // Release: the tail has died away, and the last samples land on zero.
        var loudest = Signal.MaxWindowRms(samples, 10 * ms);
        // Both sides are RMS levels over 10 ms, so like is compared with like: if the loudest
        // window measures 0.3, the last one must stay under 0.024.
        Assert.True(Signal.Rms(samples[^(10 * ms)..]) < 0.08f * loudest, "the sound is cut off instead of released");
        // This limit is absolute, unlike the two above, since a jump from the last sample to
        // silence is heard for its own size.
        Assert.True(Signal.Peak(samples[^(ms / 2)..]) < 0.01f, "the last samples end on a click");
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loop_end_joins_its_start_without_a_jump(string name)
    {
        var clip = AudioPresets.Create(name);
        var samples = clip.Samples;
        // A twentieth of a second, long enough to compare levels at both ends rather than single
        // samples.
        var window = Sr / 20;

        Assert.True(clip.IsLoopable);

        // The step across the seam is no bigger than an ordinary step inside the clip...
        var seam = MathF.Abs(samples[0] - samples[^1]);
        // The mean step is the yardstick because a bright or loud clip moves further from sample
        // to sample than a soft one. The factor 3 leaves room for steps that are larger than
        // average.
        Assert.True(seam <= 3f * Signal.MeanStep(samples), $"seam step {seam} against mean step {Signal.MeanStep(samples)}");

        // ...and the level does not jump either.
        var head = Signal.Rms(samples[..window]);
        var tail = Signal.Rms(samples[^window..]);
        // The ratio bounds the level change in both directions: with a head level of 0.2 the tail
        // must lie between about 0.143 and 0.286.
        Assert.InRange(head / tail, 0.7f, 1.4f);
    }

    [Fact]
    public void Explosion_is_deeper_than_gunfire()
    {
        // Gunfire must exceed the explosion by more than half again: if the explosion scores 0.1,
        // gunfire has to score above 0.15.
        Assert.True(Signal.Brightness(AudioPresets.Create(AudioPresets.Explosion).Samples) * 1.5f
            < Signal.Brightness(AudioPresets.Create(AudioPresets.Gunfire).Samples));
    }

    [Theory]
    [InlineData("transformation", 0.05, 0.25, 0.8, 1.0, true)]
    [InlineData("win-jingle", 0.02, 0.1, 0.26, 0.34, true)]
    [InlineData("lose-jingle", 0.05, 0.25, 1.3, 1.6, false)]
    public void Pitch_moves_the_way_the_sound_tells_its_story(string name, float earlyFrom, float earlyTo, float lateFrom, float lateTo, bool rises)
    {
        // Pitch is measured in two stretches of the clip, given in seconds by the row, and only
        // their relation is tested, not the notes themselves.
        var samples = AudioPresets.Create(name).Samples;
        var early = Signal.Pitch(Signal.Seconds(samples, Sr, earlyFrom, earlyTo), Sr);
        var late = Signal.Pitch(Signal.Seconds(samples, Sr, lateFrom, lateTo), Sr);

        // Both pitches must be positive before they are compared; otherwise a late pitch of 0
        // would count as a fall.
        Assert.True(early > 0 && late > 0, $"no pitch found ({early}, {late})");
        // A rise must be more than 30 percent, a fall must end below the early pitch divided by
        // 1.1. Starting from 440 Hz that means above 572 Hz or below 400 Hz.
        Assert.True(rises ? late > early * 1.3f : late < early / 1.1f, $"pitch went from {early} Hz to {late} Hz");
    }

    [Fact]
    public void Unknown_name_is_refused_with_the_known_names()
    {
        // An unknown name is refused in two ways: Create throws, naming both the bad name and
        // known ones, while TryCreate returns false and leaves the clip null.
        var error = Assert.Throws<ArgumentException>(() => AudioPresets.Create("kazoo"));

        Assert.Contains("kazoo", error.Message, StringComparison.Ordinal);
        Assert.Contains("explosion", error.Message, StringComparison.Ordinal);
        Assert.False(AudioPresets.TryCreate("kazoo", out var clip));
        Assert.Null(clip);
    }

    [Fact]
    public void Every_preset_becomes_a_built_in_asset_under_its_name_made_on_first_use()
    {
        var library = new AssetLibrary();

        AudioPresets.AddTo(library);

        // Together with the lookup of each name below, the equal count shows that the library
        // holds nothing besides the presets.
        Assert.Equal(AudioPresets.Names.Count, library.Count);
        Assert.All(AudioPresets.Names, name => Assert.Equal(name, library.Get<AudioClip>(name)?.preset));

        // Made on first use, they sound as the preset made directly.
        Assert.All(AudioPresets.Names, name =>
        {
            var asset = library.Get<AudioClip>(name)!;
            var made = AudioPresets.Create(name);
            Assert.Null(asset.LoadError);
            Assert.Equal(made.IsLoopable, asset.IsLoopable);
            Assert.Equal(made.SampleRate, asset.SampleRate);
            Assert.Equal(made.Samples.ToArray(), asset.Samples.ToArray());
        });
    }

    [Fact]
    public void An_authored_clip_naming_a_preset_makes_the_preset_samples_on_first_use()
    {
        // Register comes first because the clips below carry only a preset name and no samples of
        // their own.
        AudioPresets.Register();
        var clip = new AudioClip { name = "boom", preset = AudioPresets.Explosion };

        Assert.Null(clip.LoadError);
        Assert.Equal(AudioPresets.Create(AudioPresets.Explosion).Samples.ToArray(), clip.Samples.ToArray());
        // The clip never sets IsLoopable itself, so the value has to come from the preset it
        // names.
        Assert.True(new AudioClip { preset = AudioPresets.Jet }.IsLoopable);
    }

    [Fact]
    public void Every_preset_renders_to_a_wav_file_that_reads_back()
    {
        // The GUID keeps test runs that overlap out of each other's folder. Nothing here creates
        // the folder, so the test relies on WavFile.Write to do it.
        var folder = Path.Combine(Path.GetTempPath(), "morphstrike-presets-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var name in AudioPresets.Names)
            {
                var clip = AudioPresets.Create(name);
                var path = Path.Combine(folder, name + ".wav");
                WavFile.Write(path, clip);

                var back = WavFile.Read(name, File.ReadAllBytes(path));
                Assert.Equal(clip.FrameCount, back.FrameCount);
                Assert.Equal(clip.SampleRate, back.SampleRate);
                for (var i = 0; i < clip.FrameCount; i++)
                {
                    // The tolerance, 0.0000625, allows for rounding when a sample is stored in the
                    // file, so this comparison is not bit for bit as the song test is.
                    Assert.Equal(clip.Samples[i], back.Samples[i], 1f / 16000f);
                }
            }

            Assert.Equal(AudioPresets.Names.Count, Directory.GetFiles(folder, "*.wav").Length);
        }
        finally
        {
            // If the first write fails before the folder exists, an unguarded delete would throw
            // as well and hide the real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
