using Morphstrike.Content.Scenes;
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

    public static IReadOnlyList<SceneDefinition> Scenes(AssetLibrary assets) => new[]
    {
        DemoScene.Build(assets),
    };

    /// <summary>Writes every built-in scene and the build list into <paramref name="folder"/>.</summary>
    public static IReadOnlyList<string> Export(string folder, AssetLibrary assets)
    {
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        foreach (var scene in Scenes(assets))
        {
            var file = scene.Name + ".scene";
            WriteAtomically(Path.Combine(folder, file), SceneDocumentWriter.Write(scene, assets));
            files.Add(file);
        }

        WriteAtomically(Path.Combine(folder, BuildListFile), System.Text.Json.JsonSerializer.Serialize(files));
        return files;
    }

    private static void WriteAtomically(string path, string text)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }
}
