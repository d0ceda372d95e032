/*
 * Tests cars that follow a closed lane, by placing them in a simulated scene, stepping frames and
 * measuring where they are. Square lays out the lane and Car puts a box with a kinematic body on
 * it. Sixty frames count as one second, so expected places follow from speed times time. Beyond
 * plain driving, the tests cover the reasons for a car to stand still: another car ahead, a walker
 * on the road, a crash, and being parked.
 */
using System.Numerics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Navigation;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Traffic;

namespace Morphstrike.Platform.Tests.Services.Traffic;

public sealed class TrafficCarTests
{
    private readonly Simulation _sim = new();

    public TrafficCarTests() => PhysicsWorld.For(_sim.Runtime);

    private Runtime Runtime => _sim.Runtime;

    [Fact]
    public void CarDrivesItsLoopAtItsSpeed()
    {
        var lane = Square(20f);
        var car = Car(lane, new Vector3(0f, 0.5f, 0f), 10f);

        _sim.Step(60);
        // One second at speed 10 covers half of the first side, which is 20 long.
        Assert.InRange(Vector3.Distance(new Vector3(10f, 0.5f, 0f), car.Transform.Position), 0f, 0.05f);

        // Seven more seconds make 80 units in all, the full way round 4 x 20, so the car is back
        // where it started.
        _sim.Step(60 * 7);
        Assert.InRange(Vector3.Distance(new Vector3(0f, 0.5f, 0f), car.Transform.Position), 0f, 0.05f);
    }

    [Fact]
    public void CarWaitsBehindACloserCarOfItsLaneAndCrashedCarsStop()
    {
        var lane = Square(40f);
        var front = Car(lane, new Vector3(6f, 0.5f, 0f), 10f);
        var back = Car(lane, new Vector3(0f, 0.5f, 0f), 10f);
        front.speed = 0f;

        _sim.Step(60);
        Assert.True(back.IsHeld);
        // The cars began 6 apart and the front one stands still, so an unchanged distance means
        // that the back car has not set off.
        Assert.InRange(front.Transform.Position.X - back.Transform.Position.X, 6f - 0.01f, 6f + 0.01f);

        var at = back.Transform.Position;
        // The crash comes before the road ahead clears. When the front car drives away, only the
        // crash can still keep the back car in place.
        back.Crash();
        front.speed = 10f;
        _sim.Step(30);
        Assert.Equal(at, back.Transform.Position);
    }

    [Fact]
    public void CarThrownLooseCountsAsCrashedAndAParkedCarIsFrozen()
    {
        var lane = Square(20f);
        var car = Car(lane, new Vector3(0f, 0.5f, 0f), 10f);
        _sim.Step();

        // A body that something else has made non-kinematic counts as knocked off its lane, and
        // the car notices this in the next step.
        car.GetComponent<Rigidbody>()!.isKinematic = false;
        _sim.Step();
        Assert.True(car.crashed);

        // The body is still loose at this point. Unless the car freezes it, gravity would pull it
        // away from the parked position during the 60 frames.
        car.Transform.Position = TrafficCar.ParkedPosition;
        _sim.Step(60);
        var body = car.GetComponent<Rigidbody>()!;
        Assert.True(car.IsParked);
        Assert.True(body.isKinematic);
        Assert.False(body.useGravity);
        Assert.Equal(TrafficCar.ParkedPosition, car.Transform.Position);
    }

    [Fact]
    public void CarWaitsForAnAgentOnTheRoadAheadAndBothGoOn()
    {
        var lane = Square(40f);
        var car = Car(lane, new Vector3(0f, 0.5f, 0f), 10f);
        var obstacle = car.SceneObject.AddComponent<NavigationObstacle>();
        obstacle.radius = 2f;
        // The walker may pass a car that stands still. Otherwise the car could wait for the walker
        // while the walker waits for the car.
        obstacle.ignoredWhileStill = true;
        var crossing = Runtime.CreateObject("Crossing").AddComponent<WalkableNetwork>();
        crossing.AddPoint(new Vector3(15f, 0f, -6f));
        crossing.AddPoint(new Vector3(15f, 0f, 6f));
        crossing.Link(0, 1, 1f);
        var walker = Runtime.CreateObject("Walker");
        walker.Transform.Position = new Vector3(15f, 0f, -2f);
        var agent = walker.AddComponent<NavigationAgent>();
        agent.SetDestination(new Vector3(15f, 0f, 6f));

        var held = false;
        // The distance is checked in every frame, because a short moment of driving too close
        // would not show at the end.
        for (var i = 0; i < 60 * 10; i++)
        {
            _sim.Step();
            held |= car.IsHeld;

            // While the agent is in front of it, the car's nose stays short of the crossing.
            if (MathF.Abs(walker.Transform.Position.Z) < 1.5f)
            {
                Assert.True(car.Transform.Position.X < 15f - 2.5f, $"frame {_sim.Frame}: car at {car.Transform.Position}, agent at {walker.Transform.Position}");
            }
        }

        Assert.True(held);
        Assert.True(agent.HasArrived);
        // A car that has gone most of the way round has a small X again, but on those sides its Z
        // is above 0.6, so either half proves that it went on.
        Assert.True(car.Transform.Position.X > 15f || car.Transform.Position.Z > 0.6f);
    }

    [Fact]
    public void CarComponentIsFoundAboveAPart()
    {
        var car = Car(Square(20f), Vector3.Zero, 0f);
        var part = Runtime.CreateObject("Cabin", car.SceneObject);

        Assert.Same(car, part.GetComponentInParent<TrafficCar>());
        // The test does not register the car itself, so adding the component must be enough for
        // the system to list it.
        Assert.Contains(car, TrafficSystem.Of(Runtime).Cars);
    }

    private TrafficLane Square(float side)
    {
        var obj = Runtime.CreateObject("Lane");
        // The corners are given in driving order, and the way from the last back to the first
        // closes the loop. They are raised by 0.5, the height at which the driving tests place
        // their cars.
        foreach (var p in new[] { Vector3.Zero, new Vector3(side, 0f, 0f), new Vector3(side, 0f, side), new Vector3(0f, 0f, side) })
        {
            Runtime.CreateObject("Point", obj).Transform.Position = p + new Vector3(0f, 0.5f, 0f);
        }

        return obj.AddComponent<TrafficLane>();
    }

    private TrafficCar Car(TrafficLane lane, Vector3 at, float speed)
    {
        var obj = Runtime.CreateObject("Car");
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1f, 3.6f);
        // The car moves its body itself, so the body has to start kinematic, or the car would
        // count as crashed.
        obj.AddComponent<Rigidbody>().isKinematic = true;
        var car = obj.AddComponent<TrafficCar>();
        car.lane = lane;
        car.speed = speed;
        return car;
    }
}
