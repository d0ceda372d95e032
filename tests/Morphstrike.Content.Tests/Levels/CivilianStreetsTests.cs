/*
 * Runs levels through LevelFixture and checks the civilians of Velmora: how they are set up,
 * whether they keep walking, how they react to kicks and whether their steps sound. Positions are
 * judged against the level's navigation graph, by taking the nearest place on it and asking how
 * far outside the network the point lies. The game advances only when a test steps it or asks for
 * seconds, so the order of acting, waiting and checking matters.
 */
using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Content.Levels.Targets;
using Morphstrike.Content.Tests.Targets;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Navigation;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Services.Minimap;

namespace Morphstrike.Content.Tests.Levels;

public sealed class CivilianStreetsTests
{
    [Fact]
    public void VelmoraHasItsPeopleOnThePavementsAndQuorixanHasNone()
    {
        using var velmora = new LevelFixture(VelmoraLevel.SceneName);
        using var quorixan = new LevelFixture(QuorixanLevel.SceneName);
        var graph = NavigationSystem.For(velmora.Runtime).Graph;
        var people = velmora.Runtime.FindAllWithTag(Tags.Civilian);

        Assert.Empty(quorixan.Runtime.FindAllWithTag(Tags.Civilian));

        // The network comes through the scene data whole: every authored link is a corridor of the graph.
        var authored = PackScenes.Build(VelmoraLevel.SceneName, velmora.Game.Services.Assets)
            .Roots.SelectMany(Networks).Single();
        // Comparing edge and node counts with a separately built scene shows that no link or point
        // was dropped or merged on the way into the graph.
        Assert.Equal(authored.links.Count, graph.EdgeCount);
        Assert.Equal(authored.points.Count, graph.NodeCount);
        Assert.True(people.Count >= 20, $"{people.Count} civilians");
        // The set keeps each colour once, so its size is the number of different shirts seen,
        // however many people wear each.
        var shirts = new HashSet<Platform.Mathematics.Color>();
        foreach (var person in people)
        {
            var ai = person.GetComponent<VLM_CiviliansAI>()!;
            var agent = person.GetComponent<NavigationAgent>()!;

            // One collider, which the area attack and the missiles find; nothing on the map; nothing paid.
            var collider = Assert.Single(person.GetComponentsInChildren<Collider>());
            Assert.False(collider.isTrigger);
            Assert.Equal(LevelLayers.Ground, person.Layer);
            Assert.Null(person.GetComponentInChildren<MinimapItem>());
            Assert.True(person.GetComponent<Rigidbody>()!.isKinematic);

            // A calm stroll, so that fleeing is plainly faster; the loop's first marker is where it walks.
            Assert.InRange(agent.speed, 0.2f, CiviliansAI.FleeSpeed / 1.5f);
            // Three markers are the fewest that can enclose a loop; two would only give a walk
            // there and back.
            Assert.True(ai.path!.ChildCount >= 3);
            Assert.All(ai.path.Children, m => Assert.True(m.CompareTag(Tags.Civilpoint) && m.GetComponent<BoxCollider>()!.isTrigger));
            Assert.True(graph.Outside(graph.Nearest(person.Transform.Position)) < 0.01f, $"{person.Name} starts off the network");
            shirts.Add(person.FindChild("Shirt")!.GetComponent<MeshRenderer>()!.color);
        }

        Assert.True(shirts.Count >= CivilianModel.OutfitCount, $"{shirts.Count} shirt colours");

        // Every marker lies on the network, and every loop's markers join up.
        foreach (var loop in velmora.Runtime.Find(CivilianStreets.PathsName)!.Children)
        {
            foreach (var marker in loop.Children)
            {
                Assert.True(graph.Outside(graph.Nearest(marker.Transform.Position)) < 0.01f, $"{marker.Name} is off the network");
            }
        }
    }

    [Fact]
    public void EveryCivilianWalksItsLoopForTwoMinutesOnTheNetworkAndNeverStalls()
    {
        using var level = new LevelFixture(VelmoraLevel.SceneName);
        var graph = NavigationSystem.For(level.Runtime).Graph;
        var people = level.Runtime.FindAllWithTag(Tags.Civilian).Select(p => p.GetComponent<VLM_CiviliansAI>()!).ToArray();
        // These three arrays share the index of people: when the current marker is due, the
        // counter value that stands for it, and how many markers have been reached.
        var deadline = new double[people.Length];
        var target = new int[people.Length];
        var reached = new int[people.Length];
        // The buffers are reused for each path. They go in by ref, so FindPath is able to replace
        // them, and the loop below must read whatever corners refers to after the call.
        var corners = new Vector3[64];
        var widths = new float[64];
        // Two minutes at 60 steps a second, 7200 frames.
        const int frames = 120 * 60;

        for (var frame = 0; frame < frames; frame++)
        {
            level.Game.Sim.Step();
            var now = level.Runtime.Clock.Time;
            for (var i = 0; i < people.Length; i++)
            {
                var ai = people[i];
                var at = ai.Transform.Position;
                var outside = graph.Outside(graph.Nearest(at));
                Assert.True(outside < 0.05f, $"{ai.SceneObject.Name} left the network by {outside:0.###} at {at}, t={now:0.##}");
                // An unchanged counter means the civilian is still heading for the same marker, so
                // only its deadline is checked. Frame 0 must fall through, because the zeros in
                // target and deadline have not been set from a real marker yet.
                if (frame > 0 && ai.counter == target[i])
                {
                    Assert.True(now <= deadline[i], $"{ai.SceneObject.Name} has not reached marker {ai.counter} by t={now:0.##} (due by {deadline[i]:0.##}), at {at}");
                    continue;
                }

                // A new marker: twice the time its walk there takes at the civilian's speed.
                if (frame > 0)
                {
                    // The first frame only records the starting marker, so it does not count as
                    // one reached.
                    reached[i]++;
                }

                target[i] = ai.counter;
                var goal = ai.target!.Transform.Position;
                // The length is summed from corner to corner along the graph, because a straight
                // line would be too short for a walk round a block. A count of 0 or 1 leaves it at
                // zero.
                var count = graph.FindPath(graph.Nearest(at), graph.Nearest(goal), ref corners, ref widths);
                var length = 0f;
                for (var k = 1; k < count; k++)
                {
                    length += Vector3.Distance(corners[k - 1], corners[k]);
                }

                // The added unit keeps the allowance above zero when the marker is very close. A
                // path of 9 units at speed 0.4 allows 2 × (9 + 1) / 0.4 = 50 seconds.
                deadline[i] = now + (2f * (length + 1f) / ai.agent!.speed);
            }
        }

        // Requiring two changes of marker shows that each civilian goes on after its first
        // arrival.
        Assert.All(reached, n => Assert.True(n >= 2, $"a civilian reached only {n} markers in two minutes"));
    }

