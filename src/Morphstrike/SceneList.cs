using Morphstrike.Content;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Scenes;

namespace Morphstrike;

/// <summary>
/// Every scene a build has, for --list-scenes: the build list first, then the scenes of each pack next
/// to the executable, so a smoke test can open each one with --start-scene.
/// </summary>
public static class SceneList
{
    private static bool IsPack(string file) =>
        !file.EndsWith(".tmp", StringComparison.Ordinal) && !file.EndsWith(BuiltInContent.HashFileSuffix, StringComparison.Ordinal)
        && Path.GetFileName(file) != Game.Startup.PackSettings.CatalogueFile;

    public static IEnumerable<string> Of(GameHost host)
    {
        var list = Path.Combine(host.ContentFolder, BuiltInContent.BuildListFile);
        var files = File.Exists(list) ? BuiltInContent.ReadBuildList(list) : [];
        foreach (var file in files)
        {
            yield return Path.GetFileNameWithoutExtension(file);
        }

        var packs = Path.Combine(host.ContentFolder, BuiltInContent.PacksFolder);
        if (!Directory.Exists(packs))
        {
            yield break;
        }

        var runtime = new Runtime(log: host.Log);
        var loader = ContentPackLoader.Install(runtime, host.Services.Reader);
        foreach (var file in Directory.GetFiles(packs).Where(IsPack).Order(StringComparer.Ordinal))
        {
            if (loader.LoadAsync(file).WaitForCompletion() is not { } pack)
            {
                continue;
            }

            foreach (var scene in pack.SceneNames)
            {
                yield return scene;
            }

            loader.Unload(pack, removeObjects: false);
        }
    }
}
