/*
 * Checks a folder of synthesised sounds kept on disk between runs: a sound written by a build
 * comes back bit for bit, and a file that is damaged, from another build or made for another name
 * is read as null. The tests work in a temporary folder that Dispose deletes. Tone supplies the
 * sound, while With and WithInt spoil copies of an encoded file. Clearing of leftover temporary
 * files is tested against a fixed time and write times set by hand, and the last test reaches the
 * cache through SoundRecipes.Make.
 */
using System.Buffers.Binary;
using Morphstrike.Platform.Audio;

namespace Morphstrike.Platform.Tests.Audio;

public sealed class SampleCacheTests : IDisposable
{
    private const string Build = "build-a";
    /// <summary>
    /// Made anew for each test case, since xUnit creates a new instance every time; the checks for
    /// an empty folder depend on that.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("morphstrike-samples-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A second of a tone, with a negative zero and the loudest values, so every bit pattern must come back.</summary>
    private static AudioClip Tone(string name = "tone", bool loopable = true)
    {
        // Just above the minimum, because Write refuses anything with fewer than MinFrames frames.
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
        // Frame counts are compared first, so the loop below cannot run past the end of the second
        // clip.
        Assert.Equal((expected.name, expected.SampleRate, expected.IsLoopable, expected.FrameCount), (actual.name, actual.SampleRate, actual.IsLoopable, actual.FrameCount));
        var a = expected.Samples;
        var b = actual.Samples;
        for (var i = 0; i < a.Length; i++)
        {
            // Compares bit patterns because == treats -0 and 0 as equal and would miss a lost
            // sign.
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
        // A finished write leaves no temporary file behind.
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
        // Worked out from the end, as a sample takes 4 bytes and the rest is header. It marks
        // where the samples begin.
        var header = good.Length - (Tone().FrameCount * 4);
        // The cases poke fixed places: the mark at 0, the format at 8, the sample rate at 44, the
        // loop flag at 48 and the frame count at 49. They must follow any change of layout.
        // Cutting or adding 4 bytes keeps whole samples, so the length has to be checked against
        // the frame count; flipping one bit of a sample leaves header and length as they were.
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
        // The untouched bytes do decode, so a null below is due to the damage alone.
        Assert.NotNull(cache.Decode(good, "tone"));

        // Written straight to the path the cache reads for this name, without going through Write.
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
        // Puts a whole, undamaged file of the other build where this build looks, so it has to be
        // refused for what it contains and not for its file name.
        File.Copy(theirs.PathFor("tone"), ours.PathFor("tone"), overwrite: true);

        Assert.Null(ours.TryRead("tone"));
        Assert.NotNull(theirs.TryRead("tone"));
    }

    [Fact]
    public void Names_that_a_file_name_spells_alike_keep_files_apart_and_short_sounds_are_not_kept()
    {
        var cache = new SampleCache(_folder, Build);
        Assert.NotEqual(cache.PathFor("a/b"), cache.PathFor("a_b"));
        // A name with parent steps in it still ends up directly in the cache's folder.
        Assert.Equal(_folder, Path.GetDirectoryName(cache.PathFor("../../up")));

        // One frame short of the minimum: Write returns false and leaves nothing in the folder.
        Assert.False(cache.Write("click", new AudioClip("click", 22050, new float[SampleCache.MinFrames - 1])));
        Assert.Empty(Directory.GetFiles(_folder));
    }

    /// <summary>
    /// Handed to RemoveLeftovers as the current time, so ages do not depend on the machine's clock.
    /// </summary>
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Files in the cache's folder (name, minutes since last written) and whether clearing leftovers deletes them.</summary>
    public static TheoryData<string, double, bool> Leftovers => new()
    {
        { "music-loop.0a1b2c3d.samples.4211.1.tmp", 60 * 24, true },
        { "music-loop.0a1b2c3d.samples.4211.1.tmp", 11, true },
        { "Menu_Theme.ffffffff.samples.7.12.tmp", 60, true },

        // Maybe still being written by another run.
        { "music-loop.0a1b2c3d.samples.4211.1.tmp", 9, false },
        { "music-loop.0a1b2c3d.samples.4211.1.tmp", 0, false },

        // The clock was set back since: written "later" than now.
        { "music-loop.0a1b2c3d.samples.4211.1.tmp", -60, false },

        // Not named as the cache names its temporary files.
        { "music-loop.0a1b2c3d.samples", 60 * 24, false },
        { "music-loop.0A1B2C3D.samples.4211.1.tmp", 60 * 24, false },
        { "music-loop.0a1b2c3.samples.4211.1.tmp", 60 * 24, false },
        { "music-loop.0a1b2c3d.samples.tmp", 60 * 24, false },
        { "music-loop.0a1b2c3d.samples.4211.tmp", 60 * 24, false },
        { "music-loop.0a1b2c3d.samples.4211.1.tmp.bak", 60 * 24, false },
        { "music loop.0a1b2c3d.samples.4211.1.tmp", 60 * 24, false },
        { ".0a1b2c3d.samples.4211.1.tmp", 60 * 24, false },
        { "notes.tmp", 60 * 24, false },
        { "music-loop.0a1b2c3d.wav.4211.1.tmp", 60 * 24, false },
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void Clearing_leftovers_deletes_only_old_temporary_files_of_the_cache(string fileName, double minutesOld, bool goes)
    {
        var cache = new SampleCache(_folder, Build);
        var clip = Tone();
        Assert.True(cache.Write("tone", clip));
        var kept = cache.PathFor("tone");
        // Far older than any leftover in the table, to show that age alone does not get a kept
        // sound deleted.
        File.SetLastWriteTimeUtc(kept, Now.AddDays(-30));
        var path = Path.Combine(_folder, fileName);
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        // A negative age gives a time after Now: -60 means written an hour later. In the table 11
        // minutes is deleted and 9 is kept, so the limit lies between them.
        File.SetLastWriteTimeUtc(path, Now.AddMinutes(-minutesOld));

        Assert.Equal(goes ? 1 : 0, cache.RemoveLeftovers(Now));

        Assert.Equal(!goes, File.Exists(path));
        AssertSameSound(clip, cache.TryRead("tone")!);
    }

    [Fact]
    public void What_a_write_names_its_temporary_file_is_cleared_but_not_while_it_is_open_nor_a_folder_or_a_subfolders_file()
    {
        var cache = new SampleCache(_folder, Build);
        // The final path followed by two numbers and .tmp, the pattern that IsTemporaryName
        // accepts.
        var temp = cache.PathFor("tone") + ".4211.1.tmp";
        Assert.True(SampleCache.IsTemporaryName(Path.GetFileName(temp)));
        // A folder that bears a temporary file's name, with a file of such a name inside. Neither
        // may be deleted.
        var folderNamedSo = Directory.CreateDirectory(cache.PathFor("music") + ".9.9.tmp").FullName;
        var inside = Path.Combine(folderNamedSo, Path.GetFileName(temp));
        File.WriteAllBytes(temp, new byte[] { 1 });
        File.WriteAllBytes(inside, new byte[] { 1 });
        // Done after all the files exist, because creating a file inside the folder would renew
        // the folder's own time. At an hour old, none of the three is kept for being too recent.
        foreach (var p in new[] { temp, inside, folderNamedSo })
        {
            File.SetLastWriteTimeUtc(p, Now.AddHours(-1));
        }

        // Another run still writing it holds it open.
        using (new FileStream(temp, FileMode.Open, FileAccess.Write, FileShare.Read))
        {
            Assert.Equal(0, cache.RemoveLeftovers(Now));
            Assert.True(File.Exists(temp));
        }

        // The same call succeeds once the stream is closed, so it was the open handle that kept
        // the file. The count of 1 leaves out the folder and the file in it.
        Assert.Equal(1, cache.RemoveLeftovers(Now));
        Assert.False(File.Exists(temp));
        Assert.True(File.Exists(inside));
        Assert.True(Directory.Exists(folderNamedSo));

        // No folder yet: nothing to clear, and no folder made.
        var none = new SampleCache(Path.Combine(_folder, "not-yet"), Build);
        // A missing folder counts as nothing to delete and raises no error.
        Assert.Equal(0, none.RemoveLeftovers(Now));
        Assert.False(Directory.Exists(none.Folder));
    }

    [Fact]
    public async Task A_recipe_is_made_once_kept_and_read_back_by_the_next_run_of_the_same_build()
    {
        var made = 0;
        // Recipes are registered for the whole process, so a fresh name keeps this one apart from
        // those of other tests.
        var name = $"cache-test-{Guid.NewGuid():N}";
        SoundRecipes.Register(name, () =>
        {
            made++;
            return Tone(name);
        });
        var cache = new SampleCache(_folder, Build);

        var (first, kept) = SoundRecipes.Make(name, cache);
        // Waits until the file is written; otherwise the next Make might find nothing and run the
        // recipe again.
        Assert.True(await kept);
        var (second, keptAgain) = SoundRecipes.Make(name, cache);
        var (other, keptByOther) = SoundRecipes.Make(name, new SampleCache(_folder, "build-b"));

        // False because the second sound was read from the file, so there was nothing new to keep.
        Assert.False(await keptAgain);
        Assert.True(await keptByOther);
        // One run for the first build and one for build-b, which cannot use the first build's
        // file.
        Assert.Equal(2, made);
        AssertSameSound(first!, second!);
        AssertSameSound(first!, other!);
        // A clip read back from disk carries the recipe's name too, like one freshly made.
        Assert.Equal(name, second!.preset);
    }

    /// <summary>
    /// Changes a copy, so the good bytes stay whole for the check that they decode.
    /// </summary>
    private static byte[] With(byte[] bytes, int at, byte value)
    {
        var copy = bytes.ToArray();
        copy[at] = value;
        return copy;
    }

    /// <summary>
    /// Overwrites four bytes from the given place, lowest byte first.
    /// </summary>
    private static byte[] WithInt(byte[] bytes, int at, int value)
    {
        var copy = bytes.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }
}
