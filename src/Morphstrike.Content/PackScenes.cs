using Morphstrike.Content.Levels;
using Morphstrike.Content.Scenes.Menus;
using Morphstrike.Content.Scenes.Startup;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content;

/// <summary>
/// Which pack holds which scene. The main pack holds the hub and the scenes both variants open
/// (the free-roam scenes and the gun selection's "GamePlay"), so they work whichever variant pack is
/// on the device; each variant pack holds its menu and its level, behind its hub button; the bonus
/// pack is offered only by the catalogue. A scene is built only when a pack or a test asks for it.
/// </summary>
public static class PackScenes
{
    /// <summary>One scene of a pack, by name, with the code that authors it.</summary>
    public sealed record Entry(string Name, Func<AssetLibrary, SceneDefinition> Build);

    /// <summary>One pack the build writes: its file in the packs folder, its manifest name, its scenes.</summary>
    public sealed record Pack(string FileName, string PackName, IReadOnlyList<Entry> Scenes, bool InCatalogue, string DisplayName);

    public const string VelmoraPackName = "velmora";
    public const string QuorixanPackName = "quorixan";
    public const string BonusPackName = "velmora-night";
    public const string BonusPackFile = "velmora-night.pack";

    /// <summary>The main pack's shared scenes.</summary>
    public static readonly IReadOnlyList<Entry> Main = new Entry[]
    {
        new(MainMenuScene.Name, MainMenuScene.Build),
        new(CatalogueScene.Name, CatalogueScene.Build),
        new(FreeRoamScenes.FreeKillMode, FreeRoamScenes.BuildFreeKillMode),
        new(FreeRoamScenes.Main, FreeRoamScenes.BuildMain),
        new(FreePlayLevel.SceneName, FreePlayLevel.Build),
    };

    public static readonly IReadOnlyList<Entry> Velmora = new Entry[]
    {
        new(VariantMenuScene.VelmoraName, a => VariantMenuScene.Build(GameVariant.VLM, a)),
        new(VelmoraLevel.SceneName, a => VelmoraLevel.Build(a)),
    };

    public static readonly IReadOnlyList<Entry> Quorixan = new Entry[]
    {
        new(VariantMenuScene.QuorixanName, a => VariantMenuScene.Build(GameVariant.QRX, a)),
        new(QuorixanLevel.SceneName, a => QuorixanLevel.Build(a)),
    };

    public static readonly IReadOnlyList<Entry> Bonus = new Entry[]
    {
        new(FreeRoamScenes.VelmoraNight, FreeRoamScenes.BuildVelmoraNight),
    };

    /// <summary>Every pack the build writes, the main pack first.</summary>
    public static readonly IReadOnlyList<Pack> All = new Pack[]
    {
        new(BuiltInContent.MainPackFile, BuiltInContent.MainPackName, Main, InCatalogue: false, "Main"),
        new(PackSettings.VelmoraPackFile, VelmoraPackName, Velmora, InCatalogue: false, "Velmora"),
        new(PackSettings.QuorixanPackFile, QuorixanPackName, Quorixan, InCatalogue: false, "Quorixan"),
        new(BonusPackFile, BonusPackName, Bonus, InCatalogue: true, "Velmora by night"),
    };

    /// <summary>Builds one scene of any pack by its name.</summary>
    public static SceneDefinition Build(string sceneName, AssetLibrary assets) =>
        All.SelectMany(p => p.Scenes).SingleOrDefault(e => e.Name == sceneName) is { } entry
            ? entry.Build(assets)
            : throw new ArgumentException($"no pack holds a scene named '{sceneName}'", nameof(sceneName));

    /// <summary>The pack that holds a scene.</summary>
    public static Pack Holding(string sceneName) => All.Single(p => p.Scenes.Any(e => e.Name == sceneName));

    public static PackContent Content(Pack pack, AssetLibrary assets) =>
        new(pack.FileName, pack.PackName, pack.Scenes.Select(e => e.Build(assets)).ToArray());

    /// <summary>
    /// The catalogue text the build writes: one line per pack that only the catalogue offers, with the
    /// address relative to the catalogue itself, so the same text works wherever the folder is served,
    /// and after a second marker the content hash of the pack this build made, so a stored pack of
    /// another build is replaced.
    /// </summary>
    public static string CatalogueText(Func<Pack, string> hashOf) =>
        string.Concat(All.Where(p => p.InCatalogue).Select(p => p.DisplayName + DLCCatalogue.UrlMarker + p.FileName + DLCCatalogue.UrlMarker + hashOf(p) + "\n"));
}
