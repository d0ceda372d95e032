using Morphstrike.Content;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Settings;

namespace Morphstrike.Fuzzing;

/// <summary>The real data the mutations start from: the game's own scene documents, keys and setting names.</summary>
public static class Corpus
{
    private static readonly Lazy<IReadOnlyList<(string Name, string Json)>> Documents = new(() =>
    {
        var assets = BuiltInContent.Assets();
        return BuiltInContent.Scenes(assets).Concat(BuiltInContent.MainPack(assets).Scenes)
            .Select(scene => (scene.Name, SceneDocumentWriter.Write(scene, assets)))
            .Where(d => d.Item2.Length < 200_000)
            .ToArray();
    });

    private static readonly Lazy<GameSettings> DefaultSettings = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("morphstrike-fuzz-settings-").FullName;
        try
        {
            return GameSettings.Resolve(GameSettingsRegistry.Create(), new Dictionary<string, string>(), folder, "file:///nowhere/main", new RecordingLog());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    });

    /// <summary>Small scenes of the build and of the main pack, as the build writes them.</summary>
    public static IReadOnlyList<(string Name, string Json)> SceneDocuments => Documents.Value;

    /// <summary>The setting names the game knows.</summary>
    public static IReadOnlyList<string> SettingNames { get; } = GameSettingsRegistry.Create().Names;

    /// <summary>Saved-progress keys of both variants and the shared ones.</summary>
    public static IReadOnlyList<string> ProgressKeyNames { get; } =
    [
        ProgressKeys.IsFirstTime, ProgressKeys.UnlockLevels, ProgressKeys.FreeKill,
        ProgressKeys.VLM.Score, ProgressKeys.VLM.GunLevel, ProgressKeys.VLM.HealthLevel, ProgressKeys.VLM.CurrentLevel,
        ProgressKeys.QRX.Score, ProgressKeys.QRX.GunLevel, ProgressKeys.QRX.HealthLevel, ProgressKeys.QRX.CurrentLevel,
    ];

    /// <summary>A reader of scene documents as the game builds it, with the default settings.</summary>
    public static SceneDocumentReader Reader() => new(GameServices.DefaultRegistry(), BuiltInContent.Assets(), DefaultSettings.Value.Get);
}
