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
        Assert.Equal(SceneLighting.FogVisibility(50f, 100f), SceneLighting.FogVisibility(200f, 400f), 1e-5f);
    }
}
