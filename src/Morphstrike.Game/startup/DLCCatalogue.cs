using System.Collections;
using System.Text;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Timing;
using Morphstrike.Platform.UI;
using Morphstrike.Platform.Web;

namespace Morphstrike.Game.Startup;

/// <summary>
/// The catalogue screen: it fetches the catalogue text from <see cref="dlcListUrl"/>, loads every
/// listed pack that is already stored, lists the packs as entries with a download button and a bar
/// (<see cref="ShowDLC"/>) and lists every scene of the loaded packs as buttons (<see cref="ShowScenes"/>).
/// Reading the text, checking files and making entries are spread over frames by a work budget, so a
/// catalogue of any length never stalls a frame.
/// </summary>
public sealed class DLCCatalogue : Component
{
    public const string UrlMarker = CatalogueLine.UrlMarker;

    /// <summary>Catalogue text beyond this many bytes is not read.</summary>
    public const int MaxCatalogueBytes = 10 * 1024 * 1024;

    /// <summary>Work units per frame: a line read or a file checked costs one, an entry made costs <see cref="EntryCost"/>.</summary>
    public const int WorkPerFrame = 800;

    /// <summary>An entry is a copy of several objects, so it costs as much as that many lines.</summary>
    public const int EntryCost = 8;

    /// <summary>What a scene button's name adds to the scene's name, so each button can be found by it.</summary>
    public const string SceneButtonSuffix = "SceneButton";

    /// <summary>The pack folder, set when the catalogue starts.</summary>
    public static string dlcPath = "";

    /// <summary>The catalogue that started last; the entries report to it.</summary>
    public static DLCCatalogue? main;

    public string dlcListUrl = "";
    public SceneObject? dlcRootContainer;
    public SceneObject? dlcTemplate;
    public SceneObject? sceneContainer;
    public SceneObject? sceneTemplate;

    /// <summary>Where the screen says what the catalogue is doing and what went wrong.</summary>
    public Text? statusText;

    [ShowOnly]
    public List<string> dlcNames = new();
    [ShowOnly]
    public List<string> dlcUrls = new();
    [ShowOnly]
    public List<string> sceneNames = new();

    private readonly List<string> _fileNames = new();
    private readonly List<string> _hashes = new();
    // Kept for the whole class, like the buttons' pack slots: the screen is opened again and again,
    // and each new catalogue must unload what the last one loaded before it loads the files again.
    private static readonly List<ContentPack> _loadedPacks = new();
    private Routine? _loading;
    private Routine? _entries;
    private bool _reloadRequested;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Runtime.RegisterStaticReset(() =>
    {
        main = null;
        dlcPath = "";
        _loadedPacks.Clear();
    });

    /// <summary>Every pack the catalogue has loaded, in load order (one list for the class, so a reopened screen takes over the last one's packs).</summary>
    public IReadOnlyList<ContentPack> loadedPacks => _loadedPacks;

    /// <summary>The work spent per frame; its most in one frame stays within <see cref="WorkPerFrame"/>.</summary>
    public FrameBudget Budget { get; } = new(WorkPerFrame);

    /// <summary>The catalogue text has been read (or could not be fetched).</summary>
    public bool CatalogueRead { get; private set; }

    /// <summary>True while the loading routine or the making of entries runs.</summary>
    public bool IsBusy => !CatalogueRead || _loading is { IsDone: false } || _entries is { IsDone: false };

    private ILog Log => Runtime!.Log;

    /// <summary>Starts the loading routine.</summary>
    [Bindable]
    public void Init() => StartLoading();

    /// <summary>Rebuilds the list of pack entries and loads the stored packs again.</summary>
    [Bindable]
    public void ShowDLC()
    {
        Clear(dlcRootContainer);
        StartLoading();
        StopRoutine(_entries);
        _entries = StartRoutine(MakeEntries());
    }

