/*
 * Checks the clips and animator of the primitive figure by spawning it in a bare simulation and
 * measuring its bones as it walks, kicks and falls. Spawn builds the figure with a FigureWatcher
 * on it; tests set an animator parameter, trigger or state, step the simulation and read bone
 * positions. Where the moment of a clip event matters, the watcher measures the pose inside the
 * event call and the test reads the stored values afterwards. The figure starts at the origin
 * without rotation, so world Z is its forward direction and Y its height above the ground.
 */
using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Rig;

public class PrimitiveFigureTests
{
    /// <summary>
    /// The watcher is put on the template before spawning, so the spawned figure carries its own,
    /// which is the one returned.
    /// </summary>
    private static (Simulation Sim, Animator Animator, FigureWatcher Watcher) Spawn(float walkSpeed = 1.1f, int fps = 60)
    {
        var sim = new Simulation(fps);
        var template = PrimitiveFigure.CreateTemplate(PrimitiveFigure.CreateClips(walkSpeed));
        template.AddComponent<FigureWatcher>();
        var figure = sim.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        return (sim, figure.GetComponent<Animator>()!, figure.GetComponent<FigureWatcher>()!);
    }

    /// <summary>
    /// Walks down from the animator's object one child name at a time; First throws when a name is
    /// missing, so a renamed bone fails the test at once.
    /// </summary>
    private static Transform Bone(Animator a, string path)
    {
        var node = a.SceneObject;
        foreach (var part in path.Split('/'))
        {
            node = node.Children.First(c => c.Name == part);
        }

        return node.Transform;
    }

