using System.Globalization;
using Morphstrike.Content;
using Morphstrike.Diagnostics;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Services.Ads;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.Web;

namespace Morphstrike;

/// <summary>
/// One run of the executable: the command line turned into a host profile, the game composed from
/// it (<see cref="GameServices.Compose"/>), the log file, and the built-in scenes read from the scene
/// documents the build wrote next to the executable. The window and the headless runner share it;
/// only the devices and the loop's hooks differ.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly List<string> _builtInScenes = new();
    private readonly StartPacks? _startPacks;
    private Runtime? _runtime;

    /// <summary>The whole start at once: the settings resolved, then the services composed (headless runs, tools and tests).</summary>
    public GameHost(AppOptions options, RecordingLog log)
        : this(Begin(options, log))
    {
    }

    /// <summary>The rest of a start begun with <see cref="Begin"/>: the services composed from its settings and the log file opened.</summary>
    /// <exception cref="Platform.Storage.DataFolderException">The data folder cannot be made or written.</exception>
    public GameHost(HostStart start)
    {
        ArgumentNullException.ThrowIfNull(start);
        Options = start.Options;
        Log = start.Log;
        ContentFolder = start.ContentFolder;
        _startPacks = start.Packs;
        Services = GameServices.Compose(start.Resolved, Log);
        LogFile = RunLog.Open(Settings.DataFolder);
        if (Options.Headless)
        {
            LogFile.Start(RunInfo.HeadlessRenderer);
        }

        // The start logged its first lines (settings, saved progress) before there was a file for them.
        foreach (var (level, message) in Log.Lines)
        {
            WriteToLogFile(TraceLine(level, message));
        }

        if (LogFile.Problem is { } problem)
        {
            Log.Error($"No log file this run: {problem}");
        }
    }

    /// <summary>
    /// The first step of a start: the command line turned into a host profile and the settings resolved,
    /// all a window needs to open, and the data folder checked, so a folder the game cannot use stops
    /// the start before a window opens. The rest (<see cref="GameHost(HostStart)"/>) may follow on another thread.
    /// </summary>
    /// <exception cref="ArgumentException">The command line's reachability is not one the game knows.</exception>
    /// <exception cref="SettingsException">A setting on the command line is unknown or has a bad value.</exception>
    /// <exception cref="DataFolderException">The data folder cannot be made or written.</exception>
    public static HostStart Begin(AppOptions options, RecordingLog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        var contentFolder = Path.Combine(AppContext.BaseDirectory, "content");
        InternetReachability? reachability = null;
        if (options.Reachability is { } text)
        {
            if (!DeviceSettingParser.TryParseReachability(text, out var fixedValue))
            {
                throw new ArgumentException($"--reachability '{text}' is not none, carrier or lan");
            }

            reachability = fixedValue;
        }

        // A start straight into a pack's scene reads its packs while the settings are resolved and the window opens.
        var packs = StartPacks.Begin(contentFolder, options.StartScene);
        var profile = HostProfile.ForApp(options.Settings, contentFolder, options.Headless, reachability);
        var resolved = GameServices.ResolveSettings(profile, log);
        DataFolder.Prepare(resolved.Settings.DataFolder);
        packs?.ParseWith(resolved.SceneReader);
        return new HostStart(options, log, contentFolder, resolved) { Packs = packs };
    }

    /// <summary>The folder in the data folder that keeps synthesised sounds between runs.</summary>
    public const string SoundCacheFolder = "sounds";

    /// <summary>
    /// Keeps the long synthesised sounds (the music, which takes a while to make) of this build in
    /// the data folder, so later runs read them back. For the process's own run only: the cache is
    /// shared by the whole process. What an earlier run left half written is cleared away first.
    /// </summary>
    public static void KeepSynthesisedSounds(string dataFolder)
    {
        var cache = new SampleCache(Path.Combine(dataFolder, SoundCacheFolder), SampleCache.BuildOf(typeof(AudioPresets).Assembly, typeof(SoundRecipes).Assembly));
        cache.RemoveLeftovers(DateTime.UtcNow);
        SoundRecipes.Cache = cache;
    }

    public AppOptions Options { get; }

    /// <summary>This run's log file; a windowed run starts it once the window has told its GL renderer.</summary>
    public RunLog LogFile { get; }

    /// <summary>The crash guard of this run: it reports with this host's data folder, store, log and scene.</summary>
    public CrashGuard CreateCrashGuard() =>
        new(Settings.DataFolder, Services.Store, LogFile, () => (_runtime?.Scenes.ActiveScene?.Name, _runtime?.Clock.FrameCount ?? 0));

    public RecordingLog Log { get; }

    public GameServices Services { get; }

    public GameSettings Settings => Services.Settings;

    public DeviceServices Device => Services.Device;

    public WebAccess Web => Services.Web;

    /// <summary>The advertising stand-in of the current runtime.</summary>
    public AdStandIn? Ads => Services.Ads;

    /// <summary>Where the build wrote the built-in scene documents.</summary>
    public string ContentFolder { get; }

    /// <summary>Registers the services on a runtime and loads the built-in scenes into its build list.</summary>
    public void Install(Runtime runtime, IAudioDevice audio)
    {
        _runtime = runtime;
        Services.Install(runtime, audio);
        var reader = runtime.Services.Require<ISceneDocumentReader>();
        foreach (var (name, path) in BuiltInSceneFiles())
        {
            // Read when first opened: a start reads only the scene it opens.
            runtime.Scenes.AddToBuild(name, () => reader.Read(name, File.ReadAllText(path), null));
            _builtInScenes.Add(name);
        }
    }

    /// <summary>Attaches the --script file, if any; a script that does not parse stops the start with its message.</summary>
    public InputScript? AttachScript(Runtime runtime)
    {
        if (Options.ScriptFile is not { } file)
        {
            return null;
        }

        if (!File.Exists(file))
        {
            throw new ArgumentException($"--script {file}: no such file");
        }

        try
        {
            return InputScript.Attach(runtime, File.ReadAllText(file), Path.GetFileName(file));
        }
        catch (InputScriptException e)
        {
            throw new ArgumentException(e.Message, e);
        }
    }

    /// <summary>
    /// Opens the start scene: a name, a build index, or build index 0. <paramref name="opening"/> is told
    /// a built-in start scene just before it opens, and null before the packs are searched for one.
    /// </summary>
    public void OpenStartScene(Runtime runtime, Action<SceneDefinition?>? opening = null)
    {
        var start = Options.StartScene;
        if (start is null)
        {
            OpenBuiltIn(runtime, 0, opening);
        }
        else if (int.TryParse(start, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            if (index < 0 || index >= runtime.Scenes.BuildCount)
            {
                throw new ArgumentException($"--start-scene {index}: the build has scenes 0 to {runtime.Scenes.BuildCount - 1}");
            }

            OpenBuiltIn(runtime, index, opening);
        }
        else if (runtime.Scenes.TryFind(start, out var scene, out _))
        {
            PrepareOpeningSounds(scene);
            opening?.Invoke(scene);
            runtime.Scenes.Open(start);
        }
        else
        {
            opening?.Invoke(null);
            var packScenes = new List<string>();
            if (!LoadPackHolding(runtime, start, packScenes))
            {
                var known = string.Join(", ", _builtInScenes.Concat(packScenes));
                throw new ArgumentException($"--start-scene '{start}': no such scene; the scenes are {known}");
            }

            if (runtime.Scenes.TryFind(start, out var packScene, out _))
            {
                PrepareOpeningSounds(packScene);
            }

            runtime.Scenes.Open(start);
        }
    }

    private void OpenBuiltIn(Runtime runtime, int index, Action<SceneDefinition?>? opening)
    {
        if (opening is not null && index < _builtInScenes.Count && runtime.Scenes.TryFind(_builtInScenes[index], out var scene, out var found) && found == index)
        {
            opening(scene);
        }

        runtime.Scenes.Open(index);
    }

    /// <summary>
    /// Starts making, each on a worker, the sounds that the scene's sources play as soon as they are
    /// enabled (a level's music), which are otherwise synthesised one after the other on the thread
    /// that opens the scene, when it enables them. Opening the scene then finds them made or waits for
    /// the rest; the samples are the same either way.
    /// </summary>
    internal static IReadOnlyList<(AudioClip Clip, Task Made)> PrepareOpeningSounds(SceneDefinition scene)
    {
        var clips = new HashSet<AudioClip>(ReferenceEqualityComparer.Instance);
        var started = new List<(AudioClip, Task)>();
        foreach (var root in scene.Roots)
        {
            foreach (var source in root.GetComponentsInChildren<AudioSource>())
            {
                if (source.playWhenEnabled && source.clip is { } clip && clips.Add(clip))
                {
                    started.Add((clip, Task.Run(() => _ = clip.FrameCount)));
                }
            }
        }

        return started;
    }

    /// <summary>
    /// Loads the pack next to the executable that holds <paramref name="sceneName"/>, waiting for it,
    /// so a scene that ships in a pack can be started directly. Which pack holds it is read from the
    /// packs' manifests, so no other pack is loaded, except the main pack, which stays loaded as the
    /// hub keeps it under the others; the scene names of the packs passed over are added to
    /// <paramref name="seen"/>. Only pack files are tried, not the build's records of their hashes or
    /// the catalogue text.
    /// </summary>
    private bool LoadPackHolding(Runtime runtime, string sceneName, List<string> seen)
    {
        var folder = Path.Combine(ContentFolder, BuiltInContent.PacksFolder);
        if (runtime.Services.Get<ContentPackLoader>() is not { } loader || !Directory.Exists(folder))
        {
            return false;
        }

        // The loads up to the next pack that lists the scene run side by side and complete in order.
        var files = StartPacks.PackFiles(folder);
        var next = 0;
        while (next < files.Count)
        {
            // Each load with the place in the list of seen names its scenes take, in file order.
            var batch = new List<(PackLoadOperation Load, int At)>();
            for (; next < files.Count; next++)
            {
                var file = files[next];
                var listed = loader.ListedScenes(file);
                var holds = listed?.Contains(sceneName, StringComparer.Ordinal) == true;
                if (!holds && Path.GetFileName(file) != BuiltInContent.MainPackFile)
                {
                    // A pack that cannot even show its manifest would not load either.
                    seen.AddRange(listed ?? Array.Empty<string>());
                    continue;
                }

                batch.Add((loader.LoadAsync(file, _startPacks?.For(file)), seen.Count));
                if (holds)
                {
                    next++;
                    break;
                }
            }

            var added = 0;
            foreach (var (load, at) in batch)
            {
                if (load.WaitForCompletion() is not { } pack)
                {
                    continue;
                }

                if (pack.SceneNames.Contains(sceneName, StringComparer.Ordinal))
                {
                    return true;
                }

                var names = pack.SceneNames.ToList();
                seen.InsertRange(at + added, names);
                added += names.Count;
            }
        }

        return false;
    }

    /// <summary>Orderly exit: progress is made durable (unless a crash broke off a write of it).</summary>
    public void Shutdown()
    {
        if (Services.Store is not ProgressValues { WriteUnfinished: true })
        {
            Services.Store.Flush();
        }

        LogFile.Flush();
    }

    public void Dispose()
    {
        Services.Dispose();
        LogFile.Dispose();
    }

    /// <summary>A log line as the trace prints it: frame number and game time first.</summary>
    public string TraceLine(LogLevel level, string message) =>
        TraceLine(level, _runtime?.Clock.FrameCount ?? 0, _runtime?.Clock.Time ?? 0, message);

    /// <summary>A log line at a given frame and game time; errors carry the ERROR tag.</summary>
    public static string TraceLine(LogLevel level, long frame, double time, string message)
    {
        var tag = level == LogLevel.Error ? "ERROR " : string.Empty;
        return string.Create(CultureInfo.InvariantCulture, $"[frame {frame} t={time:0.000}] {tag}{message}");
    }

    public void WriteToLogFile(string line) => LogFile.Write(line);

    /// <summary>The built-in scenes' names and documents, in build order, from the build list the build wrote.</summary>
    private List<(string Name, string Path)> BuiltInSceneFiles()
    {
        var list = Path.Combine(ContentFolder, BuiltInContent.BuildListFile);
        if (!File.Exists(list))
        {
            throw new InvalidOperationException($"the built-in scenes are missing ({list}); build the game again");
        }

        var files = BuiltInContent.ReadBuildList(list);
        var scenes = new List<(string, string)>(files.Count);
        foreach (var file in files)
        {
            if (Path.GetFileName(file) != file)
            {
                throw new InvalidOperationException($"the build list names '{file}', which is not a plain file name");
            }

            var path = Path.Combine(ContentFolder, file);
            if (!File.Exists(path))
            {
                throw new InvalidOperationException($"the built-in scene {file} is missing; build the game again");
            }

            scenes.Add((Path.GetFileNameWithoutExtension(file), path));
        }

        return scenes;
    }
}

/// <summary>A start whose settings are resolved and whose services are not yet composed (<see cref="GameHost.Begin"/>).</summary>
public sealed record HostStart(AppOptions Options, RecordingLog Log, string ContentFolder, ResolvedSettings Resolved)
{
    public GameSettings Settings => Resolved.Settings;

    /// <summary>The packs read ahead for a start straight into a pack's scene, or null.</summary>
    internal StartPacks? Packs { get; init; }
}
