using Morphstrike.Content.Levels;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Scenes.Menus;

/// <summary>
/// The free-roam levels the results screens lead to: "FreeKillMode" is in Velmora's style and carries
/// the VLM components (both variants' results screens open it), "Main" is in Quorixan's style with the
/// QRX components. Both are arenas of their own, so the main pack that holds them carries neither
/// city a second time. "VelmoraNight", the catalogue's bonus, is the whole of Velmora after dark.
/// </summary>
public static class FreeRoamScenes
{
    public const string FreeKillMode = "FreeKillMode";

    public const string Main = "Main";

    /// <summary>The bonus scene that only the catalogue offers: Velmora free roam under a night sky.</summary>
    public const string VelmoraNight = "VelmoraNight";

    public static SceneDefinition BuildFreeKillMode(AssetLibrary assets) =>
        FreeRoamArena.Build(VelmoraLevel.Style with { SceneName = FreeKillMode }, new VelmoraLevel(), assets);

    public static SceneDefinition BuildMain(AssetLibrary assets) =>
        FreeRoamArena.Build(QuorixanLevel.Style with { SceneName = Main }, new QuorixanLevel(), assets);

    /// <summary>Velmora after dark: a low moon, a deep blue sky, the lamps and the sea gone dark.</summary>
    public static SceneDefinition BuildVelmoraNight(AssetLibrary assets) =>
        CoastalLevel.Build(NightStyle, new VelmoraLevel(), assets);

    public static readonly LevelStyle NightStyle = VelmoraLevel.Style with
    {
        SceneName = VelmoraNight,
        Sea = Color.FromHex("#123a48"),
        LampLight = Color.FromHex("#ffd27a"),
        SunColor = Color.FromBytes(96, 112, 160),
        Ambient = Color.FromBytes(36, 42, 66),
        SkyTop = Color.FromBytes(8, 12, 34),
        Horizon = Color.FromBytes(46, 58, 98),
        SunPitch = 25f,
        SunYaw = 120f,
    };
}
