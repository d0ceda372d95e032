using System.IO.Compression;
using System.Text.Json;
using Morphstrike.Content.Levels;
using Morphstrike.Content.Packs;
using Morphstrike.Content.Scenes;
using Morphstrike.Content.Scenes.Menus;
using Morphstrike.Content.Scenes.Startup;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Content;

/// <summary>
/// The scenes built into the game, in build order (index 0 opens at start), and the shared assets
/// they use. The desktop build writes them next to the executable as scene documents.
/// </summary>
public static class BuiltInContent
{
    public const string BuildListFile = "build.json";

    /// <summary>The assets every build has: synthesised sounds, the shared materials and the levels' detail recipes.</summary>
    public static AssetLibrary Assets()
    {
        var library = new AssetLibrary();
        AudioPresets.AddTo(library);
        Sprite.AddIconsTo(library, GameIcons.All);
        LevelDetail.AddTo(library);
        return library;
    }

    /// <summary>Build index of the consent screen, the scene the app opens first.</summary>
    public const int ConsentIndex = 0;

    /// <summary>Build index of the start-up loader, which the consent screen opens.</summary>
    public const int LoaderIndex = 1;

    /// <summary>File name of the main content pack in the packs folder; the default pack address ends in it.</summary>
    public const string MainPackFile = "main";

    /// <summary>Name in the main pack's manifest.</summary>
    public const string MainPackName = "main";

    /// <summary>What follows a pack's file name in the name of the file that records its content hash.</summary>
    public const string HashFileSuffix = ".sha256";

    public static IReadOnlyList<SceneDefinition> Scenes(AssetLibrary assets) => new[]
    {
        ConsentScene.Build(LoaderIndex),
        LoaderScene.Build(),
        DemoScene.Build(assets),
        WorldDemoScene.Build(assets),
        UIDemoScene.Build(),
    };

    /// <summary>The folder under the content folder that holds the packs the build makes.</summary>
    public const string PacksFolder = "packs";

    /// <summary>Where a pack's scenes sit inside the archive.</summary>
    public static string ScenePath(string sceneName) => $"Assets/Scenes/{sceneName}.scene";

    /// <summary>The content packs every build makes, the main pack first (which pack holds what: <see cref="PackScenes"/>).</summary>
    public static IReadOnlyList<PackContent> Packs(AssetLibrary assets) => PackScenes.All.Select(p => PackScenes.Content(p, assets)).ToArray();

    /// <summary>The main content pack: the hub, the catalogue screen and the scenes both variants open.</summary>
    public static PackContent MainPack(AssetLibrary assets) => PackScenes.Content(PackScenes.All[0], assets);

    /// <summary>The bytes of a pack as the build writes them.</summary>
    public static byte[] BuildPack(PackContent pack, AssetLibrary assets)
    {
        var builder = new PackBuilder(pack.PackName);
        foreach (var scene in pack.Scenes)
        {
            builder.AddScene(ScenePath(scene.Name), SceneDocumentWriter.WriteCompact(scene, assets));
        }

        return builder.Build();
    }

    /// <summary>The content hash in the manifest of built pack bytes.</summary>
    public static string ContentHashOf(byte[] packBytes)
    {
        using var zip = new ZipArchive(new MemoryStream(packBytes), ZipArchiveMode.Read);
        var entry = zip.GetEntry(PackFormat.ManifestEntryName) ?? throw new InvalidDataException("the pack has no manifest");
        using var stream = entry.Open();
        using var manifest = JsonDocument.Parse(stream);
        return manifest.RootElement.GetProperty("contentHash").GetString() ?? throw new InvalidDataException("the manifest has no content hash");
    }

    /// <summary>
    /// The content hash the build recorded for a pack in a packs folder, or empty when there is no
    /// usable record (then any pack that loads is accepted).
    /// </summary>
    public static string RecordedHash(string packsFolder, string packFile)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(packsFolder, packFile + HashFileSuffix)).Trim();
            return text.Length == 64 && text.All(Uri.IsHexDigit) ? text.ToLowerInvariant() : string.Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return string.Empty;
        }
    }

    /// <summary>Writes every pack and the record of its content hash into <paramref name="packsFolder"/>, and the catalogue text.</summary>
    public static void ExportPacks(string packsFolder, AssetLibrary assets)
    {
        Directory.CreateDirectory(packsFolder);
        var hashes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pack in Packs(assets))
        {
            var bytes = BuildPack(pack, assets);
            hashes[pack.FileName] = ContentHashOf(bytes);
            WriteAtomically(Path.Combine(packsFolder, pack.FileName), bytes);
            WriteAtomically(Path.Combine(packsFolder, pack.FileName + HashFileSuffix), System.Text.Encoding.UTF8.GetBytes(hashes[pack.FileName] + "\n"));
        }

        var catalogue = PackScenes.CatalogueText(p => hashes[p.FileName]);
        WriteAtomically(Path.Combine(packsFolder, Game.Startup.PackSettings.CatalogueFile), System.Text.Encoding.UTF8.GetBytes(catalogue));
    }

    /// <summary>
    /// Writes every built-in scene and the build list into <paramref name="folder"/>, and every pack
    /// with its recorded content hash into its packs folder. Returns the scene files written.
    /// </summary>
    public static IReadOnlyList<string> Export(string folder, AssetLibrary assets)
    {
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        foreach (var scene in Scenes(assets))
        {
            var file = scene.Name + ".scene";
            WriteAtomically(Path.Combine(folder, file), System.Text.Encoding.UTF8.GetBytes(SceneDocumentWriter.Write(scene, assets)));
            files.Add(file);
        }

        WriteAtomically(Path.Combine(folder, BuildListFile), System.Text.Encoding.UTF8.GetBytes(System.Text.Json.JsonSerializer.Serialize(files)));

        ExportPacks(Path.Combine(folder, PacksFolder), assets);
        return files;
    }

    /// <summary>
    /// The scene files a build list names, in build order. Read with the document reader rather than
    /// the serializer, whose first use costs a start tens of milliseconds.
    /// </summary>
    /// <exception cref="System.Text.Json.JsonException">The list is not JSON.</exception>
    /// <exception cref="InvalidOperationException">The list is not a list of file names.</exception>
    public static IReadOnlyList<string> ReadBuildList(string path)
    {
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        var root = document.RootElement;
        if (root.ValueKind == System.Text.Json.JsonValueKind.Null)
        {
            return Array.Empty<string>();
        }

        if (root.ValueKind != System.Text.Json.JsonValueKind.Array)
        {
            throw new InvalidOperationException($"the build list {path} is not a list of scene files; build the game again");
        }

        var files = new List<string>(root.GetArrayLength());
        foreach (var entry in root.EnumerateArray())
        {
            files.Add(entry.ValueKind == System.Text.Json.JsonValueKind.String
                ? entry.GetString()!
                : throw new InvalidOperationException($"the build list {path} names {entry.ValueKind}, not a scene file; build the game again"));
        }

        return files;
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
