using System.Globalization;
using Morphstrike.Content;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.UI;
using Morphstrike.Platform.Services.Ads;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Analytics;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.Web;

namespace Morphstrike;

/// <summary>
/// Puts the game together for one run: settings, log, saved progress, device and web services, and
/// the built-in scenes read from the scene documents the build wrote next to the executable. The
/// windowed app and the headless runner share it; only the devices differ.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly StreamWriter? _logFile;
    private readonly WebAccess _web;
    private Runtime? _runtime;

    public GameHost(AppOptions options, RecordingLog log)
    {
        Options = options;
        Log = log;
        ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");
        var packs = Path.Combine(ContentFolder, BuiltInContent.PacksFolder);
        var defaultPack = new Uri(Path.Combine(packs, BuiltInContent.MainPackFile)).AbsoluteUri;
        var builtPackHash = BuiltInContent.RecordedHash(packs, BuiltInContent.MainPackFile);
        Settings = GameSettings.Resolve(GameSettingsRegistry.Create(), options.Settings, GameSettings.DefaultDataFolder(), defaultPack, log, builtPackHash);
        Directory.CreateDirectory(Settings.DataFolder);
        _logFile = OpenLogFile(Settings.DataFolder);
        Store = ProgressStore.Open(Settings.DataFolder, log, Settings.ResetProgress);
        Assets = BuiltInContent.Assets();
        Registry = GameServices.DefaultRegistry();
        _web = new WebAccess(log);
        var platform = DeviceSettingParser.TryParsePlatform(Settings.Platform, out var p) ? p : DevicePlatform.Desktop;
        if (!DeviceSettingParser.TryCreateReachability(options.Reachability, out var reachability))
        {
            throw new ArgumentException($"--reachability '{options.Reachability}' is not none, carrier or lan");
        }

        var paths = new DataPaths(Settings.DataFolder);
        paths.EnsureCreated();
        IBrowserLauncher launcher = options.Headless ? new RecordingBrowserLauncher() : new SystemBrowserLauncher();
        Device = new DeviceServices(platform, paths, reachability, new BrowserOpener(launcher, log));
        Analytics = new FileAnalyticsService(Settings.DataFolder, log);
    }

    public AppOptions Options { get; }

    public RecordingLog Log { get; }

    public GameSettings Settings { get; }

    public ProgressStore Store { get; }

    public AssetLibrary Assets { get; }

    public ComponentRegistry Registry { get; }

    public DeviceServices Device { get; }

    public FileAnalyticsService Analytics { get; }

    public WebAccess Web => _web;

    /// <summary>The advertising stand-in of the current runtime.</summary>
    public AdStandIn? Ads { get; private set; }

    /// <summary>Where the build wrote the built-in scene documents.</summary>
    public string ContentFolder { get; }

    /// <summary>Registers the services on a runtime and loads the built-in scenes into its build list.</summary>
    public void Install(Runtime runtime, IAudioDevice audio)
    {
        _runtime = runtime;
        var services = new GameServices
        {
            Settings = Settings,
            Store = Store,
            Device = Device,
            Web = _web,
            Analytics = Analytics,
            Assets = Assets,
            Registry = Registry,
            DeterministicLoads = Options.Headless,
        };
        Ads = services.Install(runtime, audio);
        var reader = runtime.Services.Require<ISceneDocumentReader>();
        foreach (var scene in LoadBuiltInScenes(reader))
        {
            runtime.Scenes.AddToBuild(scene);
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

    /// <summary>Opens the start scene: a name, a build index, or build index 0.</summary>
    public void OpenStartScene(Runtime runtime)
    {
        var start = Options.StartScene;
        if (start is null)
        {
            runtime.Scenes.Open(0);
        }
        else if (int.TryParse(start, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            if (index < 0 || index >= runtime.Scenes.BuildCount)
            {
                throw new ArgumentException($"--start-scene {index}: the build has scenes 0 to {runtime.Scenes.BuildCount - 1}");
            }

            runtime.Scenes.Open(index);
        }
        else if (runtime.Scenes.TryFind(start, out _, out _))
        {
            runtime.Scenes.Open(start);
        }
        else if (LoadPackHolding(runtime, start))
        {
            runtime.Scenes.Open(start);
        }
        else
        {
            throw new ArgumentException($"--start-scene '{start}': no such scene");
        }
    }

    /// <summary>
    /// Loads the pack next to the executable that holds <paramref name="sceneName"/>, waiting for it,
    /// so a scene that ships in a pack can be started directly. Packs without it are unloaded again.
    /// </summary>
    private bool LoadPackHolding(Runtime runtime, string sceneName)
    {
        var folder = Path.Combine(ContentFolder, BuiltInContent.PacksFolder);
        if (runtime.Services.Get<ContentPackLoader>() is not { } loader || !Directory.Exists(folder))
        {
            return false;
        }

        foreach (var file in Directory.GetFiles(folder).Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            var pack = loader.LoadAsync(file).WaitForCompletion();
            if (pack is null)
            {
                continue;
            }

            if (pack.SceneNames.Contains(sceneName, StringComparer.Ordinal))
            {
                return true;
            }

            loader.Unload(pack, removeObjects: false);
        }

        return false;
    }

    /// <summary>Orderly exit: progress is made durable.</summary>
    public void Shutdown()
    {
        Store.Flush();
        _logFile?.Flush();
    }

    public void Dispose()
    {
        _web.Dispose();
        _logFile?.Dispose();
    }

    /// <summary>A log line as the trace prints it: frame number and game time first.</summary>
    public string TraceLine(LogLevel level, string message)
    {
        var frame = _runtime?.Clock.FrameCount ?? 0;
        var time = _runtime?.Clock.Time ?? 0;
        var tag = level == LogLevel.Error ? "ERROR " : string.Empty;
        return string.Create(CultureInfo.InvariantCulture, $"[frame {frame} t={time:0.000}] {tag}{message}");
    }

    public void WriteToLogFile(string line) => _logFile?.WriteLine(line);

    private IEnumerable<SceneDefinition> LoadBuiltInScenes(ISceneDocumentReader reader)
    {
        var list = Path.Combine(ContentFolder, BuiltInContent.BuildListFile);
        if (!File.Exists(list))
        {
            throw new InvalidOperationException($"the built-in scenes are missing ({list}); build the game again");
        }

        var files = System.Text.Json.JsonSerializer.Deserialize<string[]>(File.ReadAllText(list)) ?? Array.Empty<string>();
        foreach (var file in files)
        {
            if (Path.GetFileName(file) != file)
            {
                throw new InvalidOperationException($"the build list names '{file}', which is not a plain file name");
            }

            var name = Path.GetFileNameWithoutExtension(file);
            yield return reader.Read(name, File.ReadAllText(Path.Combine(ContentFolder, file)), null);
        }
    }

    private static StreamWriter? OpenLogFile(string dataFolder)
    {
        try
        {
            var folder = Path.Combine(dataFolder, "logs");
            Directory.CreateDirectory(folder);
            return new StreamWriter(Path.Combine(folder, "morphstrike.log"), append: false) { AutoFlush = false };
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
