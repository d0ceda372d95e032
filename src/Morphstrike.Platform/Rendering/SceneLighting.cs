using System.Numerics;
using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// The light and air of a scene. Fog has no density of its own: it is derived from the camera's far clip
/// so that geometry fades out before the far clip distance cuts it off, whatever view distance a scene picks.
/// The fog colour should equal the sky's horizon colour, so distant shapes melt into the sky
/// (<see cref="Atmosphere"/> makes it so). Ambient light is a hemisphere: <see cref="Ambient"/> is the
/// sky's light on faces turned up, <see cref="Ground"/> the sunlit ground's bounce on faces turned down,
/// and faces in between see a mix of the two.
/// </summary>
public readonly record struct SceneLighting(
    Vector3 SunDirection,
    Color SunColor,
    Color Ambient,
    Color FogColor,
    Color SkyTop,
    Color SkyHorizon)
{
    /// <summary>How much of an object's own colour is left at the far clip distance.</summary>
    public const float VisibilityAtFarClip = 0.02f;

    private readonly Color? _ground;

    /// <summary>
    /// The light bounced up from the ground onto faces turned down. Unless set, a dim share of the sky's
    /// ambient (<see cref="UnsetGroundShare"/>), which is what a grey, unlit ground would give.
    /// </summary>
    public Color Ground
    {
        get => _ground ?? new Color(Ambient.R * UnsetGroundShare, Ambient.G * UnsetGroundShare, Ambient.B * UnsetGroundShare);
        init => _ground = value;
    }

    /// <summary>The share of the sky's ambient a face turned straight down sees when no ground colour is set.</summary>
    public const float UnsetGroundShare = 0.4f;

    /// <summary>
    /// Strength of the rim light on moving shapes (characters, vehicles) at a face seen edge-on; it
    /// lifts them off the ground behind them at a distance. 0, the default, draws no rim.
    /// </summary>
    public float Rim { get; init; }

    /// <summary>
    /// The rim light's colour: the bright sky near the horizon warmed by the sun, the light that
    /// catches the edges of a figure seen against the ground.
    /// </summary>
    public Color RimColor => Color.Lerp(SkyHorizon, SunColor, 0.5f);

    /// <summary>A clear midday: warm sun from high up and behind the right shoulder, pale blue haze.</summary>
    public static SceneLighting Midday { get; } = new(
        new Vector3(-0.35f, -1f, 0.45f),
        Color.FromBytes(196, 188, 170),
        Color.FromBytes(104, 112, 130),
        Color.FromBytes(196, 216, 232),
        Color.FromBytes(74, 134, 214),
        Color.FromBytes(196, 216, 232));

    /// <summary>The direction the light travels, normalised (straight down if none was given).</summary>
    public Vector3 SunTravel => SunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(SunDirection) : -Vector3.UnitY;

    /// <summary>
    /// Density for fog of the form exp(-(distance·density)²) that leaves <see cref="VisibilityAtFarClip"/>
    /// of an object's colour at <paramref name="farClip"/>.
    /// </summary>
    public static float FogDensity(float farClip) =>
        farClip > 0f ? MathF.Sqrt(-MathF.Log(VisibilityAtFarClip)) / farClip : 0f;

    /// <summary>The share of an object's own colour left at a distance; 1 means no fog at all.</summary>
    public static float FogVisibility(float distance, float farClip)
    {
        var x = distance * FogDensity(farClip);
        return Math.Clamp(MathF.Exp(-(x * x)), 0f, 1f);
    }
}
