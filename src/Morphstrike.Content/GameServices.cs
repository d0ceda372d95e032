using Morphstrike.Game.Player;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Hosting;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Ads;
using Morphstrike.Platform.Services.Analytics;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.UI;
using Morphstrike.Platform.Web;

namespace Morphstrike.Content;

/// <summary>
/// The game put together once: <see cref="Compose"/> builds settings, data paths, saved progress,
/// web, device and analytics from a <see cref="HostProfile"/>, and <see cref="Install"/> registers
/// them and the engine systems on a runtime, so the window, the headless runner and the tests run
/// the same wiring. Components find the services with <c>Runtime.Services.Get&lt;T&gt;()</c>.
/// </summary>
public sealed class GameServices : IDisposable
{
    private readonly ResolvedSettings _resolved;

    private GameServices(
        ResolvedSettings resolved,
        HostProfile profile,
        GameSettings settings,
        SettingsEditor editor,
        IProgressStore store,
        IReachabilitySource reachability,
        IBrowserLauncher browser,
        DeviceServices device,
        WebAccess web,
        IAnalyticsService analytics)
    {
        Profile = profile;
        Settings = settings;
        Editor = editor;
        Keys = new KeyBindings(editor, DefaultKeys.Fixed);
        Store = store;
        Reachability = reachability;
        Browser = browser;
        Device = device;
        Web = web;
        Analytics = analytics;
        _resolved = resolved;
    }

    public HostProfile Profile { get; }

    public GameSettings Settings { get; }

    /// <summary>The settings as the player changes them on the settings screen; each change is saved.</summary>
    public SettingsEditor Editor { get; }

    public KeyBindings Keys { get; }

    public IProgressStore Store { get; }

    public IReachabilitySource Reachability { get; }

    public IBrowserLauncher Browser { get; }

    public DeviceServices Device { get; }

    public WebAccess Web { get; }

    public IAnalyticsService Analytics { get; }

    /// <summary>The built-in assets, shared with the settings these services were composed from (<see cref="ResolvedSettings.Assets"/>).</summary>
    public AssetLibrary Assets => _resolved.Assets;

    public ComponentRegistry Registry => _resolved.Components;

    /// <summary>The advertising stand-in, once installed; the window draws it.</summary>
    public AdStandIn? Ads { get; private set; }

    /// <summary>The component types scene data may create: the engine's and the game's.</summary>
    public static ComponentRegistry DefaultRegistry() =>
        ComponentRegistry.FromAssemblies(typeof(Runtime).Assembly, typeof(Game.Progress.SavedProgress).Assembly);

    public ISceneDocumentReader Reader => _resolved.SceneReader();

    /// <summary>
    /// Builds the services a host profile asks for. Settings come first (the command line, then the
    /// settings file, then the defaults); the data folder and its paths exist afterwards.
    /// </summary>
    /// <exception cref="DataFolderException">The data folder cannot be made or written.</exception>
    public static GameServices Compose(HostProfile profile, ILog log) => Compose(ResolveSettings(profile, log), log);