    /// <summary>Rebuilds the list of scene buttons from the scenes of the packs loaded so far.</summary>
    [Bindable]
    public void ShowScenes()
    {
        Clear(sceneContainer);
        if (sceneTemplate is null || sceneContainer is null)
        {
            Log.Error("The catalogue has no scene template or container");
            return;
        }

        foreach (var path in sceneNames)
        {
            var name = PackFormat.SceneNameOf(path);
            Log.Info(name);
            var copy = Runtime!.Spawn(sceneTemplate, sceneContainer);
            copy.Name = name + SceneButtonSuffix;
            if (copy.GetComponentInChildren<Text>() is { } label)
            {
                label.text = name;
            }

            copy.GetComponentInChildren<Button>()?.AddEventListener(name, LoadPackScene);
            copy.SetActive(true);
        }
    }

    [Bindable]
    public void LoadPackScene(string sceneName) => Runtime?.Scenes.LoadScene(sceneName);

    /// <summary>An entry reports what happened to its download.</summary>
    public void Report(string message) => Say(message);

    /// <summary>The pack file path of a catalogue address by the catalogue's name rule, or null for an unsafe name.</summary>
    public static string? FilePathOf(string address, ILog log) =>
        PackFileName.WithExtension(address, log) is { } name ? PackStorage.FilePath(dlcPath, name) : null;

    protected override void OnFirstFrame()
    {
        main = this;
        dlcPath = PackStorage.FolderPath(Runtime!.Services.Require<DeviceServices>());
        StartRoutine(FetchCatalogue());
    }

