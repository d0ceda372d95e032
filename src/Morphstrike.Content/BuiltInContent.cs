using Morphstrike.Content.Packs;
using Morphstrike.Content.Scenes;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content;

/// <summary>
/// The scenes built into the game, in build order (index 0 opens at start), and the shared assets
/// they use. The desktop build writes them next to the executable as scene documents.
/// </summary>
public static class BuiltInContent
{
    public const string BuildListFile = "build.json";

    /// <summary>The assets every build has: synthesised sounds and the shared materials.</summary>
    public static AssetLibrary Assets()
    {
        var library = new AssetLibrary();
        AudioPresets.AddTo(library);
        return library;
    }

    public static IReadOnlyList<SceneDefinition> Scenes(AssetLibrary assets) => new[]
    {
        DemoScene.Build(assets),
        WorldDemoScene.Build(assets),
    };

    /// <summary>The folder under the content folder that holds the packs the build makes.</summary>
    public const string PacksFolder = "packs";

    /// <summary>Where a pack's scenes sit inside the archive.</summary>
    public static string ScenePath(string sceneName) => $"Assets/Scenes/{sceneName}.scene";

    /// <summary>The content packs every build makes. Until the game's own packs exist this list may be empty.</summary>
    public static IReadOnlyList<PackContent> Packs(AssetLibrary assets) => Array.Empty<PackContent>();

    /// <summary>
    /// Writes every built-in scene and the build list into <paramref name="folder"/>, and every pack
    /// into its packs folder. Returns the scene files written.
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

        var packs = Path.Combine(folder, PacksFolder);
        Directory.CreateDirectory(packs);
        foreach (var pack in Packs(assets))
        {
            var builder = new PackBuilder(pack.PackName);
            foreach (var scene in pack.Scenes)
            {
                builder.AddScene(ScenePath(scene.Name), SceneDocumentWriter.Write(scene, assets));
            }

            WriteAtomically(Path.Combine(packs, pack.FileName), builder.Build());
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
