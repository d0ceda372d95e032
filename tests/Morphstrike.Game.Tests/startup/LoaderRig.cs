using Morphstrike.Content;
using Morphstrike.Content.Packs;
using Morphstrike.Content.Scenes.Startup;
using Morphstrike.Content.Tests.Startup;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.Web;

namespace Morphstrike.Game.Tests.Startup;

/// <summary>The authored loader scene in a headless game, with helpers to make packs and watch the hand-over.</summary>
internal sealed class LoaderRig : IDisposable
{
    public LoaderRig(string? dlcUrl = null, InternetReachability reachability = InternetReachability.LocalNetwork, string packHash = "", IProgressStore? store = null, string platform = GameSettings.DesktopPlatform)
    {
        var settings = new Dictionary<string, string>();
        if (dlcUrl is not null)
        {
            settings[SettingNames.PackUrl] = dlcUrl;
        }

        if (packHash.Length > 0)
        {
            settings[SettingNames.MainPackHash] = packHash;
        }

        Game = new HeadlessGame(platform: platform, reachability: reachability, settings: settings, store: store);
        Game.AddToBuild(LoaderScene.Build());
        Game.Runtime.Scenes.SceneOpened += scene =>
        {
            if (scene.Name == AssetsLoadingScript.HubScene)
            {
                HubOpenedOnFrame = Game.Sim.Frame;
            }
        };
    }

    public HeadlessGame Game { get; }

    /// <summary>The frame count when the hub opened (at the end of that frame), or null.</summary>
    public long? HubOpenedOnFrame { get; private set; }

    public bool InHub => Game.Runtime.Scenes.ActiveScene?.Name == AssetsLoadingScript.HubScene;

    public string PackFolder => Path.Combine(Game.DataFolder, DataPaths.ApplicationFolderName, "DLC");

    /// <summary>Where the default pack address of the game points.</summary>
    public string SourcePack => Path.Combine(Game.PacksFolder, BuiltInContent.MainPackFile);

    public AssetsLoadingScript Loader
    {
        get
        {
            var found = new List<AssetsLoadingScript>();
            Game.Runtime.FindComponents(found);
            return Assert.Single(found);
        }
    }

    public IEnumerable<string> Errors => Game.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>A pack holding a hub scene with one object named <paramref name="marker"/>, padded with incompressible bytes.</summary>
    public static byte[] HubPack(string marker = "Hub", int padding = 0)
    {
        var scene = new SceneBuilder(AssetsLoadingScript.HubScene);
        scene.Add(marker);
        var pack = new PackBuilder(BuiltInContent.MainPackName)
            .AddScene(BuiltInContent.ScenePath(AssetsLoadingScript.HubScene), SceneDocumentWriter.Write(scene.Build(), new AssetLibrary()));
        if (padding > 0)
        {
            var noise = new byte[padding];
            new Random(5).NextBytes(noise);
            pack.AddAsset("Assets/noise.bin", noise);
        }

        return pack.Build();
    }

    public void WriteSource(byte[] pack)
    {
        Directory.CreateDirectory(Game.PacksFolder);
        File.WriteAllBytes(SourcePack, pack);
    }

    public void WriteStored(byte[] pack, string name = "main")
    {
        Directory.CreateDirectory(PackFolder);
        File.WriteAllBytes(Path.Combine(PackFolder, name), pack);
    }

    public void Open() => Game.Runtime.Scenes.Open(0);

    /// <summary>The 13 s slideshow, a few offline re-checks and the transfers fit well inside this many frames.</summary>
    public const int MaxFrames = 30 * 60;

    /// <summary>The loader's download under way, or null (also before the loader scene is up).</summary>
    public WebGetRequest? Download
    {
        get
        {
            var found = new List<AssetsLoadingScript>();
            Game.Runtime.FindComponents(found);
            return found.Count == 1 ? found[0].PendingDownload : null;
        }
    }

    public void StepUntilHub() => StepUntil(() => InHub, "the hub");

    /// <summary>Steps settled frames (every transfer done before the next frame) until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, string what) => Game.StepSettledUntil(condition, MaxFrames, what);

    /// <summary>Raw frames until the loader has started its download; for servers that hold the body back.</summary>
    public WebGetRequest StepUntilDownloadStarts()
    {
        Game.Sim.StepUntil(() => Download is not null, 10, "the download starting");
        return Download!;
    }

    public void Dispose() => Game.Dispose();
}
