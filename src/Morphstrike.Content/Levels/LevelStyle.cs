using Morphstrike.Game.Progress;
using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Content.Levels;

/// <summary>The look of one level: its palette, light and sky, so the player knows at a glance which city this is.</summary>
public sealed record LevelStyle(
    GameVariant Variant,
    string SceneName,
    Color Ground,
    Color Street,
    Color Pavement,
    Color Plaza,
    Color[] Buildings,
    Color Roof,
    Color Trim,
    Color Sea,
    Color SeaBed,
    Color Pier,
    Color Shore,
    Color Foliage,
    Color Trunk,
    Color LampLight,
    Color SunColor,
    Color Ambient,
    Color SkyTop,
    Color Horizon,
    float SunPitch,
    float SunYaw,
    float FarClip,
    float LevelYaw,
    int Seed);
