/*
 * Follows a civilian through its life: walking a loop of markers, fleeing after a first hurt,
 * dying after a second. The nested Civilian class builds the arena, the walkable network, the
 * markers and the fully equipped body, and each test then calls GetDamage or fires a weapon and
 * counts frames at 60 to the second. Several timers overlap after a hurt, so the tests check the
 * frame before a change as well as the frame of the change. Disposing the fixture disposes its
 * arena.
 */
using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Tests.Combat;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Navigation;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Tests.Enemies;

public sealed class CivilianTests
{
    // A triangle of three "civilpoint" markers on a walkable loop, and a way in from the south:
    //             2 (6, 6)
    //           / |
    //  0 (0, 0) - 1 (6, 0)       start (0, -4) below 0
    private static readonly Vector3 Start = new(0f, 0f, -4f);
    private static readonly Vector3[] Marks = { new(0f, 0f, 0f), new(6f, 0f, 0f), new(6f, 0f, 6f) };

    [Fact]
    public void ACivilianWalksItsWaypointsZeroOneTwoZeroAndAdvancesOnlyAtCivilpoints()
    {
        using var c = new Civilian();

        // A marker of another kind lies on the way from 0 to 1; it must not count.
        var decoy = c.Arena.Add("Decoy", new Vector3(3f, 0f, 0f));
        // Only the tag sets the decoy apart from a real marker; its trigger box has the same
        // shape, so the civilian does touch it.
        decoy.Tag = Tags.Waypoint;
        decoy.AddComponent<BoxCollider>().Configure(b =>
        {
            b.isTrigger = true;
            b.size = new Vector3(0.8f, 2f, 0.8f);
            b.center = new Vector3(0f, 1f, 0f);
        });
        var visits = new List<(int Counter, Vector3 At)>();
        // An entry is added only when the counter changes, together with the position at that
        // moment. The first frame finds an empty list and records the starting counter.
        c.Arena.Game.Sim.FrameEnded += _ =>
        {
            if (visits.Count == 0 || visits[^1].Counter != c.AI.counter)
            {
                visits.Add((c.AI.counter, c.Body.Transform.Position));
            }
        };

        // At 1 unit a second the markers are reached after about 4, 10, 16 and 24.5 s, so 40 s
        // covers the five entries. A further advance may follow, which is why only the first five
        // are compared.
        c.Arena.Seconds(40);

        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, visits.Take(5).Select(v => v.Counter));