    private IEnumerator FetchCatalogue()
    {
        Say("Fetching the catalogue...");
        using var request = Runtime!.Services.Require<WebAccess>().Get(dlcListUrl);
        yield return request;
        if (request.Error is { } error)
        {
            Log.Error("Error In Download");
            Log.Error(error);
            Say($"The catalogue could not be fetched ({error}).");
            CatalogueRead = true;
            yield break;
        }

        var bytes = request.Bytes ?? Array.Empty<byte>();
        if (bytes.Length > MaxCatalogueBytes)
        {
            Log.Error($"The catalogue is {bytes.Length} bytes; only the first {MaxCatalogueBytes} are read");
        }

        var text = Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, MaxCatalogueBytes));
        var start = 0;
        var lineNumber = 0;
        while (start < text.Length)
        {
            if (!Budget.TrySpend(Runtime))
            {
                yield return null;
                continue;
            }

            var end = text.IndexOf('\n', start);
            var line = end < 0 ? text[start..] : text[start..end];
            start = end < 0 ? text.Length : end + 1;
            lineNumber++;
            if (CatalogueLine.Parse(line, lineNumber, dlcListUrl, Log) is { } entry)
            {
                dlcNames.Add(entry.Name);
                dlcUrls.Add(entry.Address);
                _fileNames.Add(entry.FileName);
                _hashes.Add(entry.Hash);
            }
        }

        CatalogueRead = true;
        Log.Info("TextFileDownloaded");
        Say(dlcNames.Count == 1 ? "1 pack in the catalogue" : $"{dlcNames.Count} packs in the catalogue");
        StartLoading();
    }

    /// <summary>Starts the loading routine, or makes the running one start over. Before the text is read there is nothing to load; reading it starts the routine.</summary>
    private void StartLoading()
    {
        if (!CatalogueRead)
        {
            return;
        }

        if (_loading is { IsDone: false })
        {
            _reloadRequested = true;
            return;
        }

        _loading = StartRoutine(LoadPacks());
    }

    private IEnumerator LoadPacks()
    {
        var packs = Runtime!.Services.Require<ContentPackLoader>();
        do
        {
            _reloadRequested = false;
            try
            {
                Directory.CreateDirectory(dlcPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The pack folder couldn't be made: {e.Message}");
                Say("The pack folder cannot be written.");
                yield break;
            }

            foreach (var pack in _loadedPacks)
            {
                if (pack.IsLoaded)
                {
                    packs.Unload(pack, removeObjects: true);
                }
            }

            _loadedPacks.Clear();
            sceneNames.Clear();
            var found = false;
            for (var i = 0; i < _fileNames.Count && !_reloadRequested; i++)
            {
                while (!Budget.TrySpend(Runtime))
                {
                    yield return null;
                }

                var path = PackStorage.FilePath(dlcPath, _fileNames[i]);
                if (!File.Exists(path))
                {
                    continue;
                }

                found = true;
                Log.Info(path);
                if (LoadedElsewhere(packs, path) is { } holder)
                {
                    Log.Error($"Pack file {path} is already loaded as the pack {holder.Name} by another part of the game; skipped");
                    continue;
                }

                var load = packs.LoadAsync(path);
                while (!load.IsDone)
                {
                    yield return null;
                }

                if (!Take(load, packs, path, _hashes[i]))
                {
                    RefreshEntry(i);
                }
            }

            if (!_reloadRequested)
            {
                Log.Info(found ? "True" : "False");
                yield return null;
            }
        }
        while (_reloadRequested);
    }

    /// <summary>
    /// Keeps a loaded pack, or refuses it: a clash of scene names keeps the file; a file that does not
    /// load, or that another build made (its hash is not the one the catalogue gives), is deleted, so
    /// its entry offers the download of the current one.
    /// </summary>
    private bool Take(PackLoadOperation load, ContentPackLoader packs, string path, string hash)
    {
        if (load.Pack is not { } pack)
        {
            Log.Error($"Pack file {path} does not load ({load.Error}); it is deleted so it can be downloaded again");
            Say($"A stored pack was damaged and has been removed: {Path.GetFileName(path)}.");
            TryDelete(path);
            return false;
        }

        if (hash.Length > 0 && !string.Equals(pack.ContentHash, hash, StringComparison.Ordinal))
        {
            packs.Unload(pack, removeObjects: true);
            Log.Error($"Pack file {path} was made by another build (content hash {pack.ContentHash}, the catalogue gives {hash}); it is deleted so it can be downloaded again");
            Say($"A stored pack was out of date and has been removed: {Path.GetFileName(path)}.");
            TryDelete(path);
            return false;
        }

        if (PackSceneClash.Find(Runtime!, packs, pack) is { } clash)
        {
            packs.Unload(pack, removeObjects: true);
            Log.Error($"Content pack {pack.Name} refused: {clash}");
            Say($"The pack {pack.Name} was refused: {clash}.");
            return false;
        }

        _loadedPacks.Add(pack);
        sceneNames.AddRange(pack.ScenePaths);
        return true;
    }

    /// <summary>Shows an entry that is already made afresh, after its stored file was removed.</summary>
    private void RefreshEntry(int index)
    {
        if (dlcRootContainer is { } root && index < root.ChildCount && root.GetChild(index).GetComponent<DLC>() is { } entry)
        {
            entry.Init(dlcNames[index], dlcUrls[index]);
        }
    }

    /// <summary>The pack another component loaded from <paramref name="path"/>, or null.</summary>
    public static ContentPack? LoadedElsewhere(ContentPackLoader packs, string path)
    {
        var full = Path.GetFullPath(path);
        return packs.LoadedPacks.FirstOrDefault(p => string.Equals(p.FilePath, full, StringComparison.Ordinal));
    }

    private IEnumerator MakeEntries()
    {
        while (!CatalogueRead)
        {
            yield return null;
        }

        if (dlcTemplate is null || dlcRootContainer is null)
        {
            Log.Error("The catalogue has no entry template or container");
            yield break;
        }

        for (var i = 0; i < dlcNames.Count; i++)
        {
            while (!Budget.TrySpend(Runtime!, EntryCost))
            {
                yield return null;
            }

            var copy = Runtime!.Spawn(dlcTemplate, dlcRootContainer);
            copy.Name = dlcNames[i];
            if (copy.GetComponent<DLC>() is { } entry)
            {
                entry.expectedHash = _hashes[i];
                entry.Init(dlcNames[i], dlcUrls[i]);
            }

            copy.SetActive(true);
        }
    }

    private void Clear(SceneObject? container)
    {
        if (container is null)
        {
            return;
        }

        // Taken out of the list at once, so the new rows line up from the top in this very frame.
        foreach (var child in container.Children.ToArray())
        {
            child.SetActive(false);
            child.SetParent(null, keepWorldPose: false);
            Runtime!.Remove(child);
        }
    }

    private void Say(string message) => statusText?.text = message;

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Pack file {path} couldn't be deleted: {e.Message}");
        }
    }
}
