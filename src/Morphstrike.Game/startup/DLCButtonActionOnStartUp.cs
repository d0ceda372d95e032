using Morphstrike.Game.Progress;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Startup;

/// <summary>
/// The second pack button (flag "Brontel"). After a transfer it only marks the pack as downloaded;
/// every press loads the pack before it opens the scene. Without a connection a press shows the
/// offline notice for 2 s.
/// </summary>
public sealed class DLCButtonActionOnStartUp : PackButton
{
    /// <summary>The pack this class loaded last.</summary>
    public static ContentPack? loadedPack;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Runtime.RegisterStaticReset(() => loadedPack = null);

    public override string SavedFlag => ProgressKeys.Brontel;

    /// <summary>Computes folder and path and returns whether the pack file exists (kept in <see cref="PackButton.downloaded"/>).</summary>
    public bool isGameDownloaded() => PackStored();

    /// <summary>Computes and returns the pack file path.</summary>
    public string getFilePath() => ComputeFilePath();

    protected override ContentPack? ClassPack
    {
        get => loadedPack;
        set => loadedPack = value;
    }

    public override void StopDownload()
    {
        checkIsFileDownloaded = false;
        loading?.SetActive(false);
        downloaded = true;
        SetDownloadIamge();
    }

    protected override void OnFirstFrame()
    {
        loadingText?.Enabled = false;
        base.OnFirstFrame();
    }

    protected override void AfterStoredAndLoaded(ContentPack pack)
    {
        loadingText?.Enabled = false;
        StopDownload();
    }

    protected override void ShowLoadingDisplay()
    {
        loading?.SetActive(true);
        loadingText?.Enabled = true;
    }

    protected override void ShowOfflineNotice() => internetPanel?.SetActive(true);

    protected override void ShowState(bool stored)
    {
        if (stored)
        {
            SetDownloadIamge();
        }
        else
        {
            SetPicture(downloadImage ?? availableImage, Download);
        }
    }

    /// <summary>Refreshes the button: always the available picture and the load action.</summary>
    private void SetDownloadIamge() => SetPicture(availableImage, LoadDLCAsset);
}
