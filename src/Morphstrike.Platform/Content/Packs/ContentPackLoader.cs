using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content.Packs;

/// <summary>
/// Loads and unloads the content packs of one runtime and keeps the list of loaded ones. A loaded
/// pack's scenes open by name like built-in ones until it is unloaded; each is read from its document
/// the first time it is opened, and one whose document does not read fails that opening, not the load. A file that is loaded (or still
/// loading) is not loaded a second time: callers unload first, and a second load is refused with a log
/// line. Files are read and parsed on a worker; with <see cref="CompletionFrames"/> set, a load becomes
/// done on a fixed frame after the request, whatever the worker's speed, so headless runs repeat exactly.
/// </summary>
public sealed class ContentPackLoader : IRuntimeSystem
{
    private readonly Runtime _runtime;
    private readonly ISceneDocumentReader _reader;
    private readonly PackLimits _limits;
    private readonly List<ContentPack> _loaded = new();
    private readonly List<PackLoadOperation> _pending = new();

    /// <param name="runtime">The runtime whose scenes and objects the packs join.</param>
    /// <param name="reader">Parses scene documents; called on worker threads, so it must not keep state between calls.</param>
    /// <param name="completionFrames">Frames from a request to its completion (headless, tests), or null to complete as soon as the worker is done (the app).</param>
    /// <param name="limits">Size caps; <see cref="PackLimits.Default"/> unless given.</param>
    public ContentPackLoader(Runtime runtime, ISceneDocumentReader reader, int? completionFrames = 1, PackLimits? limits = null)
    {
        if (completionFrames is < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(completionFrames), "a load takes at least one frame");
        }