    /// <summary>
    /// The first step of <see cref="Compose(HostProfile, ILog)"/>: the settings resolved (the command line,
    /// then the settings file, then the defaults), which is all a window needs to open. Nothing is
    /// written: the data folder is made when the rest is composed.
    /// </summary>
    /// <exception cref="SettingsException">A setting on the command line is unknown or has a bad value.</exception>
    public static ResolvedSettings ResolveSettings(HostProfile profile, ILog log)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(log);
        var registry = KeyBindings.AddTo(GameSettingsRegistry.Create(profile.Packs), DefaultKeys.Actions);
        var settings = GameSettings.Resolve(registry, profile.Settings, profile.DefaultDataFolder, profile.DefaultPackAddress, log, profile.BuiltPackHash);
        return new ResolvedSettings(profile, registry, settings);
    }

    /// <summary>The rest of <see cref="Compose(HostProfile, ILog)"/>, from settings already resolved.</summary>
    /// <exception cref="DataFolderException">The data folder cannot be made or written.</exception>
    public static GameServices Compose(ResolvedSettings resolved, ILog log)
    {
        ArgumentNullException.ThrowIfNull(resolved);
        ArgumentNullException.ThrowIfNull(log);
        var (profile, registry, settings) = resolved;
        DataFolder.Prepare(settings.DataFolder);
        var store = profile.Store ?? ProgressStore.Open(settings.DataFolder, log, settings.ResetProgress);
        var web = new WebAccess(log);
        var platform = DeviceSettingParser.TryParsePlatform(settings.Platform, out var p) ? p : DevicePlatform.Desktop;
        IReachabilitySource reachability = profile.FixedReachability is { } fixedValue ? new FixedReachability(fixedValue) : new NetworkInterfaceReachability();
        IBrowserLauncher browser = profile.RecordingBrowser ? new RecordingBrowserLauncher() : new SystemBrowserLauncher();
        var paths = new DataPaths(settings.DataFolder);
        DataFolder.Guard(settings.DataFolder, paths.EnsureCreated);
        PackStorage.RemoveLeftovers(paths, log);
        var device = new DeviceServices(platform, paths, reachability, new BrowserOpener(browser, log));
        var analytics = new FileAnalyticsService(settings.DataFolder, log);
        var editor = new SettingsEditor(registry, settings, log);
        return new GameServices(resolved, profile, settings, editor, store, reachability, browser, device, web, analytics);
    }

    /// <summary>Registers everything on a runtime. Returns the advertising stand-in, which the window draws.</summary>
    public AdStandIn Install(Runtime runtime, IAudioDevice audio)
    {
        runtime.Services.Register(Settings);
        runtime.Services.Register(Editor);
        runtime.Services.Register(Keys);
        runtime.Services.Register(Store);
        runtime.Services.Register(Device);
        runtime.Services.Register(Web);
        if (Profile.DeterministicLoads)
        {
            // Fixed-frame runs see every GET finish on the frame after it started, never earlier.
            Web.FrameSource = () => runtime.Clock.FrameCount;
        }

        runtime.Services.Register(Analytics);
        runtime.Services.Register(Assets);
        var reader = Reader;
        runtime.Services.Register(reader);
        // Physics first among the world systems: its place in the frame's system order is fixed here,
        // and it is the particles' collision world from the start.
        PhysicsWorld.For(runtime);
        var sound = AudioSystem.Install(runtime, audio);
        sound.MusicVolume = Settings.MusicVolume;
        sound.EffectsVolume = Settings.EffectsVolume;
        // The settings screen's sound changes are heard at once.
        Editor.Changed += (name, _) =>
        {
            switch (name)
            {
                case SettingNames.Volume or SettingNames.Mute:
                    audio.MasterVolume = Editor.GetNumber(SettingNames.Volume, 1f);
                    audio.Muted = Editor.GetSwitch(SettingNames.Mute);
                    break;
                case SettingNames.MusicVolume:
                    sound.MusicVolume = Editor.GetNumber(name, 1f);
                    break;
                case SettingNames.EffectsVolume:
                    sound.EffectsVolume = Editor.GetNumber(name, 1f);
                    break;
            }
        };
        UISystem.Install(runtime);
        ContentPackLoader.Install(runtime, reader, Profile.DeterministicLoads ? 1 : null);
        Ads = AdStandIn.Install(runtime, drawsAds: Device.IsPhone);
        runtime.Services.Register<IScriptSubject>(new PlayerScriptSubject(runtime));
        runtime.Services.Register(new QuitRequest());
        runtime.Services.Register(new WindowFocus());
        if (Profile.AutoSave)
        {
            ProgressAutoSave.Install(runtime, Store);
        }

        return Ads;
    }

    public void Dispose() => Web.Dispose();
}

/// <summary>A host profile's settings, resolved against the registry of every setting the game knows.</summary>
public sealed record ResolvedSettings(HostProfile Profile, SettingsRegistry Registry, GameSettings Settings)
{
    // Made on first use, on whichever thread asks first: a windowed start first asks for them on a
    // worker (the one reading the start's packs, or the one setting up the runtime), not on the thread
    // that opens the window.
    private readonly Lazy<AssetLibrary> _assets = new(BuiltInContent.Assets);
    private readonly Lazy<ComponentRegistry> _components = new(GameServices.DefaultRegistry);

    /// <summary>
    /// The built-in assets that scene documents refer to. The services composed from these settings
    /// share them, so a scene read before the services exist refers to the very assets they hold.
    /// </summary>
    public AssetLibrary Assets => _assets.Value;

    /// <summary>The component types scene data may create, shared like <see cref="Assets"/>.</summary>
    public ComponentRegistry Components => _components.Value;

    /// <summary>A reader of scene documents with these assets, component types and settings, as the services' own.</summary>
    public ISceneDocumentReader SceneReader() => new SceneDocumentReader(Components, Assets, Settings.Get);
}
