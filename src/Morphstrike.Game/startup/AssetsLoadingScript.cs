using System.Collections;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.Timing;
using Morphstrike.Platform.UI;
using Morphstrike.Platform.Web;

namespace Morphstrike.Game.Startup;

/// <summary>
/// The start-up loader. It makes sure the main content pack is on the device (loaded from the pack
/// folder when stored there, downloaded first otherwise, re-checking every 2 s while the device is
/// offline), then plays a short slideshow of instructions under a filling bar and opens the hub
/// scene, which lives in that pack.
/// </summary>
public sealed class AssetsLoadingScript : Component
{
    /// <summary>The hub scene opened when the slideshow ends.</summary>
    public const string HubScene = "MainMenu";

    public const double RetryDelaySeconds = 2;
    public const double DisclaimerSeconds = 1;
    public const double InstructionSeconds = 2;
    public const double BarTickSeconds = 0.1;

    /// <summary>The pack the loader class loaded last; its scenes stay available after the hub opens.</summary>
    public static ContentPack? loadedPack;

    [Separator("Slideshow")]
    public List<string> Instructions = new();
    public Text? ShowText;
    [ShowOnly]
    public int i;
    public Image? FillBar;
    [ShowOnly]
    public float incrementvalue;

    [Separator("Main content pack")]
    [ShowOnly]
    public bool downloaded;
    public string dlcUrl = "";
    public SceneObject? downloadingPanel;
    public Slider? progressSlider;
    [ShowOnly]
    public string dlcPath = "";
    [ShowOnly]
    public string filePath = "";
    [ShowOnly]
    public List<string> sceneNames = new();

    /// <summary>Content hash a stored pack must carry to be used; empty accepts any pack that loads.</summary>
    public string expectedPackHash = "";

    /// <summary>Shown when a download fails or a pack stays unusable; its control presses <see cref="LoadDLCButton"/>.</summary>
    [Separator("When loading stops")]
    public SceneObject? retryControl;
    public Text? retryMessage;

    private Routine? _loading;
    private Routine? _downloading;
    private WebGetRequest? _request;
    private bool _repairTried;
    private bool _slideshowStarted;

    /// <summary>The download under way, if any: tests wait on its worker when they hold the server back.</summary>
    internal WebGetRequest? PendingDownload => _request;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Runtime.RegisterStaticReset(() => loadedPack = null);

    /// <summary>True while a check, a download, a re-check or the slideshow is under way.</summary>
    public bool IsBusy =>
        _loading is { IsDone: false } || _downloading is { IsDone: false } || IsScheduled(nameof(DisableInternetPanel)) || _slideshowStarted;

    private ILog Log => Runtime!.Log;

    /// <summary>Starts the loading routine, unless one is already under way: two at once would load the pack twice.</summary>
    [Bindable]
    public void LoadDLCButton()
    {
        if (IsBusy)
        {
            Log.Info("The content pack is already being loaded");
            return;
        }

        _repairTried = false;
        Show(retryControl, false);
        _loading = StartRoutine(LoadDLC());
    }

    /// <summary>Goes straight to the slideshow, without looking for the pack.</summary>
    [Bindable]
    public void StartDisclaimer() => StartRoutine(Start_Disclaimer());

    public IEnumerator LoadDLC()
    {
        var device = Runtime!.Services.Require<DeviceServices>();
        var packs = Runtime.Services.Require<ContentPackLoader>();
        try
        {
            dlcPath = PackStorage.Folder(device);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The pack folder couldn't be made: {e.Message}");
            Stop("The game data folder cannot be written. Press Retry to try again.");
            yield break;
        }

        sceneNames.Clear();
        if (loadedPack is { IsLoaded: true } previous)
        {
            packs.Unload(previous, removeObjects: true);
        }

        loadedPack = null;
        var fileName = string.IsNullOrEmpty(dlcUrl) ? null : PackFileName.WithoutExtension(dlcUrl, cutAtQuery: false, Log);
        filePath = fileName is null ? "" : PackStorage.FilePath(dlcPath, fileName);
        downloaded = filePath.Length > 0 && File.Exists(filePath);
        if (downloaded)
        {
            var load = packs.LoadAsync(filePath);
            yield return load;
            if (!Accept(load, packs))
            {
                if (_repairTried)
                {
                    Stop("The game data could not be loaded. Press Retry to download it again.");
                    yield break;
                }

                _repairTried = true;
                downloaded = false;
            }
        }

        Log.Info(filePath);
        Show(progressSlider, false);
        if (downloaded)
        {
            StartRoutine(Start_Disclaimer());
        }
        else
        {
            Download();
        }
    }

    /// <summary>
    /// Downloads the pack, or re-checks in 2 s while the device is offline. A file address needs no
    /// network, so it is fetched whatever the device reports.
    /// </summary>
    public void Download()
    {
        if (!IsLocalFile(dlcUrl) && Offline())
        {
            Schedule(nameof(DisableInternetPanel), RetryDelaySeconds);
            return;
        }

        _downloading = StartRoutine(StartDownLoad());
    }

    /// <summary>The offline re-check: the whole loading routine runs again.</summary>
    public void DisableInternetPanel() => _loading = StartRoutine(LoadDLC());

