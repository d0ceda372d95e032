using System.Buffers.Binary;
using Morphstrike.Platform.Audio;

namespace Morphstrike.Platform.Tests.Audio;

public sealed class SampleCacheTests : IDisposable
{
    private const string Build = "build-a";
    private readonly string _folder = Directory.CreateTempSubdirectory("morphstrike-samples-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A second of a tone, with a negative zero and the loudest values, so every bit pattern must come back.</summary>
    private static AudioClip Tone(string name = "tone", bool loopable = true)
    {
        var samples = new float[SampleCache.MinFrames + 5];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 0.05f) * 0.8f;
        }

        (samples[0], samples[1], samples[2]) = (-0f, 1f, -1f);
        return new AudioClip(name, 22050, samples, loopable);
    }

    private static void AssertSameSound(AudioClip expected, AudioClip actual)
    {
        Assert.Equal((expected.name, expected.SampleRate, expected.IsLoopable, expected.FrameCount), (actual.name, actual.SampleRate, actual.IsLoopable, actual.FrameCount));
        var a = expected.Samples;
        var b = actual.Samples;
        for (var i = 0; i < a.Length; i++)
        {
            Assert.True(BitConverter.SingleToInt32Bits(a[i]) == BitConverter.SingleToInt32Bits(b[i]), $"sample {i}: {a[i]} vs {b[i]}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kept_sound_reads_back_bit_for_bit(bool loopable)
    {
        var cache = new SampleCache(_folder, Build);
        var clip = Tone(loopable: loopable);

        Assert.True(cache.Write("tone", clip));
        var back = cache.TryRead("tone");

        Assert.NotNull(back);
        AssertSameSound(clip, back);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    /// <summary>Ways a file can be other than a whole one of this build for this name, each of which must be passed over.</summary>
    public static TheoryData<string> Damage => new()
    {
        "empty", "header cut short", "samples cut short", "bytes added", "another mark", "another format",
        "a sample changed", "frame count changed", "no sample rate", "loop flag not 0 or 1", "another sound's file",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_passed_over(string damage)
    {
        var cache = new SampleCache(_folder, Build);
        var good = cache.Encode("tone", 22050, true, Tone().Samples);
        var header = good.Length - (Tone().FrameCount * 4);
        var bytes = damage switch
        {
            "empty" => [],
            "header cut short" => good[..(header - 1)],
            "samples cut short" => good[..^4],
            "bytes added" => [.. good, 0, 0, 0, 0],
            "another mark" => With(good, 0, (byte)'X'),
            "another format" => WithInt(good, 8, SampleCache.FormatVersion + 1),
            "a sample changed" => With(good, header + 40, (byte)(good[header + 40] ^ 1)),
            "frame count changed" => WithInt(good, 49, Tone().FrameCount - 1),
            "no sample rate" => WithInt(good, 44, 0),
            "loop flag not 0 or 1" => With(good, 48, 2),
            "another sound's file" => cache.Encode("other", 22050, true, Tone().Samples),
            _ => throw new ArgumentException(damage),
        };
        Assert.NotNull(cache.Decode(good, "tone"));

        File.WriteAllBytes(cache.PathFor("tone"), bytes);

        Assert.Null(cache.TryRead("tone"));
    }

    [Fact]
    public void Another_build_never_takes_a_kept_sound_nor_does_a_missing_file_count()
    {
        var ours = new SampleCache(_folder, Build);
        var theirs = new SampleCache(_folder, "build-b");
        Assert.Null(ours.TryRead("tone"));

        Assert.True(theirs.Write("tone", Tone()));
        File.Copy(theirs.PathFor("tone"), ours.PathFor("tone"), overwrite: true);

        Assert.Null(ours.TryRead("tone"));
        Assert.NotNull(theirs.TryRead("tone"));
    }

    [Fact]
    public void Names_that_a_file_name_spells_alike_keep_files_apart_and_short_sounds_are_not_kept()
    {
        var cache = new SampleCache(_folder, Build);
        Assert.NotEqual(cache.PathFor("a/b"), cache.PathFor("a_b"));
        Assert.Equal(_folder, Path.GetDirectoryName(cache.PathFor("../../up")));

        Assert.False(cache.Write("click", new AudioClip("click", 22050, new float[SampleCache.MinFrames - 1])));
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public async Task A_recipe_is_made_once_kept_and_read_back_by_the_next_run_of_the_same_build()
    {
        var made = 0;
        var name = $"cache-test-{Guid.NewGuid():N}";
        SoundRecipes.Register(name, () =>
        {
            made++;
            return Tone(name);
        });
        var cache = new SampleCache(_folder, Build);

        var (first, kept) = SoundRecipes.Make(name, cache);
        Assert.True(await kept);
        var (second, keptAgain) = SoundRecipes.Make(name, cache);
        var (other, keptByOther) = SoundRecipes.Make(name, new SampleCache(_folder, "build-b"));

        Assert.False(await keptAgain);
        Assert.True(await keptByOther);
        Assert.Equal(2, made);
        AssertSameSound(first!, second!);
        AssertSameSound(first!, other!);
        Assert.Equal(name, second!.preset);
    }

    private static byte[] With(byte[] bytes, int at, byte value)
    {
        var copy = bytes.ToArray();
        copy[at] = value;
        return copy;
    }

    private static byte[] WithInt(byte[] bytes, int at, int value)
    {
        var copy = bytes.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }
}
