using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// A scene's sun, sky and haze. The sun shines along its object's forward axis, so turning the object
/// moves the sun. Fog always takes the horizon colour, which is what makes distant shapes melt into
/// the sky. The ambient light comes from the sky above (<see cref="ambientColor"/>) and from the
/// ground below (<see cref="groundColor"/>). When several are enabled, the one enabled last is used.
/// </summary>
public sealed class Atmosphere : Component
{
    public Color sunColor = SceneLighting.Midday.SunColor;

    public Color ambientColor = SceneLighting.Midday.Ambient;

    /// <summary>The sunlit ground's bounce, lighting faces turned down.</summary>
    public Color groundColor = SceneLighting.Midday.Ground;

    /// <summary>Rim light on moving shapes at a face seen edge-on (see <see cref="SceneLighting.Rim"/>).</summary>
    public float rimStrength = DefaultRim;

    public Color skyTopColor = SceneLighting.Midday.SkyTop;

    public Color horizonColor = SceneLighting.Midday.SkyHorizon;

    /// <summary>Rim strength of a scene that sets none: enough for a soldier to stand out from the street at 30 m.</summary>
    public const float DefaultRim = 0.45f;

    private SceneRenderList? _list;

    public SceneLighting Lighting => new(Transform.Forward, sunColor, ambientColor, horizonColor, skyTopColor, horizonColor) { Ground = groundColor, Rim = rimStrength };

    protected internal override void OnEnabled()
    {
        _list = SceneRenderList.Of(Runtime!);
        _list.Add(this);
    }

    protected internal override void OnDisabled()
    {
        _list?.Remove(this);
        _list = null;
    }
}
