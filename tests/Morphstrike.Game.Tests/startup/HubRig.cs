using Morphstrike.Content;
using Morphstrike.Content.Packs;
using Morphstrike.Content.Scenes.Startup;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Game.Tests.Startup;

/// <summary>
/// The authored hub in a headless game, its pack buttons pointed at test addresses. Transfers are
/// awaited through the web layer's idle hook, so every frame that handles one is a known frame.
/// </summary>
internal sealed class HubRig : IDisposable
{
    public HubRig(string velmoraUrl, string quorixanUrl, IProgressStore? store = null, string? dataFolder = null, string velmoraHash = "", InternetReachability reachability = InternetReachability.LocalNetwork)
    {
        var settings = new Dictionary<string, string>
        {
            [PackSettings.VelmoraPackUrl] = velmoraUrl,
            [PackSettings.QuorixanPackUrl] = quorixanUrl,
        };
        if (velmoraHash.Length > 0)
        {
            settings[PackSettings.VelmoraPackHash] = velmoraHash;
        }

        Store = store ?? new MemoryProgressStore();
        Game = new HeadlessGame(settings: settings, store: Store, dataFolder: dataFolder, reachability: reachability);
        Game.AddToBuild(MainMenuScene.Build(Game.Services.Assets));
    }

    public HeadlessGame Game { get; }

    public IProgressStore Store { get; }

    public string PackFolder => Path.Combine(Game.DataFolder, DataPaths.ApplicationFolderName, "DLC");

    public DLCButton Velmora => Single<DLCButton>();

    public DLCButtonActionOnStartUp Quorixan => Single<DLCButtonActionOnStartUp>();

    public string? ActiveScene => Game.Runtime.Scenes.ActiveScene?.Name;

    public IEnumerable<string> Errors => Game.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>A pack with one scene holding one object, padded with incompressible bytes so its transfer takes several reads.</summary>
    public static byte[] Pack(string sceneName, int padding = 0, string packName = "test")
    {
        var scene = new SceneBuilder(sceneName);
        scene.Add("Marker");
        var pack = new PackBuilder(packName).AddScene(BuiltInContent.ScenePath(sceneName), SceneDocumentWriter.Write(scene.Build(), new AssetLibrary()));
        if (padding > 0)
        {
            var noise = new byte[padding];
            new Random(3).NextBytes(noise);
            pack.AddAsset("Assets/noise.bin", noise);
        }

        return pack.Build();
    }

    public PackButton Button(string which) => which == "Velmora" ? Velmora : Quorixan;

    /// <summary>Opens the hub and runs its first frame, where each button takes its first state.</summary>
    /// <param name="isDropBox">The design-time query option of both buttons, set before their first frame.</param>
    public void OpenHub(bool isDropBox = false)
    {
        Game.Runtime.Scenes.Open(MainMenuScene.Name);
        Velmora.isDropBox = isDropBox;
        Quorixan.isDropBox = isDropBox;
        Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Sim.Step();
        }
    }

    /// <summary>Presses a pack button as a click does.</summary>
    public void Press(PackButton button) => button.button!.Click();

    /// <summary>Waits until no transfer is under way, then runs the frame that handles its completion.</summary>
    public void FinishTransfers()
    {
        Assert.True(Game.Web.WaitUntilIdle(TimeSpan.FromSeconds(60)), "a transfer did not end");
        Step();
    }

    /// <summary>Files in the pack folder, temporary ones included.</summary>
    public string[] StoredFiles() =>
        Directory.Exists(PackFolder) ? Directory.GetFiles(PackFolder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray() : Array.Empty<string>();

    public int Flag(string key) => new SavedProgress(Store).GetInt(key);

    public void Dispose() => Game.Dispose();

    private T Single<T>()
        where T : PackButton
    {
        var found = new List<T>();
        Game.Runtime.FindComponents(found);
        return Assert.Single(found);
    }
}
