using System.Collections;
using System.Globalization;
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
/// A hub button that stands for one downloadable content pack. While the pack is not stored, a press
/// downloads it in the background with a slider and a percentage; once stored, a press loads it and
/// opens <see cref="nextSceneName"/>. The two buttons of the hub differ in a handful of steps, which
/// the subclasses fill in.
/// <para>
/// The transfer runs on a worker thread; its handlers only write the plain fields marked as written by
/// the transfer, and the frame update polls them. Everything else happens on the frame loop.
/// </para>
/// </summary>
public abstract class PackButton : Component
{
    public const double InternetPanelSeconds = 2;

    public const string LoadingLabel = "Loading...";

    [Separator("Pack")]
    public bool isDropBox;
    public string dlcUrl = "";
    public string nextSceneName = "";

    /// <summary>Content hash a stored pack must carry to be used; empty accepts any pack that loads.</summary>
    public string expectedPackHash = "";

    [Separator("Pictures")]
    public Sprite? availableImage;
    public Sprite? downloadImage;

    [Separator("Progress display")]
    public SceneObject? loading;
    public Slider? progressSlider;
    public Text? loadingText;
    public SceneObject? internetPanel;
    public Text? percentageText;

    [Separator("State")]
    [ShowOnly]
    public bool downloaded;
    [ShowOnly]
    public string dlcPath = "";
    [ShowOnly]
    public string filePath = "";
    [ShowOnly]
    public List<string> sceneNames = new();
    [ShowOnly]
    public Button? button;
    [ShowOnly]
    public Image? buttonImage;

    // Written by the transfer's worker thread, read by the frame update.
    [ShowOnly]
    public volatile int percenTage;
    [ShowOnly]
    public volatile float progressSliderValue;
    [ShowOnly]
    public volatile bool checkIsDownloading;
    [ShowOnly]
    public volatile bool checkIsFileDownloaded;
    private volatile string? _transferFailure;

    private string _authoredStatus = "";
    private Action? _pressAction;
    private bool _pressListenerAdded;
    private Routine? _loadRoutine;
    private FileDownload? _download;

    /// <summary>The last pack load this button started; its progress is shown while it exists.</summary>
    public PackLoadOperation? packLoading { get; private set; }

    /// <summary>The scene load started by <see cref="onPlay"/>.</summary>
    public SceneLoadOperation? loadingMenuScene { get; private set; }

    /// <summary>The saved-progress key written once the pack is stored and loads.</summary>
    public abstract string SavedFlag { get; }

    /// <summary>The last message shown to the player about a failure, or null.</summary>
    public string? LastFailure { get; private set; }

    /// <summary>True while a transfer or a pack load of this button runs; presses are ignored then.</summary>
    public bool IsBusy => checkIsDownloading || checkIsFileDownloaded || _loadRoutine is { IsDone: false };

    /// <summary>The pack the component's class loaded last (one slot per button class).</summary>
    protected abstract ContentPack? ClassPack { get; set; }

    protected ILog Log => Runtime!.Log;

