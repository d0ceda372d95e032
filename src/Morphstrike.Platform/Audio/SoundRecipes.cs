using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Morphstrike.Platform.Audio;

/// <summary>
/// Sounds made in code, by name. Whoever owns the sounds registers a recipe under each name; a clip that
/// names one in <see cref="AudioClip.preset"/> is synthesised from it on first use, so scene data saves
/// the name, not the samples. Recipes are shared by the whole process; registering a name again
/// replaces its recipe.
/// </summary>
public static class SoundRecipes
{
    private static readonly ConcurrentDictionary<string, Func<AudioClip>> Recipes = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, int> VoiceLimits = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip?>> Made = new(StringComparer.Ordinal);

    public static void Register(string name, Func<AudioClip> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        Recipes[name] = make;
        Made.TryRemove(name, out _);
    }

    /// <summary>At most this many voices of the named sound play at once; 0 or less lifts the limit.</summary>
    public static void SetVoiceLimit(string name, int voices)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        VoiceLimits[name] = voices;
    }

    /// <summary>The named sound's voice limit, 0 (none) for a sound without one or without a name.</summary>
    public static int VoiceLimitOf(string? name) =>
        !string.IsNullOrEmpty(name) && VoiceLimits.TryGetValue(name, out var voices) ? Math.Max(voices, 0) : 0;

    public static bool Contains(string name) => name is not null && Recipes.ContainsKey(name);

    /// <summary>
    /// The clip the named recipe makes, synthesised once per process and shared: every clip that names
    /// the preset plays these samples (synthesis is deterministic, so each would make the same), and a
    /// sound heard in every fight is made in the first only. Null when no recipe has the name.
    /// </summary>
    internal static AudioClip? Synthesised(string name) =>
        Recipes.ContainsKey(name) ? Made.GetOrAdd(name, static n => new Lazy<AudioClip?>(() => Make(n, Cache).Clip)).Value : null;

    /// <summary>
    /// Where long sounds are kept between runs (<see cref="SampleCache"/>), or null to make every
    /// sound anew; the host sets it once it knows the data folder. The samples are the same either way.
    /// </summary>
    public static SampleCache? Cache { get; set; }

    /// <summary>
    /// The sound from the cache when it holds this build's, otherwise made from its recipe and, when it
    /// is long, kept in the cache on a worker (<paramref name="cache"/> null: just made). Kept completes when the writing has.
    /// </summary>
    internal static (AudioClip? Clip, Task<bool> Kept) Make(string name, SampleCache? cache)
    {
        if (cache?.TryRead(name) is { } kept)
        {
            kept.preset = name;
            return (kept, Task.FromResult(false));
        }

        if (!TryCreate(name, out var clip))
        {
            return (null, Task.FromResult(false));
        }

        var writing = cache is not null && clip.FrameCount >= SampleCache.MinFrames
            ? Task.Run(() => cache.Write(name, clip))
            : Task.FromResult(false);
        return (clip, writing);
    }

    /// <summary>A fresh clip from the recipe of that name, with <see cref="AudioClip.preset"/> set to it; false when none is registered.</summary>
    public static bool TryCreate(string name, [NotNullWhen(true)] out AudioClip? clip)
    {
        clip = name is not null && Recipes.TryGetValue(name, out var make) ? make() : null;
        if (clip is null)
        {
            return false;
        }

        clip.preset = name!;
        return true;
    }
}
