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
    int Seed)
{
    /// <summary>The share of the sun's light the ground throws back up onto faces turned down.</summary>
    public const float GroundReflectance = 0.5f;

    private readonly Color? _groundBounce;

    /// <summary>
    /// The light bounced up from the sunlit ground: unless set, the ground's own colour in the sun's
    /// light, at <see cref="GroundReflectance"/>, so warm sand throws warm light and grey quays little.
    /// </summary>
    public Color GroundBounce
    {
        get => _groundBounce ?? new Color(
            Ground.R * SunColor.R * GroundReflectance,
            Ground.G * SunColor.G * GroundReflectance,
            Ground.B * SunColor.B * GroundReflectance);
        init => _groundBounce = value;
    }
}