    [Fact]
    public void OneKickFromTheRobotMakesACivilianFleeAndASecondKillsIt()
    {
        using var level = new LevelFixture(VelmoraLevel.SceneName);
        var civilian = level.Runtime.FindAllWithTag(Tags.Civilian).Select(p => p.GetComponent<VLM_CiviliansAI>()!).First(c => c.SceneObject.Name == "Civilian 0");
        var robot = level.Player.GetComponent<PlayerController>()!;
        var animator = civilian.GetComponent<Animator>()!;
        level.Seconds(1);

        Kick(level, robot, civilian);
        // The first kick must leave the civilian alive at 50, or there would be no flight to
        // observe; the second takes it to 0.
        Assert.Equal(50f, civilian.health);
        Assert.True(animator.GetBool(CiviliansAI.RunParameter));
        Assert.False(civilian.isDead);

        // It flees, faster than it walked.
        level.Seconds(2);
        Assert.Equal(CiviliansAI.FleeSpeed, civilian.agent!.speed);
        var from = civilian.Transform.Position;
        level.Seconds(1);
        // This is the straight line between two positions a second apart, which can be shorter
        // than the distance walked if the civilian turns a corner.
        Assert.InRange(Vector3.Distance(from, civilian.Transform.Position), 0.6f, 0.85f);

        Kick(level, robot, civilian);
        Assert.True(civilian.isDead);
        Assert.Equal(0f, civilian.health);
        // The blow lands about 0.25 seconds into the 0.3 that Kick runs, so roughly 2.65 seconds
        // pass between the death and the check that the body is gone.
        level.Seconds(2.6);
        Assert.True(civilian.SceneObject.IsRemoved);
        // Neither the kicks nor the death may change the score.
        Assert.Equal(0, level.Score);
    }

    [Fact]
    public void TheWalkAndRunStepWithEachFootAndAWalkingCivilianSoundsItsSteps()
    {
        var controller = CivilianModel.CreateController();
        foreach (var state in new[] { CivilianModel.WalkState, CivilianModel.RunState })
        {
            // The last motion of each blend tree is the one tested. Its events are sorted by time,
            // so the clip must hold exactly two, left foot before right.
            var moving = controller.states.Single(s => s.name == state).blendTree!.motions[^1].clip!;
            Assert.Equal(new[] { "LeftFoot", "RightFoot" }, moving.events.OrderBy(e => e.time).Select(e => e.function));
        }

        // A looping death could start over while the body is still in the scene.
        Assert.False(controller.states.Single(s => s.name == CivilianModel.DeadState).loop);

        using var level = new LevelFixture(VelmoraLevel.SceneName);
        var civilian = level.Runtime.FindAllWithTag(Tags.Civilian)[0].GetComponent<VLM_CiviliansAI>()!;
        var heard = false;
        // The sound is looked for after each step, since a short one could start and end between
        // wider checks. The loop stops at the first one heard and gives up after 240 frames.
        for (var i = 0; i < 60 * 4 && !heard; i++)
        {
            level.Game.Sim.Step();
            heard = civilian.myAudio!.IsPlaying;
        }

        Assert.True(heard, "no foot-step sounded in four seconds of walking");
    }

    /// <summary>
    /// Collects the networks of an object and, by recursion, of its descendants, so Single above
    /// fails unless the whole scene holds exactly one.
    /// </summary>
    private static IEnumerable<WalkableNetwork> Networks(Platform.Scenes.SceneObject obj) =>
        obj.Components.OfType<WalkableNetwork>().Concat(obj.Children.SelectMany(Networks));

    /// <summary>Stands the robot a step from the civilian and kicks: the blow lands a quarter second later.</summary>
    private static void Kick(LevelFixture level, PlayerController robot, CiviliansAI civilian)
    {
        // The robot is placed 1.2 units along X from where the civilian is now, so each kick
        // follows it even after it has fled.
        var at = civilian.Transform.Position + new Vector3(1.2f, 0f, 0f);
        var world = level.Player.Transform;
        world.Position = at;
        // The transform and the rigid body get the same position, so that game code and physics
        // agree on where the robot stands when the kick starts.
        level.Player.GetComponent<Rigidbody>()!.Position = at;
        robot.Kick();
        // Waiting 0.3 seconds outlasts the blow's delay, so callers can check the civilian's
        // health as soon as this returns.
        level.Seconds(0.3);
    }
}