        _runtime = runtime;
        _reader = reader;
        _limits = limits ?? PackLimits.Default;
        CompletionFrames = completionFrames;
    }

    public int? CompletionFrames { get; }

    /// <summary>Run on the worker before it reads a file: lets a test hold the worker where it wants it.</summary>
    internal Action? BeforeRead { get; set; }

    /// <summary>Loaded packs in load order.</summary>
    public IReadOnlyList<ContentPack> LoadedPacks => _loaded;

    private static StringComparison PathComparison => OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Creates a loader, joins it to the runtime's frame and registers it as a service.</summary>
    public static ContentPackLoader Install(Runtime runtime, ISceneDocumentReader reader, int? completionFrames = 1, PackLimits? limits = null)
    {
        var loader = new ContentPackLoader(runtime, reader, completionFrames, limits);
        runtime.AddSystem(loader);
        runtime.Services.Register(loader);
        return loader;
    }

    /// <summary>
    /// The scene names a pack file's manifest lists, read now without loading the pack (nothing
    /// beyond the manifest is read or checked), or null when the file is no readable pack.
    /// </summary>
    public IReadOnlyList<string>? ListedScenes(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return PackReader.SceneNamesOf(Path.GetFullPath(path), _limits);
    }

    /// <summary>Starts loading a pack file (with or without an extension). A refused request is done at once, without a pack.</summary>
    public PackLoadOperation LoadAsync(string filePath) => LoadAsync(filePath, preread: null);

    /// <summary>
    /// Starts loading a pack file as <see cref="LoadAsync(string)"/> does; when <paramref name="preread"/>
    /// is a read of the same file with this loader's limits, the load takes it (parsed with this
    /// loader's reader if nothing parses it yet) in place of reading the file again. Any other preread
    /// is left alone and the file is read as usual.
    /// </summary>
    public PackLoadOperation LoadAsync(string filePath, PackPreread? preread)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(filePath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Refused(filePath, $"the path is not usable ({e.Message})");
        }

        if (_loaded.Exists(p => string.Equals(p.FilePath, fullPath, PathComparison)))
        {
            return Refused(fullPath, "it is already loaded; unload it first");
        }

        if (_pending.Exists(o => string.Equals(o.FilePath, fullPath, PathComparison)))
        {
            return Refused(fullPath, "it is already being loaded");
        }

        var frame = _runtime.Clock.FrameCount;
        var op = new PackLoadOperation(fullPath, this, CompletionFrames is { } n ? frame + n : 0) { RequestedOnFrame = frame };
        var reader = _reader;
        var limits = _limits;
        if (preread is not null && string.Equals(preread.FilePath, fullPath, PathComparison) && preread.Limits == limits
            && preread.TryTake(reader) is { } taken)
        {
            op.ReadProgress = () => preread.Progress;
            op.Work = taken;
        }
        else
        {
            var beforeRead = BeforeRead;
            op.Work = Task.Run(() =>
            {
                beforeRead?.Invoke();
                return PackReader.Read(fullPath, reader, limits, p => op.WorkerProgress = p);
            });
        }

        _pending.Add(op);
        return op;
    }

    /// <summary>
    /// Blocks until the worker of every pending load has finished reading, or the timeout passes. The
    /// loads still complete on the frame loop, at the start of the next frame, so a caller that waits
    /// between frames knows the exact frame on which a load without a fixed frame becomes done.
    /// </summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var work = _pending.Select(o => o.Work).OfType<Task>().ToArray();
        try
        {
            return Task.WaitAll(work, timeout);
        }
        catch (AggregateException)
        {
            // A refused or failed read is finished too; its error is reported when the load completes.
            return true;
        }
    }

    /// <summary>
    /// Unloads a pack: its scenes no longer open, and with <paramref name="removeObjects"/> every live
    /// object that came from it is removed at once, the running scene's included.
    /// </summary>
    public void Unload(ContentPack pack, bool removeObjects)
    {
        if (!_loaded.Remove(pack))
        {
            _runtime.Log.Error($"Content pack '{pack.Name}' is not loaded; nothing to unload");
            return;
        }

        pack.IsLoaded = false;
        _runtime.Scenes.RemoveSource(pack);
        if (removeObjects)
        {
            _runtime.RemoveAllFrom(pack);
        }

        _runtime.Log.Info($"Content pack '{pack.Name}' unloaded" + (removeObjects ? " with its objects" : string.Empty));
    }

    void IRuntimeSystem.SampleInput()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var frame = _runtime.Clock.FrameCount;
        foreach (var op in _pending.ToArray())
        {
            if (op.CompletesOnFrame > 0)
            {
                if (frame >= op.CompletesOnFrame)
                {
                    CompleteNow(op);
                }
                else
                {
                    var total = op.CompletesOnFrame - op.RequestedOnFrame;
                    op.ShowProgress(0.9f * (frame - op.RequestedOnFrame) / total);
                }
            }
            else if (op.Work!.IsCompleted)
            {
                CompleteNow(op);
            }
            else
            {
                op.ShowProgress(op.WorkerProgress);
            }
        }
    }

    /// <summary>Waits for the worker if needed and makes the result visible; on the frame loop only.</summary>
    internal void CompleteNow(PackLoadOperation op)
    {
        if (!_pending.Remove(op))
        {
            return;
        }

        ContentPack pack;
        try
        {
            pack = op.Work!.GetAwaiter().GetResult();
        }
        catch (PackRefusedException e)
        {
            Refuse(op, e.Message);
            return;
        }
        catch (Exception e)
        {
            Refuse(op, $"reading it failed ({e.GetType().Name}: {e.Message})");
            return;
        }

        pack.IsLoaded = true;
        _loaded.Add(pack);
        _runtime.Scenes.AddSource(pack);
        _runtime.Log.Info($"Content pack '{pack.Name}' loaded from '{op.FilePath}' with {pack.ScenePaths.Count} scenes");
        op.Succeed(pack);
    }

    private PackLoadOperation Refused(string path, string reason)
    {
        var op = new PackLoadOperation(path, null, 0);
        Refuse(op, reason);
        return op;
    }

    private void Refuse(PackLoadOperation op, string reason)
    {
        _runtime.Log.Error($"Content pack '{op.FilePath}' couldn't be loaded: {reason}");
        op.Fail(reason);
    }
}
