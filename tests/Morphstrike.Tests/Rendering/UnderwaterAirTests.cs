/*
 * Checks how being under the sea changes what a camera sees, and how that state is decided. One
 * half calls UnderwaterAir.Choose with the answer already given and compares the lighting and view
 * it returns with the midday air passed in. The other half calls UnderwaterAir.Contains on a box
 * collider placed in a fresh Runtime, so no state passes between tests.
 */
using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Rendering;

namespace Morphstrike.Tests.Rendering;

public class UnderwaterAirTests
{
    private static readonly Color Teal = new(0.1f, 0.5f, 0.55f);

    /// <summary>
    /// The far plane is only ever pulled in: 350 comes back as 50, while a view that already ends
    /// at 30 keeps its 30.
    /// </summary>
    [Theory]
    [InlineData(350f, 50f)]
    [InlineData(50f, 50f)]
    [InlineData(30f, 30f)]
    public void In_the_sea_the_haze_and_background_are_the_waters_and_the_view_ends_by_fifty(float far, float seen)
    {
        var air = SceneLighting.Midday;
        var (lighting, view) = UnderwaterAir.Choose(true, air, new CameraView(Vector3.Zero, Quaternion.Identity, Far: far), Teal);

        Assert.Equal(seen, view.Far);
        Assert.Equal(UnderwaterAir.Haze(Teal), lighting.FogColor);
        // Fog and horizon must match exactly, or a seam would show where fogged geometry meets the
        // background.
        Assert.Equal(lighting.FogColor, lighting.SkyHorizon);
        Assert.NotEqual(air.FogColor, lighting.FogColor);
        Assert.True(lighting.FogColor.G > lighting.FogColor.R && lighting.FogColor.B > lighting.FogColor.R, "the haze is sea green-blue");
        Assert.True(lighting.SkyTop.G < lighting.SkyHorizon.G, "the background darkens away from the haze");
        Assert.Equal(1f, lighting.FogColor.A);
        Assert.Equal(air.SunColor, lighting.SunColor);
    }

    [Fact]
    public void Above_the_water_the_air_and_view_are_left_as_they_are()
    {
        var view = new CameraView(new Vector3(1f, 2f, 3f), Quaternion.Identity, Far: 350f);
        var (lighting, seen) = UnderwaterAir.Choose(false, SceneLighting.Midday, view, Teal);

        Assert.Equal(SceneLighting.Midday, lighting);
        Assert.Equal(view, seen);
    }

    /// <summary>
    /// A sea volume turned a quarter round and stretched, as a level's heading and size place it:
    /// 20 × 10 × 10 in its own frame, doubled along its x, so in the world it spans x −5..5,
    /// y −10..0 and z −20..20.
    /// </summary>
    [Theory]
    [InlineData(0f, -5f, 0f, true)]
    [InlineData(4f, -9f, -19f, true)]
    [InlineData(0f, -5f, 18f, true)]
    [InlineData(0f, 0.5f, 0f, false)]
    [InlineData(0f, -10.5f, 0f, false)]
    [InlineData(18f, -5f, 0f, false)]
    [InlineData(0f, -5f, -21f, false)]
    public void A_camera_is_in_the_sea_only_inside_the_volume_as_it_is_turned(float x, float y, float z, bool inside)
    {
        // The quarter turn lays the box's long side along world z. World z = 18 becomes 9 along
        // the box's x once the scale of 2 is undone, inside its half size of 10, whereas world x =
        // 18 falls on its z, where the half size is 5.
        var runtime = new Runtime();
        var sea = runtime.CreateObject("SeaVolume");
        sea.Transform.Position = new Vector3(0f, -5f, 0f);
        sea.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        sea.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = sea.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(20f, 10f, 10f);

        Assert.Equal(inside, UnderwaterAir.Contains(box, new Vector3(x, y, z)));
    }

    [Fact]
    public void A_hidden_sea_volume_holds_no_camera()
    {
        var runtime = new Runtime();
        var sea = runtime.CreateObject("SeaVolume");
        var box = sea.AddComponent<BoxCollider>();
        box.size = new Vector3(10f, 10f, 10f);
        // The same point is inside while the object is active, so the later refusal can only come
        // from switching it off.
        Assert.True(UnderwaterAir.Contains(box, Vector3.Zero));

        sea.SetActive(false);
        Assert.False(UnderwaterAir.Contains(box, Vector3.Zero));
    }
}
