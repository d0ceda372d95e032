using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Services.Ads;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.Web;

namespace Morphstrike.Content;

/// <summary>
/// The whole game headless with in-memory progress, a recording browser, a fixed reachability and a
/// silent audio device, over a temporary data folder: the fixture of game tests and bots. It is
/// composed as the executable is (<see cref="GameServices.Compose"/>), from the fixture's profile.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public HeadlessGame(
        int framesPerSecond = 60,
        string platform = GameSettings.DesktopPlatform,
        InternetReachability reachability = InternetReachability.LocalNetwork,
        IReadOnlyDictionary<string, string>? settings = null,
        IProgressStore? store = null,
        string? dataFolder = null,
        bool autoSave = false)
    {
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("morphstrike-game-").FullName;
        Log = new RecordingLog();
        Sim = new Simulation(framesPerSecond, log: Log);
        Services = GameServices.Compose(HostProfile.ForFixture(DataFolder, platform, reachability, settings, store, autoSave), Log);
        Reachability = (FixedReachability)Services.Reachability;
        Browser = (RecordingBrowserLauncher)Services.Browser;
        Audio = new SilentAudioDevice();
        Ads = Services.Install(Sim.Runtime, Audio);
    }

    public Simulation Sim { get; }

    public Platform.Scenes.Runtime Runtime => Sim.Runtime;

    public RecordingLog Log { get; }

    public string DataFolder { get; }

    public IProgressStore Store => Services.Store;

    public FixedReachability Reachability { get; }

    public RecordingBrowserLauncher Browser { get; }

    public SilentAudioDevice Audio { get; }

    public AdStandIn Ads { get; }

    public WebAccess Web => Services.Web;

    public GameServices Services { get; }

    /// <summary>Where the packs the build makes are written by <see cref="InstallBuiltInContent"/>; the default pack address points into it.</summary>
    public string PacksFolder => Path.Combine(DataFolder, BuiltInContent.PacksFolder);

    /// <summary>
    /// Appends a scene to the build list the way the app gets its scenes: written as a scene document
    /// and read back, so fields that name a setting take this game's settings. Returns its build index.
    /// </summary>
    public int AddToBuild(Platform.Scenes.SceneDefinition scene) =>
        Runtime.Scenes.AddToBuild(Services.Reader.Read(scene.Name, SceneDocumentWriter.Write(scene, Services.Assets), null));

    /// <summary>Sets the game up as the desktop build does: the packs written to <see cref="PacksFolder"/>, the built-in scenes in build order.</summary>
    public void InstallBuiltInContent()
    {
        BuiltInContent.ExportPacks(PacksFolder, Services.Assets);
        foreach (var scene in BuiltInContent.Scenes(Services.Assets))
        {
            AddToBuild(scene);
        }
    }

    public void Dispose()
    {
        Services.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