    public IEnumerator StartDownLoad()
    {
        if (string.IsNullOrEmpty(dlcUrl))
        {
            Log.Info("Dlc url is empty");
            yield break;
        }

        if (filePath.Length == 0)
        {
            Stop("The download address does not name a file the game can store.");
            yield break;
        }

        Show(downloadingPanel, true);
        Show(progressSlider, true);
        var local = IsLocalFile(dlcUrl);
        var request = _request = Runtime!.Services.Require<WebAccess>().Get(dlcUrl);
        while (!request.IsDone)
        {
            progressSlider?.Value = request.Progress;
            yield return null;
            if (!local && Offline())
            {
                Schedule(nameof(DisableInternetPanel), RetryDelaySeconds);
                Abandon();
                yield break;
            }

            Log.Info("Loading Scene");
        }

        _request = null;
        if (request.Error is { } error)
        {
            Log.Error(error);
            Show(downloadingPanel, false);
            Stop("The download failed. Check the connection and press Retry.");
            yield break;
        }

        progressSlider?.Value = 1f;
        if (!Store(request.Bytes ?? Array.Empty<byte>()))
        {
            Show(downloadingPanel, false);
            Stop("The game data couldn't be saved on this device. Press Retry to try again.");
            yield break;
        }

        Show(progressSlider, false);
        _loading = StartRoutine(LoadDLC());
        Show(downloadingPanel, false);
    }

    public IEnumerator Start_Disclaimer()
    {
        _slideshowStarted = true;
        yield return Wait.Seconds(DisclaimerSeconds);
        StartLoading();
    }

    public void StartLoading()
    {
        FillBar?.FillAmount = 0f;
        incrementvalue = 1f / (Instructions.Count * 20);
        StartRoutine(waitforchange());
        ScheduleRepeating(nameof(barset), BarTickSeconds, BarTickSeconds);
    }

    /// <summary>One instruction: shown for 2 s, then the next one, or 2 s more and the hub.</summary>
    public IEnumerator waitforchange()
    {
        if (i < Instructions.Count && ShowText is not null)
        {
            ShowText.text = Instructions[i];
        }

        i++;
        yield return Wait.Seconds(InstructionSeconds);
        if (i < Instructions.Count)
        {
            StartRoutine(waitforchange());
            yield break;
        }

        yield return Wait.Seconds(InstructionSeconds);
        Runtime!.Scenes.LoadScene(HubScene);
    }

    /// <summary>One bar tick; the image keeps the fill within 0 to 1, so the bar stays full once there.</summary>
    public void barset() => FillBar?.FillAmount = FillBar.FillAmount + incrementvalue;

    protected override void OnFirstFrame()
    {
        if (Runtime!.Services.Get<IProgressStore>() is { } store && new SavedProgress(store).GetInt(ProgressKeys.IsFirsttime) == 1)
        {
            LoadDLCButton();
        }
    }

    protected override void OnDisabled() => Abandon();

    private static bool IsLocalFile(string address) => address.StartsWith("file:", StringComparison.OrdinalIgnoreCase);

    private static void Show(Component? component, bool shown) => Show(component?.SceneObject, shown);

    private static void Show(SceneObject? obj, bool shown) => obj?.SetActive(shown);

    private bool Offline() => Runtime!.Services.Require<DeviceServices>().Reachability == InternetReachability.None;

    /// <summary>
    /// Takes a loaded pack into the class slot, or throws out a stored file that is no use: one that
    /// does not load (a damaged or foreign file), one another build made (its content hash differs) or
    /// one without a hub that opens (missing, or its document refused when read here), which the
    /// slideshow would otherwise wait for for ever.
    /// </summary>
    private bool Accept(PackLoadOperation load, ContentPackLoader packs)
    {
        var pack = load.Pack;
        string? problem = pack is null
            ? $"it does not load ({load.Error})"
            : expectedPackHash.Length > 0 && !string.Equals(pack.ContentHash, expectedPackHash, StringComparison.Ordinal)
                ? $"it was made by another build (content hash {pack.ContentHash}, this build expects {expectedPackHash})"
                : !pack.SceneNames.Contains(HubScene, StringComparer.Ordinal)
                    ? $"it does not hold the scene \"{HubScene}\" it is loaded for"
                    : !pack.TryGetScene(HubScene, out _, out var hubError)
                        ? $"its scene \"{HubScene}\" cannot be opened ({hubError})"
                        : null;
        if (problem is null)
        {
            loadedPack = pack;
            sceneNames.AddRange(pack!.ScenePaths);
            _repairTried = false;
            return true;
        }

        if (pack is not null)
        {
            packs.Unload(pack, removeObjects: true);
        }

        Log.Error($"Pack file {filePath} is unusable: {problem}; it is deleted" + (_repairTried ? string.Empty : " and downloaded again"));
        try
        {
            File.Delete(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Pack file {filePath} couldn't be deleted: {e.Message}");
        }

        return false;
    }

    /// <summary>Writes the whole body under a temporary name first, so a failed write never leaves a pack file behind.</summary>
    private bool Store(byte[] body)
    {
        var temporary = filePath + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            File.WriteAllBytes(temporary, body);
            File.Move(temporary, filePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Pack file {filePath} couldn't be written: {e.Message}");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The partial pack file {temporary} couldn't be removed: {cleanup.Message}");
            }

            return false;
        }
    }

    private void Abandon()
    {
        _request?.Dispose();
        _request = null;
    }

    /// <summary>The stopped state: the panels go and the retry control says why.</summary>
    private void Stop(string message)
    {
        Show(downloadingPanel, false);
        Show(progressSlider, false);
        if (retryMessage is not null)
        {
            retryMessage.text = message;
        }

        if (retryControl is null)
        {
            Log.Error("The loader has no retry control to show");
        }

        Show(retryControl, true);
    }
}
