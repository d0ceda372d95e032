/*
 * Checks the fog curve and the ground bounce colour of SceneLighting with plain values, with no
 * scene or renderer. The fog tests compare FogVisibility and FogDensity at chosen distances, and
 * the last test derives lighting from Midday through "with" copies.
 */
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;

namespace Morphstrike.Tests.Rendering;

public class SceneLightingTests
{
    [Theory]
    [InlineData(100f)]
    [InlineData(500f)]
    public void Fog_leaves_the_set_share_at_the_far_clip_and_none_at_the_eye(float far)
    {
        Assert.Equal(1f, SceneLighting.FogVisibility(0f, far), 1e-6f);
        Assert.Equal(SceneLighting.VisibilityAtFarClip, SceneLighting.FogVisibility(far, far), 1e-4f);
        Assert.True(SceneLighting.FogVisibility(far * 0.25f, far) > 0.75f, "the near quarter of the view should stay clear");
    }

    [Fact]
    public void A_longer_view_thins_the_fog()
    {
        Assert.True(SceneLighting.FogDensity(400f) < SceneLighting.FogDensity(100f));
        // Both points lie at half their far distance, so visibility depends on the ratio of
        // distance to far, not on metres.
        Assert.Equal(SceneLighting.FogVisibility(50f, 100f), SceneLighting.FogVisibility(200f, 400f), 1e-5f);
    }

    [Fact]
    public void The_ground_bounce_defaults_to_a_dim_share_of_the_sky_light_until_set()
    {
        var sky = Color.FromBytes(100, 120, 200);
        var plain = SceneLighting.Midday with { Ambient = sky };
        var warm = plain with { Ground = Color.FromBytes(200, 150, 90) };

        Assert.Equal(new Color(sky.R * SceneLighting.UnsetGroundShare, sky.G * SceneLighting.UnsetGroundShare, sky.B * SceneLighting.UnsetGroundShare), plain.Ground);
        Assert.Equal(Color.FromBytes(200, 150, 90), warm.Ground);
        // Once set, Ground no longer follows Ambient: a white sky leaves it at (200, 150, 90).
        Assert.Equal(Color.FromBytes(200, 150, 90), (warm with { Ambient = Color.White }).Ground);
        Assert.NotEqual(plain, warm);
        Assert.Equal(0f, plain.Rim);
    }
}
