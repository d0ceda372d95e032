/*
 * Steps a traffic car for a fixed number of frames and compares the angle its wheels turn with the
 * road it covers. Turn reads a wheel's angle in the car's frame, so steering round a bend isn't
 * counted as roll, and Wrap joins the readings across the half-turn. The standing case sets the
 * speed to zero before stepping and expects no movement or roll.
 */
using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Content.Levels.Targets;
using Morphstrike.Game.Combat;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Traffic;

namespace Morphstrike.Content.Tests.Targets;

/// <summary>Traffic cars roll their wheels with the road they cover, read from where the wheels point in the car's own frame.</summary>
public sealed class WheelSpinTests
{
    private const int Frames = 45;

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var level in new[] { VelmoraLevel.SceneName, QuorixanLevel.SceneName })
        {
            data.Add(level, true);
            data.Add(level, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_car_rolls_its_wheels_forward_by_distance_over_radius_and_a_standing_one_not_at_all(string level, bool driving)
    {
        using var f = new LevelFixture(level);
        var car = f.Runtime.FindAllWithTag(Tags.TrafficCar).First().GetComponent<TrafficCar>()!;
        var wheels = car.SceneObject.FindChild(VehicleModel.ShellName)!.Children.Where(c => c.Name == VehicleModel.WheelName).ToList();
        Assert.Equal(4, wheels.Count);
        if (!driving)
        {
            car.speed = 0f;
        }

        // Settles the car before the first readings are taken, so the start-up steps don't count.
        f.Game.Sim.Step(2);
        var turned = new float[wheels.Count];
        var last = wheels.Select(w => Turn(car, w)).ToArray();
        var covered = 0f;
        var from = car.Transform.Position;
        for (var frame = 0; frame < Frames; frame++)
        {
            f.Game.Sim.Step();
            var at = car.Transform.Position;
            // Projecting on the car's forward counts road driven, and reversing would subtract.
            covered += Vector3.Dot(at - from, car.Transform.Forward);
            from = at;
            for (var i = 0; i < wheels.Count; i++)
            {
                var now = Turn(car, wheels[i]);
                // Summing small differences lets the total pass a full turn, which a single angle
                // can't show. It holds while a wheel turns less than half a turn per frame.
                turned[i] += Wrap(now - last[i]);
                last[i] = now;
            }
        }

        if (driving)
        {
            // Without a minimum distance, a stalled car would pass the ratio check below with zero
            // on both sides.
            Assert.True(covered > 3f, $"the car covered {covered:0.00} units in {Frames} frames");
            Assert.All(turned, t => Assert.InRange(t, 0.98f * covered / VehicleModel.CarWheelRadius, 1.02f * covered / VehicleModel.CarWheelRadius));
        }
        else
        {
            Assert.Equal(0f, covered, 4);
            Assert.All(turned, t => Assert.Equal(0f, t, 4));
        }
    }

    /// <summary>How far the wheel's up axis has rolled towards the car's forward, in radians.</summary>
    private static float Turn(TrafficCar car, SceneObject wheel)
    {
        var up = wheel.Transform.Up;
        return MathF.Atan2(Vector3.Dot(up, car.Transform.Forward), Vector3.Dot(up, car.Transform.Up));
    }

    /// <summary>
    /// A step from 3.1 to -3.1 gives -6.2, which becomes about 0.08, the short way round.
    /// </summary>
    private static float Wrap(float a) => a > MathF.PI ? a - (2f * MathF.PI) : a < -MathF.PI ? a + (2f * MathF.PI) : a;
}
