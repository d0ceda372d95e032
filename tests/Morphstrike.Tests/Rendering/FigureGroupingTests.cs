using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Rendering;

namespace Morphstrike.Tests.Rendering;

/// <summary>Which object a moving part is drawn with as one figure.</summary>
public class FigureGroupingTests
{
    /// <summary>
    /// A hierarchy from its top down to the drawn part, its objects split by '/', each named and
    /// marked with what it runs (+anim an animator, +legacy a legacy animation, +body a physics body);
    /// and the name of the object the part's figure should be.
    /// </summary>
    [Theory]
    [InlineData("Enemies/Soldier+anim/Hips/Arm", "Soldier")]
    [InlineData("Level/Traffic/TrafficCar+body/Shell/Chassis", "TrafficCar")]
    [InlineData("Level/ParkedCars/ParkedCar/Body+body+legacy/Shell/Chassis", "Body")]
    [InlineData("Enemies/Soldier+anim/Hips+body/Arm", "Soldier")]
    [InlineData("Player+anim+body/Robot/Hips/Helmet", "Player")]
    [InlineData("Level/Props/Crate/Lid", "Level")]
    [InlineData("Level/Debris/Shard+body", "Shard")]
    [InlineData("Level/Car+body/Door+body/Handle", "Door")]
    [InlineData("Lamp", "Lamp")]
    public void A_part_belongs_to_the_nearest_animated_object_else_the_nearest_body_else_its_top(string hierarchy, string figure)
    {
        var runtime = new Runtime();
        SceneObject? at = null;
        foreach (var entry in hierarchy.Split('/'))
        {
            var marks = entry.Split('+');
            at = runtime.CreateObject(marks[0], at);
            foreach (var mark in marks.Skip(1))
            {
                _ = mark switch
                {
                    "anim" => (Component)at.AddComponent<Animator>(),
                    "legacy" => at.AddComponent<LegacyAnimation>(),
                    "body" => at.AddComponent<Rigidbody>(),
                    _ => throw new ArgumentException($"unknown mark {mark}"),
                };
            }
        }

        Assert.Equal(figure, SceneDrawer.FigureOf(at!).Name);
    }
}
