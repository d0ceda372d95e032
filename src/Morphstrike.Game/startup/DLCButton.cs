using Morphstrike.Game.Progress;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Startup;

/// <summary>
/// The first pack button (flag "Velmora"). After a transfer it loads the pack in the same frame and
/// remembers that (<see cref="firstTime"/>), so the next press opens the scene at once; its picture and
/// action follow the saved flag.
/// </summary>
public sealed class DLCButton : PackButton
{
    /// <summary>The pack this class loaded last.</summary>
    public static ContentPack? loadedPack;

    /// <summary>The pack was loaded right after its download, so the next load request can open the scene at once.</summary>
    [ShowOnly]
    public bool firstTime;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Runtime.RegisterStaticReset(() => loadedPack = null);

    public override string SavedFlag => ProgressKeys.Velmora;

    protected override ContentPack? ClassPack
    {
        get => loadedPack;
        set => loadedPack = value;
    }

    protected override bool SkipLoading => firstTime && loadedPack is { IsLoaded: true };

    public override void LoadDLCAsset()
    {
        loading?.SetActive(false);
        base.LoadDLCAsset();
    }

    public override void StopDownload()
    {
        loading?.SetActive(false);
        checkIsFileDownloaded = false;
        SetDownloadIamge();
    }

    protected override void OnFirstFrame()
    {
        progressSliderValue = 0f;
        base.OnFirstFrame();
    }

    protected override void AfterStoredAndLoaded(ContentPack pack)
    {
        StopDownload();
        firstTime = true;
    }

    protected override void ShowLoadingDisplay()
    {
        loadingText?.Enabled = true;
        loading?.SetActive(true);
    }

    protected override void ShowOfflineNotice()
    {
        // This button only schedules hiding the notice; it never shows it on a press.
    }

    protected override void ShowState(bool stored)
    {
        if (stored)
        {
            SetPicture(availableImage, LoadDLCAsset);
        }
        else
        {
            SetPicture(downloadImage, Download);
        }
    }

    /// <summary>Refreshes the button by the saved flag: available and loading, or download.</summary>
    private void SetDownloadIamge()
    {
        if (Store.GetInt(SavedFlag) == 1)
        {
            loadingText?.Enabled = true;
            SetPicture(availableImage, LoadDLCAsset);
        }
        else
        {
            SetPicture(downloadImage, Download);
        }
    }
}
