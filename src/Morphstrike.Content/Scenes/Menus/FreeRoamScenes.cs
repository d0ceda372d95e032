using Morphstrike.Content.Levels;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Scenes.Menus;

/// <summary>
/// The free-roam levels the results screens lead to: "FreeKillMode" is Velmora and carries the VLM
/// components (both variants' results screens open it), "Main" is Quorixan with the QRX components.
/// Both are the whole city without mission start points.
/// </summary>
public static class FreeRoamScenes
{
    public const string FreeKillMode = "FreeKillMode";

    public const string Main = "Main";

    public static SceneDefinition BuildFreeKillMode(AssetLibrary assets) =>
        CoastalLevel.Build(VelmoraLevel.Style with { SceneName = FreeKillMode }, new VelmoraLevel(), assets);

    public static SceneDefinition BuildMain(AssetLibrary assets) =>
        CoastalLevel.Build(QuorixanLevel.Style with { SceneName = Main }, new QuorixanLevel(), assets);
}
