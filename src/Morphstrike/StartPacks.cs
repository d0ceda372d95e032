using System.Globalization;
using Morphstrike.Content;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Content.Packs;

namespace Morphstrike;

/// <summary>
/// The packs a start straight into a pack's scene loads, read from the moment the command line names
/// the scene: the main pack and the pack whose manifest lists it, the two the start loads (see
/// <see cref="GameHost.OpenStartScene"/>). Their files are read on workers while the settings are
/// resolved and the window opens, and the start's scene parsed once the settings give a scene reader; the
/// loads then take these reads (<see cref="ContentPackLoader.LoadAsync(string, PackPreread?)"/>) and
/// give the same packs, or the same refusals, as reading the files then would. A start into a built-in
/// scene or by build index reads nothing here.
/// </summary>
internal sealed class StartPacks
{
    private readonly Task<List<PackPreread>> _reads;
    private readonly string _startScene;

    private StartPacks(Task<List<PackPreread>> reads, string startScene)
    {
        _reads = reads;
        _startScene = startScene;
    }

    /// <summary>Starts reading the packs for <paramref name="startScene"/>, or null when the start needs none read ahead.</summary>
    public static StartPacks? Begin(string contentFolder, string? startScene)
    {
        if (startScene is null || int.TryParse(startScene, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            return null;
        }

        return new StartPacks(Task.Run(() => Choose(contentFolder, startScene)), startScene);
    }

    /// <summary>The reads begun, in the order the start loads them.</summary>
    public IReadOnlyList<PackPreread> Reads => _reads.GetAwaiter().GetResult();

    /// <summary>
    /// The pack files of a content folder's pack folder that a start may load, in the order it tries
    /// them: not the build's records of their hashes, the catalogue text or files left half written.
    /// </summary>
    public static List<string> PackFiles(string packFolder) =>
        Directory.GetFiles(packFolder)
            .Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal) && !f.EndsWith(BuiltInContent.HashFileSuffix, StringComparison.Ordinal)
                && Path.GetFileName(f) != Game.Startup.PackSettings.CatalogueFile)
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// Makes the packs of every read with the reader <paramref name="reader"/> makes, on a worker, once
    /// the reads are chosen, and reads the start's scene there (the other scenes wait for their opening).
    /// </summary>
    public void ParseWith(Func<ISceneDocumentReader> reader) =>
        _reads.ContinueWith(
            chosen =>
            {
                if (chosen.Result.Count == 0)
                {
                    return;
                }

                var made = reader();
                foreach (var read in chosen.Result)
                {
                    read.ParseWith(made, _startScene);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion,
            TaskScheduler.Default);

    /// <summary>The read of <paramref name="file"/>, if one was begun.</summary>
    public PackPreread? For(string file)
    {
        var full = Path.GetFullPath(file);
        return Reads.FirstOrDefault(r => r.FilePath == full);
    }

    private static List<PackPreread> Choose(string contentFolder, string sceneName)
    {
        var reads = new List<PackPreread>();
        try
        {
            var list = Path.Combine(contentFolder, BuiltInContent.BuildListFile);
            var folder = Path.Combine(contentFolder, BuiltInContent.PacksFolder);
            if (!File.Exists(list) || !Directory.Exists(folder)
                || BuiltInContent.ReadBuildList(list).Any(f => Path.GetFileNameWithoutExtension(f) == sceneName))
            {
                return reads;
            }

            foreach (var file in PackFiles(folder))
            {
                var holds = PackPreread.ListedScenes(file)?.Contains(sceneName, StringComparer.Ordinal) == true;
                if (!holds && Path.GetFileName(file) != BuiltInContent.MainPackFile)
                {
                    continue;
                }

                reads.Add(PackPreread.Start(file));
                if (holds)
                {
                    break;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.Text.Json.JsonException)
        {
            // The start reads the packs itself and reports what is wrong with them.
        }

        return reads;
    }
}