    /// <summary>
    /// The whole percentage a load progress shows: progress × 100 to the nearest whole number, a value
    /// exactly halfway going to the even neighbour (0.125 shows 12, 0.375 shows 38).
    /// </summary>
    public static string PercentText(float progress) =>
        ((int)Math.Round(progress * 100.0, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// The file name the pack is stored and loaded under. One rule for both, so an address such as
    /// "…/pack?dl=1" never stores one file and then looks for another: cut at the first "?" when
    /// <see cref="isDropBox"/> is set, then the last part without its extension.
    /// </summary>
    public string? PackFileNameOf() =>
        string.IsNullOrEmpty(dlcUrl) ? null : PackFileName.WithoutExtension(dlcUrl, cutAtQuery: isDropBox, Log);

    /// <summary>The pack file path by the storage rule; the folder is created when missing.</summary>
    protected string ComputeFilePath()
    {
        dlcPath = PackStorage.Folder(Runtime!.Services.Require<DeviceServices>());
        filePath = PackFileNameOf() is { } name ? PackStorage.FilePath(dlcPath, name) : "";
        return filePath;
    }

    /// <summary>Whether the pack file is stored; also kept in <see cref="downloaded"/>.</summary>
    protected bool PackStored()
    {
        downloaded = ComputeFilePath().Length > 0 && File.Exists(filePath);
        return downloaded;
    }

    /// <summary>The button, while the pack must be downloaded: a connectivity test, then the transfer.</summary>
    [Bindable]
    public void Download()
    {
        if (Reachable())
        {
            download();
            return;
        }

        ShowOfflineNotice();
        Schedule(nameof(DisableInternetPanel), InternetPanelSeconds);
    }

    /// <summary>The button, once the pack is stored: loads it and opens <see cref="nextSceneName"/>.</summary>
    [Bindable]
    public virtual void LoadDLCAsset() => _loadRoutine = StartRoutine(LoadDLC());

    /// <summary>Ends the download display and refreshes the button.</summary>
    public abstract void StopDownload();

    [Bindable]
    public void onPlay() => StartRoutine(LoadMenuScene());

    public IEnumerator LoadMenuScene()
    {
        var load = loadingMenuScene = Runtime!.Scenes.LoadSceneAsync(nextSceneName);
        yield return load;
    }

    [Bindable]
    public void LoadScene(string sceneName) => Runtime?.Scenes.LoadScene(sceneName);

    [Bindable]
    public void DisableInternetPanel() => internetPanel?.SetActive(false);

    /// <summary>The first state follows whether the pack is stored, so after a restart a press loads it and never downloads it again.</summary>
    protected override void OnFirstFrame()
    {
        _authoredStatus = loadingText?.text ?? "";
        try
        {
            PackStored();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The pack folder couldn't be made: {e.Message}");
            downloaded = false;
        }

        ShowState(downloaded);
    }

    protected override void OnFrame()
    {
        if (checkIsDownloading)
        {
            var reachable = Reachable();
            if (!reachable && internetPanel is { ActiveSelf: false })
            {
                internetPanel.SetActive(true);
            }

            if (reachable)
            {
                if (internetPanel is { ActiveSelf: true })
                {
                    internetPanel.SetActive(false);
                }

                progressSlider?.Value = progressSliderValue;
                percentageText?.text = percenTage.ToString(CultureInfo.InvariantCulture) + "%";
            }
        }
        else if (packLoading is { } load)
        {
            loadingText?.text = LoadingLabel;
            progressSlider?.Value = load.Progress;
            percentageText?.text = PercentText(load.Progress);
        }

        if (checkIsFileDownloaded)
        {
            HandleCompletedTransfer();
        }

        if (loadingMenuScene is { } scene)
        {
            if (progressSlider is null || percentageText is null)
            {
                Log.Info("Async not loaded!");
            }
            else
            {
                progressSlider.Value = scene.Progress;
                percentageText.text = PercentText(scene.Progress);
            }
        }
    }

    protected override void OnRemoved()
    {
        _download?.Cancel();
        base.OnRemoved();
    }

    /// <summary>Starts the background transfer after the size query.</summary>
    private void download()
    {
        if (checkIsDownloading || checkIsFileDownloaded)
        {
            Log.Info($"The pack behind {SceneObject.Name} is already being fetched");
            return;
        }

        if (LastFailure is not null)
        {
            // The last failure's message gives way to the status the scene authored.
            loadingText?.text = _authoredStatus;
        }

        LastFailure = null;
        loading?.SetActive(true);
        progressSlider?.SceneObject.SetActive(true);
        progressSliderValue = 0f;
        percenTage = 0;
        checkIsDownloading = true;

        var web = Runtime!.Services.Require<WebAccess>();
        using (var head = web.SendHead(dlcUrl))
        {
            var length = head.GetHeader("Content-Length");
            if (head.Error is { } error)
            {
                checkIsDownloading = false;
                ShowFailure($"The pack server did not answer ({error}). Press to try again.");
                return;
            }

            if (length is not null && !long.TryParse(length, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                checkIsDownloading = false;
                ShowFailure($"The pack server sent a size that is not a number (\"{length}\"). Press to try again.");
                return;
            }
        }

        string destination;
        try
        {
            destination = ComputeFilePath();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            checkIsDownloading = false;
            ShowFailure($"The pack folder couldn't be made ({e.Message}).");
            return;
        }

        if (destination.Length == 0)
        {
            checkIsDownloading = false;
            ShowFailure("The download address does not name a file the game can store.");
            return;
        }

        var transfer = _download = web.CreateDownload();
        transfer.ProgressChanged += percent =>
        {
            progressSliderValue = percent / 100f;
            percenTage = percent;
        };
        transfer.Completed += outcome =>
        {
            transfer.Dispose();
            _transferFailure = outcome.Succeeded ? null : outcome.Cancelled ? "the download was cancelled" : outcome.Error;
            checkIsFileDownloaded = true;
            checkIsDownloading = false;
        };
        transfer.Start(dlcUrl, destination);
    }

    /// <summary>
    /// The frame's handling of a finished transfer. A failed or cancelled one leaves no file (the
    /// transfer writes under a temporary name) and no flag, and says so; a finished one is loaded in
    /// this frame to prove it is a usable pack before the flag is written.
    /// </summary>
    private void HandleCompletedTransfer()
    {
        checkIsFileDownloaded = false;
        _download = null;
        if (_transferFailure is { } failure)
        {
            Log.Error($"Download of {dlcUrl} failed: {failure}");
            ShowState(stored: false);
            ShowFailure($"The download failed ({failure}). Press to try again.");
            return;
        }

        LastFailure = null;
        if (!LoadStoredPackNow(out var pack))
        {
            ShowState(stored: false);
            if (LastFailure is null)
            {
                ShowFailure("The downloaded file is not a pack this game can use. Press to try again.");
            }

            return;
        }

        Store.SetInt(SavedFlag, 1);
        AfterStoredAndLoaded(pack);
    }

    /// <summary>What the button does in the frame a transfer has been stored and its pack loaded.</summary>
    protected abstract void AfterStoredAndLoaded(ContentPack pack);

    /// <summary>Loads the stored file inside this frame; a file that is no usable pack is deleted.</summary>
    protected bool LoadStoredPackNow(out ContentPack pack)
    {
        var packs = Runtime!.Services.Require<ContentPackLoader>();
        UnloadClassPack(packs);
        sceneNames.Clear();
        pack = null!;
        if (InUseElsewhere(packs))
        {
            return false;
        }

        var load = packLoading = packs.LoadAsync(filePath);
        load.WaitForCompletion();
        return Accept(load, packs, out pack);
    }

    /// <summary>The loading routine: loads the stored pack and opens <see cref="nextSceneName"/>.</summary>
    protected IEnumerator LoadDLC()
    {
        if (SkipLoading)
        {
            OpenNextScene();
            yield break;
        }

        LastFailure = null;

        ShowLoadingDisplay();
        var packs = Runtime!.Services.Require<ContentPackLoader>();
        try
        {
            ComputeFilePath();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ShowFailure($"The pack folder couldn't be made ({e.Message}).");
            yield break;
        }

        sceneNames.Clear();
        UnloadClassPack(packs);
        downloaded = filePath.Length > 0 && File.Exists(filePath);
        if (!downloaded)
        {
            Log.Error($"Pack file {filePath} is not on the device any more");
            Store.SetInt(SavedFlag, 0);
            ShowState(stored: false);
            ShowFailure("The pack is not on this device any more. Press to download it.");
            yield break;
        }

        if (InUseElsewhere(packs))
        {
            yield break;
        }

        var load = packLoading = packs.LoadAsync(filePath);
        yield return load;
        if (!Accept(load, packs, out _))
        {
            if (LastFailure is null)
            {
                // Damaged or made by another build: it was deleted, so fetch it again.
                ShowState(stored: false);
                Download();
            }

            yield break;
        }

        OpenNextScene();
    }

    /// <summary>True when the loading routine may open the scene at once (the pack was loaded right after its download).</summary>
    protected virtual bool SkipLoading => false;

    /// <summary>Shows the loading overlay and its text, in the order the button wants them.</summary>
    protected abstract void ShowLoadingDisplay();

    /// <summary>What a press does without a connection, beyond hiding the notice 2 s later.</summary>
    protected abstract void ShowOfflineNotice();

    /// <summary>Sets the picture and the one action a press runs.</summary>
    protected void SetPicture(Sprite? sprite, Action pressAction)
    {
        buttonImage = SceneObject.GetComponent<Image>();
        button = SceneObject.GetComponent<Button>();
        if (button is null)
        {
            Log.Error($"{SceneObject.Name} has no button to press");
            return;
        }

        button.interactable = true;
        buttonImage?.sprite = sprite;

        // One listener dispatches to the current action, so a refresh replaces the action instead of
        // adding a second one next to it: a press always runs exactly one.
        _pressAction = pressAction;
        if (!_pressListenerAdded)
        {
            _pressListenerAdded = true;
            button.AddEventListener(Press);
        }
    }

    /// <summary>The button's first state: the load action when the pack is stored, the download action when not.</summary>
    protected abstract void ShowState(bool stored);

    protected SavedProgress Store => new(Runtime!.Services.Require<IProgressStore>());

    protected void OpenNextScene()
    {
        Runtime!.Scenes.LoadScene(nextSceneName);
        loadingText?.Enabled = false;
    }

    /// <summary>Tells the player what went wrong; the button keeps an action that tries again.</summary>
    protected void ShowFailure(string message)
    {
        LastFailure = message;
        Log.Error(message);
        progressSlider?.SceneObject.SetActive(false);
        if (loadingText is not null)
        {
            loadingText.Enabled = true;
            loadingText.text = message;
        }

        percentageText?.text = string.Empty;
        packLoading = null;
        loading?.SetActive(true);
    }

    private void Press()
    {
        if (IsBusy)
        {
            Log.Info($"{SceneObject.Name} is busy; the press is ignored");
            return;
        }

        _pressAction?.Invoke();
    }

    /// <summary>A file another part of the game has loaded (the catalogue) is neither loaded twice nor deleted.</summary>
    private bool InUseElsewhere(ContentPackLoader packs)
    {
        if (DLCCatalogue.LoadedElsewhere(packs, filePath) is not { } holder)
        {
            return false;
        }

        ShowFailure($"The pack file is already in use as the pack {holder.Name}.");
        return true;
    }

    private void UnloadClassPack(ContentPackLoader packs)
    {
        if (ClassPack is { IsLoaded: true } previous)
        {
            packs.Unload(previous, removeObjects: true);
        }

        ClassPack = null;
    }

    /// <summary>
    /// Takes a finished load into the class slot, or refuses it: a file that does not load or that
    /// another build made is deleted (and the flag cleared); a pack whose scenes clash with scenes
    /// already loaded is unloaded and kept on disk.
    /// </summary>
    private bool Accept(PackLoadOperation load, ContentPackLoader packs, out ContentPack pack)
    {
        pack = load.Pack!;
        if (load.Pack is { } loaded && PackSceneClash.Find(Runtime!, packs, loaded) is { } clash)
        {
            packs.Unload(loaded, removeObjects: true);
            ShowFailure($"The pack {loaded.Name} was refused: {clash}.");
            return false;
        }

        string? problem = load.Pack is null
            ? $"it does not load ({load.Error})"
            : expectedPackHash.Length > 0 && !string.Equals(load.Pack.ContentHash, expectedPackHash, StringComparison.Ordinal)
                ? $"it was made by another build (content hash {load.Pack.ContentHash}, this build expects {expectedPackHash})"
                : null;
        if (problem is null)
        {
            ClassPack = pack;
            sceneNames.AddRange(pack.ScenePaths);
            return true;
        }

        if (load.Pack is { } unusable)
        {
            packs.Unload(unusable, removeObjects: true);
        }

        Log.Error($"Pack file {filePath} is unusable: {problem}; it is deleted");
        Store.SetInt(SavedFlag, 0);
        packLoading = null;
        try
        {
            File.Delete(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ShowFailure($"The unusable pack file couldn't be deleted ({e.Message}).");
        }

        return false;
    }

    /// <summary>A file address needs no connection, so it counts as reachable whatever the device reports.</summary>
    private bool Reachable() =>
        dlcUrl.StartsWith("file:", StringComparison.OrdinalIgnoreCase)
        || Runtime!.Services.Require<DeviceServices>().Reachability is InternetReachability.CarrierNetwork or InternetReachability.LocalNetwork;
}
