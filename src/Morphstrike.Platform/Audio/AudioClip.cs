using Morphstrike.Platform.Content;

namespace Morphstrike.Platform.Audio;

/// <summary>
/// A sound as mono float samples in -1..1, and an asset scenes refer to. Code makes clips from samples
/// (<see cref="SoundRecipes"/>, <see cref="FromWav"/>); scene data authors one by naming a recipe or
/// embedding WAV data, and the samples are made on first use of them (not before: the scene reader
/// names the asset before it fills the fields). A clip never changes once it has
/// samples, so every source and voice can share it and a device may cache what it uploads per clip.
/// </summary>
public sealed class AudioClip : Asset
{
    /// <summary>Authored: the registered sound recipe this clip is made from (see <see cref="SoundRecipes"/>).</summary>
    public string preset = "";

    /// <summary>Authored: a WAV file in base64, for sounds that travel inside a scene document or pack.</summary>
    public string wavData = "";

    /// <summary>Authored for WAV data: the sound is made to repeat seamlessly. Presets know their own.</summary>
    public bool loopable;

    /// <summary>The rate a clip that failed to load reports, so nothing divides by zero.</summary>
    private const int SilentSampleRate = 22050;

    private readonly object _gate = new();
    private float[]? _samples;
    private int _sampleRate;
    private bool _isLoopable;
    private string? _loadError;
    private int _errorReported;

    /// <summary>For scene data: the fields are filled after construction and read on first use.</summary>
    public AudioClip()
    {
    }

    /// <summary>Copies <paramref name="samples"/>, so later changes by the caller cannot reach a playing voice.</summary>
    public AudioClip(string name, int sampleRate, ReadOnlySpan<float> samples, bool isLoopable = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip needs a positive sample rate.");
        }

        this.name = name;
        loopable = isLoopable;
        _sampleRate = sampleRate;
        _isLoopable = isLoopable;
        _samples = samples.ToArray();
    }

    public int SampleRate => Resolve()._sampleRate;

    /// <summary>True when the end joins the start without a jump, so the clip can repeat seamlessly.</summary>
    public bool IsLoopable => Resolve()._isLoopable;

    public ReadOnlySpan<float> Samples => Resolve()._samples;

    public int FrameCount => Samples.Length;

    public double LengthSeconds => (double)FrameCount / SampleRate;

    /// <summary>Why authored data gave no sound (the clip is then silent and empty), or null.</summary>
    public string? LoadError
    {
        get
        {
            Resolve();
            return _loadError;
        }
    }

    /// <summary>A clip from WAV file bytes that keeps them, so a scene written with it embeds the sound.</summary>
    /// <exception cref="InvalidDataException">The bytes are not WAV data this game reads.</exception>
    public static AudioClip FromWav(string name, byte[] wav, bool isLoopable = false)
    {
        ArgumentNullException.ThrowIfNull(wav);
        var decoded = WavFile.Read(name, wav, isLoopable);
        decoded.wavData = Convert.ToBase64String(wav);
        return decoded;
    }

    /// <summary>Makes the samples now (synthesised or read from the WAV data), so the first play makes nothing.</summary>
    public void Prepare() => Resolve();

    /// <summary>True for the first caller only: a broken clip is logged once, however many sources play it.</summary>
    internal bool TakeErrorReport() => Interlocked.Exchange(ref _errorReported, 1) == 0;

    private AudioClip Resolve()
    {
        if (Volatile.Read(ref _samples) is not null)
        {
            return this;
        }

        // The scene reader fills the fields on its own thread; the first player makes the samples.
        lock (_gate)
        {
            if (_samples is null)
            {
                Make();
            }
        }

        return this;
    }

    private void Make()
    {
        AudioClip? made = null;
        if (preset.Length > 0)
        {
            made = SoundRecipes.Synthesised(preset);
            if (made is null)
            {
                _loadError = $"unknown preset '{preset}'";
            }
        }
        else if (wavData.Length > 0)
        {
            var bytes = new byte[(int)Math.Min(Array.MaxLength, (long)wavData.Length * 3 / 4)];
            if (!Convert.TryFromBase64String(wavData, bytes, out var length))
            {
                _loadError = "its WAV data is not valid base64";
            }
            else
            {
                try
                {
                    made = WavFile.Read(name, bytes.AsSpan(0, length), loopable);
                }
                catch (InvalidDataException error)
                {
                    _loadError = error.Message;
                }
            }
        }
        else
        {
            _loadError = "it has neither a preset nor WAV data";
        }

        _sampleRate = made?._sampleRate ?? SilentSampleRate;
        _isLoopable = made?._isLoopable ?? false;
        Volatile.Write(ref _samples, made?._samples ?? []);
    }
}
