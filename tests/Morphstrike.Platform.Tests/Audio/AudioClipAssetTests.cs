/*
 * Checks where an AudioClip gets its samples when it is authored as data: from a recipe named by
 * preset, or from base64 WAV bytes. Clips that can give neither must report a reason through
 * LoadError, hold no frames and stay silent when played. The static constructor registers the two
 * recipes the tests share, in a registry that is itself static, so their names carry a prefix of
 * their own. The last test sends both kinds of clip through a scene document and back.
 */
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Audio;

public class AudioClipAssetTests
{
    /// <summary>
    /// These values are exact in binary, so recipe samples can be compared without a tolerance.
    /// </summary>
    private static readonly float[] Ramp = [0f, 0.5f, -0.5f, 0.25f];

    static AudioClipAssetTests()
    {
        SoundRecipes.Register(Beep, () => new AudioClip(Beep, 8000, Ramp));
        SoundRecipes.Register(Hum, () => new AudioClip(Hum, 8000, Ramp, isLoopable: true));
    }

    private const string Beep = "clip-tests-beep";
    private const string Hum = "clip-tests-hum";

    [Fact]
    public void Authored_recipe_name_makes_the_recipe_samples_on_first_use()
    {
        var clip = new AudioClip { name = "boom", preset = Beep };

        Assert.Null(clip.LoadError);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(Ramp, clip.Samples.ToArray());
        Assert.False(clip.IsLoopable);
        // The loop flag comes from the recipe here, since this clip sets nothing but its preset.
        Assert.True(new AudioClip { preset = Hum }.IsLoopable);
    }

    [Fact]
    public void A_clip_made_from_a_recipe_carries_the_recipe_name()
    {
        Assert.True(SoundRecipes.TryCreate(Hum, out var clip));
        Assert.Equal(Hum, clip.preset);
        Assert.False(SoundRecipes.TryCreate("clip-tests-none", out _));
    }

    [Fact]
    public void Authored_wav_data_decodes_with_its_rate_and_loop_flag()
    {
        // The encoded clip is not loopable and its rate differs from the recipes' 8000, so below
        // the rate must come from the WAV data and the flag from the authored field.
        var wav = WavFile.Encode(new AudioClip("ramp", 11025, Ramp));
        var clip = new AudioClip { name = "ramp", wavData = Convert.ToBase64String(wav), loopable = true };

        Assert.Equal(11025, clip.SampleRate);
        Assert.True(clip.IsLoopable);
        Assert.Equal(Ramp.Length, clip.FrameCount);
        // Compared within a tolerance because encoding to WAV may round a sample.
        Assert.Equal(0.5f, clip.Samples[1], 1f / 30000f);
    }

    /// <summary>
    /// In order: a name no recipe has, text that cannot be decoded, bytes that decode but carry the
    /// wrong header, and nothing authored at all.
    /// </summary>
    public static TheoryData<string, string, string> BrokenClips => new()
    {
        { "kazoo", "", "unknown preset 'kazoo'" },
        { "", "not base64!", "not valid base64" },
        { "", Convert.ToBase64String("RIFF....AVI "u8.ToArray()), "not a RIFF/WAVE" },
        { "", "", "neither a preset nor WAV data" },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void Broken_authored_clip_is_silent_and_says_why(string preset, string wavData, string reason)
    {
        var clip = new AudioClip { name = "broken", preset = preset, wavData = wavData };

        Assert.Contains(reason, clip.LoadError, StringComparison.Ordinal);
        Assert.Equal(0, clip.FrameCount);
        // The rate stays above zero even for a broken clip, so a length worked out as frames over
        // rate does not divide by zero.
        Assert.True(clip.SampleRate > 0);
    }

    [Fact]
    public void Broken_clip_is_logged_once_and_never_plays()
    {
        var sim = new Simulation(64);
        var broken = new AudioClip { name = "broken", wavData = "%%%" };
        var template = new SceneObject("speaker");
        template.AddComponent<AudioSource>().clip = broken;
        var first = sim.Runtime.Spawn(template).GetComponent<AudioSource>()!;
        var second = sim.Runtime.Spawn(template).GetComponent<AudioSource>()!;

        first.Play();
        second.Play();
        first.PlayOneShot(broken);

        Assert.False(first.IsPlaying);
        Assert.False(second.IsPlaying);
        // Three attempts on two sources leave one line, so the report is made once for the clip
        // and not once for each source.
        Assert.Single(((RecordingLog)sim.Log).Lines, l => l.Message.Contains("cannot play clip 'broken'", StringComparison.Ordinal));
    }

    [Fact]
    public void Wav_bytes_kept_by_a_clip_survive_a_scene_written_and_read_back()
    {
        var library = new AssetLibrary();
        Assert.True(SoundRecipes.TryCreate(Beep, out var beep));
        library.Add(beep);
        var wavClip = AudioClip.FromWav("ramp", WavFile.Encode(new AudioClip("ramp", 8000, Ramp)));
        var speaker = new SceneObject("speaker");
        var source = speaker.AddComponent<AudioSource>();
        source.clip = library.Get<AudioClip>(Beep);
        source.loop = true;
        // 1.3 has no exact binary form, so this also checks that the number comes back from the
        // text as the same float.
        source.pitch = 1.3f;
        source.playWhenEnabled = true;
        var other = new SceneObject("other");
        other.AddComponent<AudioSource>().clip = wavClip;

        var json = SceneDocumentWriter.Write(new SceneDefinition("sounds", [speaker, other]), library);
        // The reader finds component types through this registry, so it is built from the assembly
        // that holds AudioSource.
        var registry = ComponentRegistry.FromAssemblies(typeof(AudioSource).Assembly);
        var read = new SceneDocumentReader(registry, library, _ => null).Read("sounds", json, null);

        var readSource = read.Roots[0].GetComponent<AudioSource>()!;
        // A clip the library knows is read back as the library's own object, whereas the WAV clip
        // below is rebuilt as a new one.
        Assert.Same(library.Get<AudioClip>(Beep), readSource.clip);
        Assert.True(readSource.loop);
        Assert.Equal(1.3f, readSource.pitch);
        Assert.True(readSource.playWhenEnabled);
        var readWav = read.Roots[1].GetComponent<AudioSource>()!.clip!;
        Assert.NotSame(wavClip, readWav);
        Assert.Null(readWav.LoadError);
        // Both sides were decoded from the same WAV bytes, so any rounding is equal and the match
        // can be exact.
        Assert.Equal(wavClip.Samples.ToArray(), readWav.Samples.ToArray());
    }
}