    /// <summary>The lowest corner of every box of the figure.</summary>
    private static float Lowest(Animator a)
    {
        var lowest = float.MaxValue;
        foreach (var part in PrimitiveFigure.Parts)
        {
            var bone = Bone(a, part.Path);
            for (var i = 0; i < 8; i++)
            {
                // The three low bits of i choose the side on X, Y and Z: i = 5 is binary 101,
                // giving (+1, -1, +1), so 0 to 7 visit each corner once.
                var corner = part.Center + (part.Size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
                lowest = MathF.Min(lowest, bone.TransformPoint(corner).Y);
            }
        }

        return lowest;
    }

    [Theory]
    [InlineData(1.1f, 60, "LeftFoot")]
    [InlineData(1.1f, 60, "RightFoot")]
    [InlineData(1.1f, 30, "LeftFoot")]
    [InlineData(1.6f, 144, "RightFoot")]
    public void Planted_foot_drifts_less_than_two_centimetres_over_its_ground_contact(float walkSpeed, int fps, string foot)
    {
        var (sim, animator, _) = Spawn(walkSpeed, fps);
        animator.SetFloat(PrimitiveFigure.ForwardParameter, 1f);
        // Two seconds of walking pass before measuring, which keeps the start of the motion out of
        // the drift.
        sim.StepSeconds(2);
        var ankle = Bone(animator, foot == "LeftFoot" ? PrimitiveFigure.LeftFoot : PrimitiveFigure.RightFoot);
        // The right foot runs half a cycle behind the left, so its phase is shifted to put its own
        // touchdown at 0.
        var offset = foot == "LeftFoot" ? 0f : 0.5f;

        var worst = 0f;
        var contacts = 0;
        Vector3? plant = null;
        for (var frame = 0; frame < fps * 3; frame++)
        {
            sim.Step();
            // The remainder keeps the sign of its operand, hence the added 1 and second remainder:
            // time 0.2 less offset 0.5 is -0.3, which becomes 0.7.
            var phase = ((animator.NormalizedTime - offset) % 1f + 1f) % 1f;
            if (phase < PrimitiveFigure.StanceFraction)
            {
                var p = ankle.Position;
                // Only the first frame of a contact sets the reference point; later frames measure
                // their horizontal distance from it, while height has its own check below.
                plant ??= p;
                var drift = new Vector2(p.X - plant.Value.X, p.Z - plant.Value.Z).Length();
                worst = MathF.Max(worst, drift);
                Assert.InRange(p.Y, PrimitiveFigure.AnkleHeight - 0.01f, PrimitiveFigure.AnkleHeight + 0.01f);
            }
            else if (plant is not null)
            {
                // A contact counts once the foot leaves it, and clearing the reference lets the
                // next one start afresh. One still running when the loop ends adds to the worst
                // drift but not to the count.
                plant = null;
                contacts++;
            }
        }

        // Without this, a walk in which no stance was recognised would pass with a drift of 0.
        Assert.True(contacts >= 2, $"only {contacts} ground contacts seen");
        Assert.True(worst < 0.02f, $"planted foot drifted {worst * 100f:0.0} cm");
    }

    [Fact]
    public void Walk_covers_the_walk_speed_and_reports_it_in_its_parameter()
    {
        var (sim, animator, _) = Spawn(1.3f);
        animator.SetFloat(PrimitiveFigure.ForwardParameter, 1f);
        sim.StepSeconds(1);
        // The first second is left out of the distance; the two that follow at 1.3 m/s must give
        // 2.6 m.
        var start = animator.Transform.Position;
        sim.StepSeconds(2);

        Assert.Equal(2.6f, (animator.Transform.Position - start).Z, 2);
        Assert.Equal(1.3f, animator.GetFloat(PrimitiveFigure.WalkSpeedParameter), 4);
    }

    [Fact]
    public void Footstep_events_come_when_that_foot_touches_down()
    {
        var (sim, animator, watcher) = Spawn();
        animator.SetFloat(PrimitiveFigure.ForwardParameter, 1f);
        sim.StepSeconds(3);

        // Assert.All passes on an empty list, so the count has to be checked first.
        Assert.True(watcher.Steps.Count >= 4, $"{watcher.Steps.Count} steps");
        Assert.All(watcher.Steps, s => Assert.InRange(s.AnkleY, 0.07f, 0.095f));
        Assert.All(watcher.Steps, s => Assert.True(s.AheadOfHips > 0.2f, $"{s.Foot} landed {s.AheadOfHips:0.00} ahead of the hips"));
    }

    [Fact]
    public void Arms_swing_against_the_legs()
    {
        var (sim, animator, watcher) = Spawn();
        animator.SetFloat(PrimitiveFigure.ForwardParameter, 1f);
        sim.StepSeconds(3);

        // When the left foot lands forward, the left hand is behind the shoulder and the right one ahead.
        var left = watcher.Steps.Where(s => s.Foot == "LeftFoot").ToList();
        // Guards the check below, which would pass if no left step had been recorded.
        Assert.NotEmpty(left);
        Assert.All(left, s => Assert.True(s.LeftHandAhead < -0.05f && s.RightHandAhead > 0.05f, $"hands {s.LeftHandAhead:0.00} / {s.RightHandAhead:0.00}"));
    }

    [Theory]
    [InlineData("Locomotion", 0f)]
    [InlineData("Locomotion", 1f)]
    [InlineData("Locomotion", 0.5f)]
    [InlineData("Kick", 0f)]
    [InlineData("Fall", 0f)]
    public void No_part_goes_through_the_ground(string state, float forward)
    {
        var (sim, animator, _) = Spawn();
        animator.SetFloat(PrimitiveFigure.ForwardParameter, forward);
        // Enters the state directly, so the kick and the fall need no trigger; 150 steps at 60 fps
        // then cover 2.5 s.
        animator.Play(state);
        var lowest = float.MaxValue;
        for (var i = 0; i < 150; i++)
        {
            sim.Step();
            lowest = MathF.Min(lowest, Lowest(animator));
        }

        Assert.True(lowest > -0.02f, $"{state} goes {-lowest * 100f:0.0} cm into the ground");
    }

    [Fact]
    public void Kick_lands_high_and_ahead_while_the_standing_foot_stays_put()
    {
        var (sim, animator, watcher) = Spawn();
        sim.Step(10);
        var standing = Bone(animator, PrimitiveFigure.LeftFoot);
        var before = standing.Position;
        animator.SetTrigger(PrimitiveFigure.KickTrigger);
        // Long enough for the kick to finish, as the last assertion expects the animator to be
        // back in Locomotion.
        sim.StepSeconds(1.5);

        Assert.NotNull(watcher.KickFoot);
        // The foot was stored in the figure's own frame, so Y is height and Z is distance ahead.
        Assert.True(watcher.KickFoot!.Value.Y > 0.8f && watcher.KickFoot.Value.Z > 0.6f, $"kick reached {watcher.KickFoot}");
        Assert.True(Vector3.Distance(before, standing.Position) < 0.02f);
        Assert.Equal("Locomotion", animator.CurrentStateName);
    }

    [Fact]
    public void Fall_ends_lying_on_the_back()
    {
        var (sim, animator, _) = Spawn();
        sim.Step(10);
        animator.SetTrigger(PrimitiveFigure.DeadTrigger);
        sim.StepSeconds(2.5);

        var spine = Bone(animator, PrimitiveFigure.Spine);
        var head = Bone(animator, PrimitiveFigure.Head);
        Assert.Equal("Fall", animator.CurrentStateName);
        Assert.True(spine.Position.Y < 0.3f, $"spine at {spine.Position.Y:0.00}");
        // An up axis with |Y| below 0.2 is within about 12 degrees of level. That alone would also
        // accept lying face down or on a side, so the next check requires the chest to point
        // upwards.
        Assert.True(MathF.Abs(spine.Up.Y) < 0.2f, $"torso up axis {spine.Up}");
        Assert.True(spine.Forward.Y > 0.8f, "the chest should face the sky");
        Assert.True(head.Position.Z < -0.5f, "the head falls backwards");
    }

    [Fact]
    public void Visual_boxes_follow_their_bones_and_leave_the_clips_alone()
    {
        var sim = new Simulation();
        var template = PrimitiveFigure.CreateTemplate(PrimitiveFigure.CreateClips());
        // The boxes are added after the clips and animator are set up, so this also shows that
        // extra children under the bones do not disturb the animation.
        PrimitiveFigure.AddVisuals(template);
        var figure = sim.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var animator = figure.GetComponent<Animator>()!;
        animator.SetFloat(PrimitiveFigure.ForwardParameter, 1f);
        sim.StepSeconds(1);

        var renderers = figure.GetComponentsInChildren<Morphstrike.Platform.Rendering.MeshRenderer>();
        Assert.Equal(PrimitiveFigure.Parts.Count, renderers.Count);
        var foot = Bone(animator, PrimitiveFigure.LeftFoot);
        var box = foot.SceneObject.Children.Single(c => c.Name == "LeftFootBox").Transform;
        // The box must sit at this fixed offset in the ankle's frame even after a second of
        // walking, which holds only if it moves and turns with the bone.
        Assert.True(Vector3.Distance(foot.TransformPoint(new Vector3(0f, -0.04f, 0.06f)), box.Position) < 1e-4f);
        Assert.DoesNotContain(((Morphstrike.Platform.Diagnostics.RecordingLog)sim.Log).Lines, l => l.Message.Contains("not a child", StringComparison.Ordinal));
    }

    /// <summary>Receives the figure's clip events, as the game's characters will.</summary>
    public sealed class FigureWatcher : Component
    {
        public List<(string Foot, float AnkleY, float AheadOfHips, float LeftHandAhead, float RightHandAhead)> Steps { get; } = new();

        /// <summary>
        /// Stays null until the kick event arrives, which lets the test tell a missing event from a
        /// poor reach.
        /// </summary>
        public Vector3? KickFoot { get; private set; }

        [Bindable]
        public void LeftFoot() => Record("LeftFoot", PrimitiveFigure.LeftFoot);

        [Bindable]
        public void RightFoot() => Record("RightFoot", PrimitiveFigure.RightFoot);

        [Bindable]
        public void KickHit() => KickFoot = Transform.InverseTransformPoint(Find(PrimitiveFigure.RightFoot).Position);

        private void Record(string name, string path)
        {
            var ankle = Find(path).Position;
            var hips = Find(PrimitiveFigure.Hips).Position;
            // Signed distance of the hand ahead of the shoulder, negative when behind. The lower
            // arm's name comes from the last path step, so LeftUpperArm leads to its child
            // LeftLowerArm; the hand is taken as the point 0.28 down that bone.
            float Hand(string arm) =>
                Vector3.Dot(Find(arm + "/" + arm.Split('/')[^1].Replace("Upper", "Lower", StringComparison.Ordinal)).TransformPoint(new Vector3(0f, -0.28f, 0f)) - Find(arm).Position, Transform.Forward);
            // Projecting on the figure's forward axis makes the lead over the hips independent of
            // where it has walked to.
            Steps.Add((name, ankle.Y, Vector3.Dot(ankle - hips, Transform.Forward), Hand(PrimitiveFigure.LeftUpperArm), Hand(PrimitiveFigure.RightUpperArm)));
        }

        /// <summary>
        /// Paths start at the object carrying this component, so the watcher has to sit on the
        /// figure's root.
        /// </summary>
        private Transform Find(string path)
        {
            var node = SceneObject;
            foreach (var part in path.Split('/'))
            {
                node = node.Children.First(c => c.Name == part);
            }

            return node.Transform;
        }
    }
}
