using System.Collections;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Timing;
using Morphstrike.Platform.UI;
using Morphstrike.Platform.Web;

namespace Morphstrike.Game.Startup;

/// <summary>
/// One pack entry of the catalogue: its name, a bar and a download button. A download is written
/// under a temporary name and kept only when the whole body arrived and it loads as a pack, so a
/// failed one never leaves a file that counts as present; then the catalogue rebuilds its entries.
/// </summary>
public sealed class DLC : Component
{
    public Text? nameText;
    public Image? backGround;
    public Slider? progressBar;
    public Button? downloadButton;
    public Color availableColor = Color.FromHex("#2a3140");
    public Color downloadedColor = Color.FromHex("#2a9d8f");

    [ShowOnly]
    public string bundleUrl = "";
    [ShowOnly]
    public string filePath = "";

    /// <summary>The content hash the catalogue gives for the pack; empty accepts any pack that loads.</summary>
    [ShowOnly]
    public string expectedHash = "";

    private Routine? _download;

    /// <summary>True while this entry's download runs.</summary>
    public bool IsDownloading => _download is { IsDone: false };

    /// <summary>Fills the entry and shows whether its pack is on the device.</summary>
    public void Init(string dlcName, string dlcUrl)
    {
        nameText?.text = dlcName;
        bundleUrl = dlcUrl;
        filePath = DLCCatalogue.FilePathOf(dlcUrl, Runtime!.Log) ?? "";
        var stored = filePath.Length > 0 && File.Exists(filePath);
        backGround?.color = stored ? downloadedColor : availableColor;
        progressBar?.Value = stored ? 1f : 0f;
        downloadButton?.interactable = !stored && filePath.Length > 0;
    }

    [Bindable]
    public void Download()
    {
        if (IsDownloading || filePath.Length == 0)
        {
            return;
        }

        _download = StartRoutine(DownloadPack());
    }

    private IEnumerator DownloadPack()
    {
        downloadButton?.interactable = false;
        using var request = Runtime!.Services.Require<WebAccess>().Get(bundleUrl);
        while (!request.IsDone)
        {
            progressBar?.Value = request.Progress;
            yield return null;
        }

        var log = Runtime.Log;
        if (request.Error is { } error)
        {
            log.Error(error);
            DLCCatalogue.main?.Report($"The download of {nameText?.text} failed ({error}). Press Download to try again.");
        }
        else if (Store(request.Bytes ?? Array.Empty<byte>()) is { } problem)
        {
            log.Error(problem);
            DLCCatalogue.main?.Report($"{nameText?.text}: {problem}. Press Download to try again.");
        }
        else
        {
            progressBar?.Value = 1f;
            DLCCatalogue.main?.Report($"{nameText?.text} is on the device.");
        }

        DLCCatalogue.main?.ShowDLC();
    }

    /// <summary>Writes the body under a temporary name, checks that it opens as a pack, then gives it its name. Returns the problem, or null.</summary>
    private string? Store(byte[] body)
    {
        var temporary = filePath + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            File.WriteAllBytes(temporary, body);
            var packs = Runtime!.Services.Require<ContentPackLoader>();
            var check = packs.LoadAsync(temporary);
            if (check.WaitForCompletion() is not { } pack)
            {
                return $"the download is not a pack this game can use ({check.Error})";
            }

            packs.Unload(pack, removeObjects: false);
            if (expectedHash.Length > 0 && !string.Equals(pack.ContentHash, expectedHash, StringComparison.Ordinal))
            {
                return $"the download is not the pack the catalogue names (content hash {pack.ContentHash}, expected {expectedHash})";
            }

            File.Move(temporary, filePath, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the pack couldn't be saved ({e.Message})";
        }
        finally
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Runtime?.Log.Error($"The partial download {temporary} couldn't be removed: {e.Message}");
            }
        }
    }
}
