/*
 * Walks agents over small corridor networks in a headless runtime at 60 frames a second and checks
 * paths, arrival, avoidance, turning, stopping and being thrown by physics. Each test builds its
 * own `NavigationFixture`, lays out the network, adds agents, sets destinations and then steps
 * frames, so no state passes between tests. Expected distances follow from speed divided by 60 per
 * frame. Two small components, `Steer` and `EveryFrame`, give orders from inside a frame, where
 * the order of frame calls, delayed calls and navigation matters.
 */
using System.Numerics;
using Morphstrike.Platform.Navigation;
using Morphstrike.Platform.Physics;

namespace Morphstrike.Platform.Tests.Navigation;

public sealed class NavigationAgentTests
{
    // A ring of four corridors, 20 × 10, with a spur east of point 1 and an island far away:
    //   3 ---- 2
    //   |      |
    //   0 ---- 1 ---- 4        5 ---- 6
    private static readonly Vector3[] RingPoints =
    {
        new(0f, 0f, 0f), new(20f, 0f, 0f), new(20f, 0f, 10f), new(0f, 0f, 10f), new(30f, 0f, 0f),
        new(60f, 0f, 0f), new(70f, 0f, 0f),
    };

    /// <summary>
    /// Index pairs into `RingPoints`. No pair joins points 0 to 4 with 5 and 6, so a place on the
    /// island is walkable and still out of reach from the ring.
    /// </summary>
    private static readonly (int, int)[] RingLinks = { (0, 1), (1, 2), (2, 3), (3, 0), (1, 4), (5, 6) };

    /// <summary>
    /// Start, destination and expected corners, with both ends included. Each route has a clearly
    /// longer rival: the second walks 8 + 8 = 16 m eastwards against 12 + 10 + 20 + 2 = 44 m round
    /// the west, and the last 6 + 10 + 8 = 24 m against 52 m.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3[]> ShortestWalks => new()
    {
        // Along one corridor: no turns.
        { new Vector3(2f, 0f, 0f), new Vector3(15f, 0f, 0f), new[] { new Vector3(2f, 0f, 0f), new Vector3(15f, 0f, 0f) } },

        // From the middle of the south side to the top of the east side: east, not round the west.
        { new Vector3(12f, 0f, 0f), new Vector3(20f, 0f, 8f), new[] { new Vector3(12f, 0f, 0f), new Vector3(20f, 0f, 0f), new Vector3(20f, 0f, 8f) } },

        // From the west side near the top to the north side near the east: over point 3, not point 0.
        { new Vector3(0f, 0f, 7f), new Vector3(16f, 0f, 10f), new[] { new Vector3(0f, 0f, 7f), new Vector3(0f, 0f, 10f), new Vector3(16f, 0f, 10f) } },

        // Out along the spur from the north side: round the nearer corner 2, then 1.
        { new Vector3(14f, 0f, 10f), new Vector3(28f, 0f, 0f), new[] { new Vector3(14f, 0f, 10f), new Vector3(20f, 0f, 10f), new Vector3(20f, 0f, 0f), new Vector3(28f, 0f, 0f) } },
    };

    [Theory]
    [MemberData(nameof(ShortestWalks))]
    public void TheWalkIsTheShortestOverTheCorridors(Vector3 from, Vector3 to, Vector3[] corners)
    {
        var f = new NavigationFixture();
        f.Network(RingPoints, RingLinks);
        var agent = f.Agent("Walker", from);

        Assert.True(agent.SetDestination(to));

        Assert.Equal(corners, agent.Corners.ToArray());
    }

