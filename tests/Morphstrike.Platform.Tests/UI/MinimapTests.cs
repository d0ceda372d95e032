/*
 * Checks how the minimap turns world positions into marker positions around the tagged player, and
 * which items it lists. Markers fills a list supplied by the caller, with offsets scaled by the
 * range passed in and turned by the player's yaw.
 */
using System.Numerics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Services.Minimap;

namespace Morphstrike.Platform.Tests.UI;

public class MinimapTests
{
    /// <summary>
    /// With a range of 20, a distance of 10 becomes 0.5, and straight ahead is negative Y. At yaw
    /// 90 the player faces +X, so an item at x = 10 is ahead (0, -0.5) and one at z = 10 is to the
    /// left (-0.5, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, -0.5f)]
    [InlineData(90f, 10f, 0f, 0f, -0.5f)]
    [InlineData(90f, 0f, 10f, -0.5f, 0f)]
    [InlineData(0f, -10f, 0f, -0.5f, 0f)]
    public void ItemsTurnWithThePlayersHeading(float yaw, float x, float z, float mapX, float mapY)
    {
        var sim = new Simulation();
        var player = sim.Runtime.CreateObject("Player");
        player.Tag = Minimap.PlayerTag;
        player.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var dragon = sim.Runtime.CreateObject("Dragon");
        dragon.Transform.Position = new Vector3(x, 0, z);
        dragon.AddComponent<MinimapItem>();

        var markers = new List<MinimapMarker>();
        Minimap.Of(sim.Runtime).Markers(markers, 20f);

        var m = Assert.Single(markers);
        Assert.Equal(mapX, m.Position.X, 4);
        Assert.Equal(mapY, m.Position.Y, 4);
    }

    [Fact]
    public void HiddenItemsStayHiddenAndRemovedObjectsTakeTheirItems()
    {
        var sim = new Simulation();
        var rt = sim.Runtime;
        var map = Minimap.Of(rt);
        rt.CreateObject("Player").Tag = Minimap.PlayerTag;
        var car = rt.CreateObject("Car");
        car.AddComponent<MinimapItem>();
        var body = rt.CreateObject("Body", car);
        var shark = rt.CreateObject("Shark");
        shark.AddComponent<MinimapItem>();
        var far = rt.CreateObject("Far");
        far.Transform.Position = new Vector3(500, 0, 0);
        far.AddComponent<MinimapItem>();
        var markers = new List<MinimapMarker>();

        // Hiding is asked for on the child, yet it must reach the item on its parent, Car.
        map.Hide(body);
        rt.Remove(shark);
        sim.Step();
        map.Markers(markers, 50f);

        // Car stays listed although it has no marker, whereas Shark's item went with its object,
        // leaving Car and Far.
        Assert.Equal(2, map.Items.Count);
        var m = Assert.Single(markers);
        Assert.Same(far, m.Item.SceneObject);
        // Far is 500 units away with a range of 50, so its marker is held at the rim, at length 1,
        // instead of landing at 10.
        Assert.True(m.AtEdge);
        Assert.Equal(new Vector2(1, 0), m.Position);
    }
}
