namespace Morphstrike.Platform.Content.Packs;

/// <summary>
/// A pack file read before the runtime that loads it exists. A start straight into a pack's scene
/// begins reading the file (decompressing and checking its entries) as soon as it knows the scene, on
/// a worker, and reading the scene it opens as soon as it has a scene reader, while the window opens
/// and the game is composed; the pack's other scenes are read when they are first opened, as a
/// load's are. The load of the same file with the same limits that is handed it
/// (<see cref="ContentPackLoader.LoadAsync(string, PackPreread?)"/>) takes its result instead of
/// reading the file again: the same pack, or the same refusal, that the load's own read would give.
/// A preread no load takes costs only its worker's time.
/// </summary>
public sealed class PackPreread
{
    private readonly Task<PackReader.Unpacked> _unpacked;
    private readonly object _lock = new();
    private Task<ContentPack>? _work;
    private volatile float _progress;

    private PackPreread(string fullPath, PackLimits limits)
    {
        FilePath = fullPath;
        Limits = limits;
        _unpacked = Task.Run(() => PackReader.Unpack(fullPath, limits, p => _progress = p));
    }

    /// <summary>The full path of the file being read.</summary>
    public string FilePath { get; }

    public PackLimits Limits { get; }

    /// <summary>Whether a load has taken this read.</summary>
    public bool Taken { get; private set; }

    /// <summary>How far the read is, as a load's progress counts it (0 to 1).</summary>
    internal float Progress => _progress;

    /// <summary>Starts reading <paramref name="filePath"/> on a worker; its scenes wait for <see cref="ParseWith"/>.</summary>
    /// <exception cref="ArgumentException">The path is not usable.</exception>
    public static PackPreread Start(string filePath, PackLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        return new PackPreread(Path.GetFullPath(filePath), limits ?? PackLimits.Default);
    }

    /// <summary>
    /// The scene names a pack file's manifest lists, read now without the rest of the file (as
    /// <see cref="ContentPackLoader.ListedScenes"/> reads them), or null when the file is no readable pack.
    /// </summary>
    public static IReadOnlyList<string>? ListedScenes(string filePath, PackLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        return PackReader.SceneNamesOf(Path.GetFullPath(filePath), limits ?? PackLimits.Default);
    }

    /// <summary>
    /// Makes the pack with <paramref name="reader"/> once the file is read, on a worker, and reads the
    /// scenes named in <paramref name="readNow"/> (those the start opens) there too, so their opening
    /// finds them read; the pack's other scenes wait for their first opening. Only the first reader
    /// given is used: a load that takes the read gives its own, in case none was.
    /// </summary>
    public void ParseWith(ISceneDocumentReader reader, params IReadOnlyList<string> readNow)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(readNow);
        lock (_lock)
        {
            _work ??= _unpacked.ContinueWith(
                read =>
                {
                    var pack = PackReader.Parse(FilePath, read.GetAwaiter().GetResult(), reader, p => _progress = p);
                    foreach (var name in readNow)
                    {
                        pack.ReadNow(name);
                    }

                    return pack;
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }
    }

    /// <summary>
    /// The whole read, parsed with <paramref name="reader"/> unless a reader was given before, for the
    /// one load that takes it; null when a load has taken it already.
    /// </summary>
    internal Task<ContentPack>? TryTake(ISceneDocumentReader reader)
    {
        lock (_lock)
        {
            if (Taken)
            {
                return null;
            }

            ParseWith(reader, Array.Empty<string>());
            Taken = true;
            return _work;
        }
    }
}