    /// <summary>
    /// The two points fail for different reasons. (10, 0, 6) lies inside the ring, 4 m from the
    /// nearest corridor's middle line with a half width of only 1 m; (65, 0, 0) lies on the
    /// island's corridor, which has no link to the agent's.
    /// </summary>
    [Theory]
    [InlineData(10f, 6f, 0f, "off the walkable network")]
    [InlineData(65f, 0f, 0f, "no walk leads there")]
    public void AnUnreachableDestinationIsLoggedAndTheAgentStands(float x, float y, float z, string reason)
    {
        var f = new NavigationFixture();
        f.Network(RingPoints, RingLinks);
        var agent = f.Agent("Walker", new Vector3(5f, 0f, 0f));

        // Set every frame, as a follower would: logged once, and the agent never moves.
        for (var i = 0; i < 60; i++)
        {
            Assert.False(agent.SetDestination(new Vector3(x, y, z)));
            f.Step();
        }

        // Sixty refused calls must leave exactly one matching line, which has to name both the
        // agent and the reason.
        Assert.Single(f.Log.Lines, l => l.Message.Contains("'Walker' cannot walk to", StringComparison.Ordinal) && l.Message.Contains(reason, StringComparison.Ordinal));
        Assert.Equal(new Vector3(5f, 0f, 0f), agent.Transform.Position);
        Assert.False(agent.HasPath);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.5f)]
    public void TheAgentStopsWithinItsArrivalRadius(float arrival)
    {
        var f = new NavigationFixture();
        f.Corridor(20f);
        var agent = f.Agent("Walker", Vector3.Zero, speed: 2f);
        agent.arrivalRadius = arrival;
        agent.SetDestination(new Vector3(0f, 0f, 10f));

        // Six seconds at 2 m/s would cover 12 m, enough for the 10 m walk with time left to show
        // that the agent stays where it stopped.
        f.Step(60 * 6);

        var left = 10f - agent.Transform.Position.Z;
        Assert.True(agent.HasArrived);
        // The agent moves 2/60 m a frame, so the step that crosses the radius can carry it at most
        // that far inside. With a radius of 0.3 it must stop between about 0.267 and 0.3 m short.
        Assert.InRange(left, arrival - (2f / 60f), arrival);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void TwoAgentsMeetingHeadOnPassEachOtherWithoutTouching()
    {
        var f = new NavigationFixture();
        f.Corridor(20f, halfWidth: 1f);
        var north = f.Agent("North", new Vector3(0f, 0f, 0f), yaw: 0f);
        var south = f.Agent("South", new Vector3(0f, 0f, 20f), yaw: 180f);
        north.SetDestination(new Vector3(0f, 0f, 20f));
        south.SetDestination(new Vector3(0f, 0f, 0f));

        var closest = float.MaxValue;
        var widest = 0f;
        // The walk takes 20 s at 1 m/s, so 25 s leaves 5 s for stepping aside. The distance is
        // taken after every frame because a touch in mid-walk would not show in the final
        // positions.
        for (var i = 0; i < 60 * 25; i++)
        {
            f.Step();
            closest = MathF.Min(closest, NavigationFixture.Flat(north.Transform.Position, south.Transform.Position));
            widest = MathF.Max(widest, MathF.Max(MathF.Abs(north.Transform.Position.X), MathF.Abs(south.Transform.Position.X)));
        }

        Assert.True(north.HasArrived && south.HasArrived);
        Assert.True(closest >= north.radius + south.radius, $"they came {closest:0.###} apart");
        // The lower bound proves that somebody really stepped aside; the upper one is the
        // corridor's half width, which neither may leave.
        Assert.InRange(widest, 0.3f, 1f);

        // Each kept to its own right: north-bound to +X, south-bound to -X.
        Assert.True(north.Transform.Position.X >= -0.01f && south.Transform.Position.X <= 0.01f);
    }

    [Fact]
    public void ASpeedChangeTakesEffectOnTheNextFrame()
    {
        var f = new NavigationFixture();
        f.Corridor(40f);
        var agent = f.Agent("Walker", Vector3.Zero, speed: 1f);
        agent.SetDestination(new Vector3(0f, 0f, 40f));
        // Gets the agent walking steadily first, so that the single frames measured below hold a
        // full step each.
        f.Step(10);

        var before = agent.Transform.Position.Z;
        f.Step();
        Assert.Equal(1f / 60f, agent.Transform.Position.Z - before, 4);

        // Only the field changes, with no new `SetDestination`: the next step must grow from 1/60
        // to 3/60 m.
        agent.speed = 3f;
        before = agent.Transform.Position.Z;
        f.Step();
        Assert.Equal(3f / 60f, agent.Transform.Position.Z - before, 4);
    }

    [Fact]
    public void AStoppedAgentStaysPutWhateverItIsToldUntilItResumes()
    {
        var f = new NavigationFixture();
        f.Network(RingPoints, RingLinks);
        var agent = f.Agent("Walker", Vector3.Zero, speed: 2f, yaw: 90f);
        agent.SetDestination(new Vector3(20f, 0f, 0f));
        f.Step(30);

        agent.Stop();
        var at = agent.Transform.Position;
        // The facing is kept too, since an agent turning on the spot towards its new destinations
        // would pass the position check.
        var facing = agent.Transform.Rotation;
        for (var i = 0; i < 120; i++)
        {
            // Destinations may be set while stopped, but they must not set the agent walking
            // again. The last pass has i = 119, so the order left standing is (20, 0, 0), straight
            // ahead of an agent facing +X, and it can move in the first frame after `Resume`.
            agent.SetDestination(i % 2 == 0 ? new Vector3(20f, 0f, 10f) : new Vector3(20f, 0f, 0f));
            f.Step();
            Assert.Equal(at, agent.Transform.Position);
        }

        Assert.Equal(facing, agent.Transform.Rotation);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.Resume();
        f.Step();
        Assert.True(NavigationFixture.Flat(at, agent.Transform.Position) > 0f);
    }

    [Fact]
    public void TheAgentTurnsNoFasterThanItsTurningSpeedAndWalksOnceItFacesItsWay()
    {
        var f = new NavigationFixture();
        f.Corridor(20f);
        // A yaw of 180 faces -Z, exactly away from the destination, so the whole half turn has to
        // be made.
        var agent = f.Agent("Walker", Vector3.Zero, speed: 1f, yaw: 180f);
        agent.angularSpeed = 90f;
        agent.SetDestination(new Vector3(0f, 0f, 10f));

        // Facing away, it turns on the spot at 90° a second: after one second it faces across the corridor.
        f.Step(60);
        // From exactly behind, either way round is equally short, so only the size of the angle
        // counts: a yaw of 270 gives -90 and is turned into 90.
        Assert.Equal(90f, Platform.Mathematics.Mathx.DeltaAngle(0f, agent.Transform.EulerAngles.Y) is var a && a < 0f ? -a : a, 1);
        Assert.InRange(agent.Transform.Position.Z, 0f, 0.001f);

        // One more second finishes the turn and 10 m at 1 m/s takes ten, which fits into twelve.
        f.Step(60 * 12);
        Assert.True(agent.HasArrived);
    }

    [Fact]
    public void AnAgentWalksRoundAPlayersBodyWhereThereIsRoomAndWaitsWhereThereIsNone()
    {
        var f = new NavigationFixture();
        // Only points 0 and 1 are linked here, giving a corridor 2 m to each side. The corridor at
        // X = 10 gets its link from the second network below, because `Network` gives one half
        // width to all its links.
        f.Network(new[] { Vector3.Zero, new Vector3(0f, 0f, 20f), new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 20f) }, new[] { (0, 1) }, halfWidth: 2f);
        var narrow = f.Runtime.CreateObject("Narrow").AddComponent<WalkableNetwork>();
        narrow.AddPoint(new Vector3(10f, 0f, 0f));
        narrow.AddPoint(new Vector3(10f, 0f, 20f));
        narrow.Link(0, 1, 0.5f);
        // One body stands in the middle of each corridor. Its 0.8 m radius covers the narrow one
        // from edge to edge but leaves 1.2 m free on either side of the wide one.
        foreach (var x in new[] { 0f, 10f })
        {
            var body = f.Runtime.CreateObject("Player");
            body.Transform.Position = new Vector3(x, 0f, 10f);
            body.AddComponent<NavigationObstacle>().radius = 0.8f;
        }

        var wide = f.Agent("Wide", Vector3.Zero);
        var blocked = f.Agent("Blocked", new Vector3(10f, 0f, 0f));
        wide.SetDestination(new Vector3(0f, 0f, 20f));
        blocked.SetDestination(new Vector3(10f, 0f, 20f));
        var closest = float.MaxValue;
        for (var i = 0; i < 60 * 30; i++)
        {
            f.Step();
            closest = MathF.Min(closest, NavigationFixture.Flat(wide.Transform.Position, new Vector3(0f, 0f, 10f)));
            // Checked in every frame, so that neither agent gets round its body by leaving its
            // corridor for a moment.
            Assert.InRange(wide.Transform.Position.X, -2f, 2f);
            Assert.InRange(blocked.Transform.Position.X, 9.5f, 10.5f);
        }

        Assert.True(wide.HasArrived);
        Assert.True(closest >= 0.8f + wide.radius, $"it came {closest:0.###} from the body's centre");
        Assert.True(blocked.IsWaiting);
        // The body's near edge is at 10 - 0.8 = 9.2, and the agent's own radius comes off that, so
        // it waits without touching. The lower bound shows that it walked up to the body instead
        // of giving up early.
        Assert.InRange(blocked.Transform.Position.Z, 8f, 10f - 0.8f - blocked.radius);
    }

    [Fact]
    public void APushedAgentFlysWithItsBodyThenWalksBackOntoTheNetworkAndOn()
    {
        var f = new NavigationFixture();
        f.Floor();
        f.Corridor(30f, halfWidth: 0.5f);
        var agent = f.BodyAgent("Walker", Vector3.Zero, speed: 1f);
        agent.SetDestination(new Vector3(0f, 0f, 30f));
        f.Step(120);

        var body = agent.GetComponent<Rigidbody>()!;
        // The body has to be dynamic before the blast, as forces do not move a kinematic one. The
        // blast sits 1 m to the -X side and so throws the agent towards +X, over the corridor's
        // edge at 0.5.
        body.isKinematic = false;
        body.AddExplosionForce(250f, agent.Transform.Position + new Vector3(-1f, 0f, 0f), 4f, 3f);
        f.Step(30);
        Assert.True(agent.IsCarried);
        Assert.True(agent.Transform.Position.X > 0.5f, $"the body is at {agent.Transform.Position}");

        // It lands off the corridor, comes to rest, takes its body back and walks on to the end.
        f.Sim.StepUntil(() => !agent.IsCarried, 60 * 5, "landing");
        // The agent itself must make the body kinematic again; the test never sets it back.
        Assert.True(body.isKinematic);
        // Forty seconds at 1 m/s is ample for what is left of the 30 m corridor, including the way
        // back onto it.
        f.Step(60 * 40);
        Assert.True(agent.HasArrived);
        Assert.InRange(agent.Transform.Position.X, -0.5f, 0.5f);
    }

    [Fact]
    public void SteadyWalkingAllocatesNothing()
    {
        var f = new NavigationFixture();
        f.Network(RingPoints, RingLinks);
        var agents = new List<NavigationAgent>();
        for (var i = 0; i < 8; i++)
        {
            agents.Add(f.Agent("Walker " + i, new Vector3(2f * i, 0f, 0f)));
        }

        // Stands half way along the side from point 1 to point 2, on the route of some of the
        // walkers bound for (16, 0, 10), so the measured frames include an obstacle as well as
        // other agents.
        var obstacle = f.Runtime.CreateObject("Body");
        obstacle.Transform.Position = new Vector3(20f, 0f, 5f);
        obstacle.AddComponent<NavigationObstacle>().radius = 0.8f;
        var targets = new[] { new Vector3(30f, 0f, 0f), new Vector3(16f, 0f, 10f) };
        var steer = f.Runtime.CreateObject("Steer").AddComponent<EveryFrame>();
        // Sets the same destination for each agent again every frame, so repeated calls to
        // `SetDestination` are part of what must not allocate.
        steer.Action = () =>
        {
            for (var i = 0; i < agents.Count; i++)
            {
                agents[i].SetDestination(targets[i % 2]);
            }
        };
        // Lets lists, paths and other first-use allocations happen before measuring.
        f.Step(120);

        // Keeps the lowest of three windows, so a one-off allocation in one of them does not fail
        // the test, while anything allocated steadily shows up in all three.
        var allocated = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            // A full collection first: a path that leans on a weakly held runtime table allocates here every time.
            FullCollection.Run();
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Step(120);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        // Guards against an empty success: after 480 frames, 8 s at 1 m/s, everyone must still be
        // walking. The shortest walk, from X = 12 to X = 30, is 18 m long.
        Assert.All(agents, a => Assert.True(a.HasPath && !a.HasArrived));
    }

    [Fact]
    public void WhatAFramesCallsAndDelayedCallsAskTakesEffectInThatSameFrame()
    {
        var f = new NavigationFixture();
        f.Corridor(20f);
        var agent = f.Agent("Walker", Vector3.Zero);
        var steer = agent.SceneObject.AddComponent<Steer>();
        steer.Target = new Vector3(0f, 0f, 20f);

        // The first frame's own call sets the destination, and the agent walks in that frame.
        f.Step();
        Assert.Equal(1f / 60f, agent.Transform.Position.Z, 4);

        agent.Stop();
        // Half a second is 30 frames. After 29 the agent must still stand, and the 30th frame has
        // to run `Go` and also take the first step of 1/60 m.
        steer.Schedule(nameof(Steer.Go), 0.5);
        f.Step(29);
        var at = agent.Transform.Position.Z;
        f.Step();
        Assert.False(agent.IsStopped);
        Assert.Equal(1f / 60f, agent.Transform.Position.Z - at, 4);
    }

    /// <summary>
    /// Must sit on the same object as the agent it steers, which it looks up at each call. `Go` is
    /// started by name through `Schedule`.
    /// </summary>
    public sealed class Steer : Platform.Scenes.Component
    {
        public Vector3 Target { get; set; }

        public void Go() => GetComponent<NavigationAgent>()!.Resume();

        /// <summary>
        /// Repeats the destination even while the agent is stopped, so only `Go` can set it walking
        /// again.
        /// </summary>
        protected internal override void OnFrame() => GetComponent<NavigationAgent>()!.SetDestination(Target);
    }

    private sealed class EveryFrame : Platform.Scenes.Component
    {
        /// <summary>
        /// Stays null until the test assigns it, and frames before that do nothing.
        /// </summary>
        public Action? Action { get; set; }

        protected internal override void OnFrame() => Action?.Invoke();
    }
}
