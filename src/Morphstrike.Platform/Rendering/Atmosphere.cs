using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// A scene's sun, sky and haze. The sun shines along its object's forward axis, so turning the object
/// moves the sun. Fog takes the horizon colour, which is what makes distant shapes melt into the sky.
/// When several are enabled, the one enabled last is used.
/// </summary>
public sealed class Atmosphere : Component
{
    public Color sunColor = SceneLighting.Midday.SunColor;

    public Color ambientColor = SceneLighting.Midday.Ambient;

    public Color skyTopColor = SceneLighting.Midday.SkyTop;

    public Color horizonColor = SceneLighting.Midday.SkyHorizon;

    private SceneRenderList? _list;

    public SceneLighting Lighting => new(Transform.Forward, sunColor, ambientColor, horizonColor, skyTopColor, horizonColor);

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