        // Each advance happened at the marker just reached, never at the decoy.
        for (var i = 1; i < 5; i++)
        {
            // The previous entry's counter names the marker the civilian was heading for. Box and
            // capsule touch at about 0.4 + 0.3 = 0.7 from its centre, within the limit of 1, while
            // the decoy lies 3 away.
            var reached = Marks[visits[i - 1].Counter];
            Assert.True(Vector3.Distance(reached, visits[i].At) < 1f, $"advanced to {visits[i].Counter} at {visits[i].At}");
        }
    }

    [Fact]
    public void TheFirstHurtScreamsStandsForPointEightRunsAtPointEightAndWalksOnAtPointOneAfterSix()
    {
        using var c = new Civilian();
        // After 4 s to marker 0 and about 3 s more, the civilian is midway along a straight side,
        // so no corner disturbs the distances measured next.
        c.Arena.Seconds(7);
        var animator = c.Body.GetComponent<Animator>()!;

        c.AI.GetDamage();
        var at = c.Body.Transform.Position;
        Assert.Equal(50f, c.AI.health);
        Assert.True(c.AI.myAudio == c.Body.GetComponent<AudioSource>() && c.AI.myAudio!.IsPlaying);
        Assert.True(animator.GetBool("isRun"));
        Assert.Single(c.Log.Lines, l => l.Message == "Coming here to give damage ");

        // Frozen for 47 frames; in the 48th (0.8 s) it moves again, at 0.8 units a second.
        c.Arena.Step(47);
        Assert.Equal(at, c.Body.Transform.Position);
        c.Arena.Step();
        Assert.Equal(CiviliansAI.FleeSpeed, c.Agent.speed);
        // One frame at 0.8 units a second is about 0.0133 units.
        Assert.Equal(0.8f / 60f, Flat(c.Body.Transform.Position - at), 4);

        // Running until 6 s after the hurt; in the 360th frame it walks on at 0.1 and "isRun" is false.
        c.Arena.Step(360 - 48 - 1);
        Assert.True(animator.GetBool("isRun"));
        Assert.Equal(0.8f, c.Agent.speed);
        c.Arena.Step();
        Assert.False(animator.GetBool("isRun"));
        Assert.Equal(CiviliansAI.AfterRunSpeed, c.Agent.speed);
        var walking = c.Body.Transform.Position;
        c.Arena.Step(60);
        Assert.Equal(0.1f, Flat(c.Body.Transform.Position - walking), 2);
        Assert.False(c.AI.isDead);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void TheSecondHurtKillsAndTheDeadCivilianStopsAndIsGoneTwoAndAHalfSecondsLater(int framesAfterFirst)
    {
        // Half a second after the first hurt the flee's resume is still pending; one second after, it is running.
        using var c = new Civilian();
        c.Arena.Seconds(7);
        var animator = c.Body.GetComponent<Animator>()!;
        c.AI.GetDamage();
        c.Arena.Step(framesAfterFirst);

        c.AI.GetDamage();
        var at = c.Body.Transform.Position;
        Assert.True(c.AI.isDead);
        Assert.Null(c.AI.target);
        Assert.False(c.Agent.Enabled);
        Assert.Equal(0f, c.Agent.speed);
        Assert.True(c.Body.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(animator.GetBool("isRun"));
        // Accepts the trigger while it is still set as well as after the animator has entered the
        // state.
        Assert.True(animator.IsTriggerSet("Dead") || animator.IsInState("Dead"));

        // The death sound plays on the first audio source of the civilian: its own, not its child's.
        Assert.Single(c.Log.Lines, l => l.Message == "Coming here for death ");
        Assert.True(c.AI.deathAudio == c.Body.GetComponent<AudioSource>() && c.AI.deathAudio!.IsPlaying);
        Assert.False(c.ChildVoice.IsPlaying);

        // It never moves again, whatever is still pending, and goes in the 150th frame after its death.
        for (var i = 0; i < 149; i++)
        {
            c.Arena.Step();
            Assert.Equal(at, c.Body.Transform.Position);
            Assert.False(c.Agent.Enabled);
            Assert.False(animator.GetBool("isRun"));
        }

        Assert.False(c.Body.IsRemoved);
        c.Arena.Step();
        Assert.True(c.Body.IsRemoved);
        // A dead civilian pays no score, unlike the enemies.
        Assert.Equal(0, c.Arena.Score);
    }

    [Fact]
    public void AHurtAfterDeathTakesFiftyMoreAndChangesNothingElse()
    {
        using var c = new Civilian();
        c.Arena.Step();
        c.AI.GetDamage();
        c.AI.GetDamage();
        c.AI.GetDamage();

        // Three hurts of 50 from 100 end at -50: health is not held at zero, and the damage line
        // is logged each time, but the death runs once.
        Assert.Equal(-50f, c.AI.health);
        Assert.Equal(3, c.Log.Lines.Count(l => l.Message == "Coming here to give damage "));
        Assert.Single(c.Log.Lines, l => l.Message == "Coming here for death ");
        Assert.True(c.AI.isDead);
    }

    [Fact]
    public void ParticleGunsDoNotHurtCiviliansAndVelmoraMissilesDo()
    {
        // Standing still keeps the body at the point the stream is aimed at.
        using var c = new Civilian(walk: false);
        var gun = c.Arena.Stream<VLM_BulletScript>(c.Body.Transform.Position + new Vector3(0f, 1f, -3f), 50f);
        c.Arena.Seconds(1);
        Assert.Equal(100f, c.AI.health);

        // Switched off first, so that any loss from here on comes from the missile.
        gun.SceneObject.SetActive(false);
        c.Arena.Fire(c.Arena.MissileTemplate(), c.Body.Transform.Position + new Vector3(0f, 1f, -6f), c.Body.Transform.Position + new Vector3(0f, 1f, 0f));
        c.Arena.Seconds(1);
        Assert.Equal(50f, c.AI.health);
    }

    /// <summary>
    /// Ignores height, so a small change in Y does not count as walking.
    /// </summary>
    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    /// <summary>A civilian of the small loop in a Velmora arena, with its own audio source and one on a child.</summary>
    private sealed class Civilian : IDisposable
    {
        public Civilian(bool walk = true)
        {
            Arena = new Arena(GameVariant.VLM);
            var network = Arena.Add("Walkable", Vector3.Zero).AddComponent<WalkableNetwork>();
            network.AddPoint(Start);
            foreach (var m in Marks)
            {
                network.AddPoint(m);
            }

            // Indices follow the order of AddPoint: 0 is the start and 1 to 3 are the marks. The
            // last link closes the loop from 3 to 1, leaving the start as a mere way in.
            network.Link(0, 1, 1f);
            network.Link(1, 2, 1f);
            network.Link(2, 3, 1f);
            network.Link(3, 1, 1f);

            var path = Arena.Add("Path", Vector3.Zero);
            foreach (var m in Marks)
            {
                // The markers go under the path in the order of Marks, which lets the tests use
                // the civilian's counter as an index into that array.
                var point = Arena.Add("Civilpoint", m, path);
                point.Tag = Tags.Civilpoint;
                point.Layer = 2;
                point.AddComponent<BoxCollider>().Configure(b =>
                {
                    b.isTrigger = true;
                    b.size = new Vector3(0.8f, 2f, 0.8f);
                    // Raised by half its height, the box stands on the ground from 0 to 2 and
                    // meets the capsule of a walking body.
                    b.center = new Vector3(0f, 1f, 0f);
                });
            }

            Body = Arena.Add("Civilian", Start);
            Body.Tag = Tags.Civilian;
            Body.AddComponent<CapsuleCollider>().Configure(k =>
            {
                k.radius = 0.3f;
                k.height = 1.7f;
                k.center = new Vector3(0f, 0.85f, 0f);
            });
            Body.AddComponent<Rigidbody>().Configure(r =>
            {
                r.isKinematic = true;
                r.freezeRotation = true;
            });
            Body.AddComponent<AudioSource>();
            // A second source for the AI to pick by mistake; the death test checks that it stays
            // silent.
            ChildVoice = Arena.Add("Voice", Start, Body).AddComponent<AudioSource>();
            // "isRun" drives no transition here and serves as a flag to read, while "Dead" leads
            // to its state from any other.
            var controller = new AnimatorController { name = "Civilian", defaultState = "Walk" }.AddBool("isRun").AddTrigger("Dead");
            controller.AddState("Walk", null);
            controller.AddState("Dead", null, loop: false);
            controller.AddAnyStateTransition("Dead", 0.1f).When(AnimatorConditionMode.Trigger, "Dead");
            Body.AddComponent<Animator>().controller = controller;
            Agent = Body.AddComponent<NavigationAgent>();
            Agent.speed = walk ? 1f : 0f;
            AI = Body.AddComponent<VLM_CiviliansAI>();
            AI.path = path;
            AI.startingPoint = 0;
            AI.scream = Tone("Scream");
            AI.death = Tone("Death");
        }

        public Arena Arena { get; }

        public Platform.Diagnostics.RecordingLog Log => (Platform.Diagnostics.RecordingLog)Arena.Runtime.Log;

        public SceneObject Body { get; }

        public AudioSource ChildVoice { get; }

        public NavigationAgent Agent { get; }

        public VLM_CiviliansAI AI { get; }

        public void Dispose() => Arena.Dispose();

        private static AudioClip Tone(string name)
        {
            // Four seconds of sound at 22050 samples a second, longer than the 2.5 s a dead
            // civilian remains.
            var samples = new float[22050 * 4];
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = 0.2f * MathF.Sin(i * 0.05f);
            }

            return new AudioClip(name, 22050, samples);
        }
    }
}
