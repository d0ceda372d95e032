/*
 * Plays bot scripts against a small physical world and checks that they steer only through the
 * virtual axes. Each frame the script sets the move or look axes, StickWalker or Look turns those
 * into motion, and the script judges the new position or view on a later frame. The script finds
 * the player by its tag or through a registered IScriptSubject, which also supplies the wall mask
 * and the status text. Steps that wait or steer carry a frame budget, and running out of it ends
 * the script with an error naming the line.
 */
using System.Numerics;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Hosting;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Tests.UI;

namespace Morphstrike.Platform.Tests.Input;

/// <summary>The bot steps: walking through the move axes, looking through the look axes, waiting for objects to go, and the status line.</summary>
public class ScriptSteeringTests
{
    /// <summary>Walks its object 4 units a second along the stick, forward being the camera's heading, as the robot's walking input does.</summary>
    private sealed class StickWalker : Component
    {
        /// <summary>
        /// Must be set before the first frame, since the walker reads its heading from it; World
        /// does so.
        /// </summary>
        public Transform? view;
        public bool blocked;

        protected internal override void OnFrame()
        {
            var input = Runtime!.Services.Get<VirtualInput>()!;
            // Height is dropped before normalising, so a tilted camera neither slows the walk nor
            // lifts the walker off the ground.
            var forward = view!.Forward with { Y = 0f };
            var right = view.Right with { Y = 0f };
            var move = (input.GetAxis(InputNames.Vertical) * Vector3.Normalize(forward)) + (input.GetAxis(InputNames.Horizontal) * Vector3.Normalize(right));
            var step = move * 4f * Runtime.Clock.DeltaTime;
            var body = Transform.Position + new Vector3(0f, 0.5f, 0f);
            // The zero-length test comes first because normalising a zero step would give NaN. The
            // ray starts half a unit up and reaches 0.8 beyond the step, so the walker halts short
            // of a wall instead of entering it.
            if (!blocked && (step.LengthSquared() == 0f || !PhysicsWorld.For(Runtime).Raycast(body, Vector3.Normalize(step), step.Length() + 0.8f, ~0, out _)))
            {
                Transform.Position += step;
            }
        }
    }

    /// <summary>Turns its camera by the look axes: a unit of "Mouse X" is 4° right, of "Mouse Y" 4° up, eased as the aim-mode look is.</summary>
    private sealed class Look : Component
    {
        /// <summary>
        /// Holds the wanted heading, not the current one. It has to be seeded with the camera's
        /// starting yaw, or the view would swing back towards 0 by itself.
        /// </summary>
        public float yaw;
        public float pitch;

        protected internal override void OnFrame()
        {
            var input = Runtime!.Services.Get<VirtualInput>()!;
            yaw += input.GetAxisRaw(InputNames.MouseX) * 4f;
            pitch = Math.Clamp(pitch + (input.GetAxisRaw(InputNames.MouseY) * 4f), -85f, 85f);
            var wanted = Rotation.Euler(-pitch, yaw, 0f);
            // Covers 35% of the remaining angle each frame, so the view trails the axes: after 10
            // frames about 1% of a turn is left (0.65^10 ≈ 0.013). A script that aims must
            // therefore wait for the view to settle.
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, 0.35f);
        }
    }

    private static (UITestScene Scene, SceneObject Player, StickWalker Walker, SceneObject Camera) World(float cameraYaw)
    {
        var s = new UITestScene();
        var camera = s.Rt.CreateObject("Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Rotation = Rotation.Euler(0f, cameraYaw, 0f);
        var player = s.Rt.CreateObject("Robot");
        // Tests that register no subject of their own depend on this tag for the script to find
        // the player.
        player.Tag = TaggedScriptSubject.PlayerTag;
        var walker = player.AddComponent<StickWalker>();
        walker.view = camera.Transform;
        return (s, player, walker, camera);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void Walkto_steers_camera_relative_until_within_the_radius_then_lets_go_of_the_stick(float cameraYaw)
    {
        var (s, player, _, _) = World(cameraYaw);
        // The flag is about 23.3 units away. At 4 units a second that takes some 330 frames, well
        // under the budget of 600.
        s.Rt.CreateObject("Flag").Transform.Position = new Vector3(-20f, 0f, 12f);
        var script = InputScript.Attach(s.Rt, "walkto Flag 1.5 600\n");
        s.Sim.StepUntil(() => script.IsFinished, 700);

        Assert.Null(script.Error);
        var left = Vector2.Distance(new Vector2(player.Transform.Position.X, player.Transform.Position.Z), new Vector2(-20f, 12f));
        // The walker covers about 0.07 units a frame, so stopping at the first frame inside 1.5
        // leaves it just below that; a much smaller distance would mean the stick was let go late.
        Assert.InRange(left, 1.3f, 1.5f);
        s.Sim.Step();
        Assert.Equal(0f, s.Input.GetAxis(InputNames.Horizontal));
        Assert.Equal(0f, s.Input.GetAxis(InputNames.Vertical));
    }

    [Fact]
    public void Walkto_follows_a_wall_in_the_way_round_its_end_to_a_target_behind_it()
    {
        var (s, player, _, _) = World(0f);
        var wall = s.Rt.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 10f);
        // The wall runs from x -8 to 8 across the straight line to the flag, so the walker's own
        // ray check would hold it near z 9 unless the script steers sideways.
        wall.AddComponent<BoxCollider>().size = new Vector3(16f, 2f, 1f);
        s.Rt.CreateObject("Flag").Transform.Position = new Vector3(2f, 0f, 20f);
        // Registered before the script is attached. The mask makes all layers count as walls for
        // the script's steering, matching the walker's own ray.
        s.Rt.Services.Register<IScriptSubject>(new FixedSubject(player) { Walls = ~0 });
        var script = InputScript.Attach(s.Rt, "walkto Flag 1 900\n");
        s.Sim.StepUntil(() => script.IsFinished, 950);

        Assert.True(script.Error is null, script.Error);
        Assert.True(player.Transform.Position.Z > 18f, $"round the wall, not stopped at it: {player.Transform.Position}");
    }

    [Fact]
    public void Ifshown_skips_a_step_while_nothing_of_the_name_is_shown()
    {
        var s = new UITestScene();
        var crate = s.Rt.CreateObject("Crate");
        crate.SetActive(false);
        // The condition also works behind a frame prefix. Had the waitshown for Ghost run, it
        // would have kept the script from ending cleanly within the 20 frames.
        var script = InputScript.Attach(s.Rt, "ifshown Crate walkto Crate\nifshown Crate log never\nlog skipped\nframe 5 ifshown Ghost waitshown Ghost\n");
        s.Sim.StepUntil(() => script.IsFinished, 20);

        Assert.Null(script.Error);
        var log = (RecordingLog)s.Sim.Log;
        Assert.True(log.Contains("skipped"));
        Assert.False(log.Contains("never"));
        var e = Assert.Throws<InputScriptException>(() => InputScriptParser.Parse("ifshown Crate", "bot.txt"));
        Assert.Contains("bot.txt line 1: 'ifshown' needs an object name and a step", e.Message);
    }

    [Fact]
    public void Walkto_that_cannot_arrive_fails_after_its_frame_budget_with_the_distance_and_releases_the_stick()
    {
        var (s, _, walker, _) = World(0f);
        walker.blocked = true;
        s.Rt.CreateObject("Flag").Transform.Position = new Vector3(0f, 0f, 30f);
        var script = InputScript.Attach(s.Rt, "wait 1\nwalkto Flag 2 40\n");
        s.Sim.Step(40);
        Assert.False(script.IsFinished);
        // The flag lies straight ahead of a camera at yaw 0, so the stick is pushed fully forward
        // even though the walker does not move.
        Assert.Equal(1f, s.Input.GetAxis(InputNames.Vertical));
        // One frame of wait plus the 40 of the budget run out within these five steps; the
        // distance reported is still the full 30.0.
        s.Sim.Step(5);

        Assert.True(script.IsFinished);
        Assert.Contains("line 2 (walkto): did not reach 'Flag' within 40 frames (30.0 units away)", script.Error);
        Assert.True(ScriptState.Of(script).Failed);
        s.Sim.Step();
        Assert.Equal(0f, s.Input.GetAxis(InputNames.Vertical));
    }

    /// <summary>
    /// The rows cover a target to the right and slightly below, one above whose bearing of about
    /// -59° lies across the ±180° seam from a start at 170°, and one about 43° below the camera.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 30f, 0f)]
    [InlineData(-10f, 8f, 6f, 170f)]
    [InlineData(0f, -9f, 12f, -60f)]
    public void Aimat_turns_the_view_through_the_look_axes_onto_the_target(float x, float y, float z, float startYaw)
    {
        var (s, _, _, camera) = World(startYaw);
        var look = camera.AddComponent<Look>();
        look.yaw = startYaw;
        camera.Transform.Position = new Vector3(0f, 2f, 0f);
        var target = s.Rt.CreateObject("Target");
        target.Transform.Position = new Vector3(x, y, z);
        var script = InputScript.Attach(s.Rt, "aimat Target 400\n");
        s.Sim.StepUntil(() => script.IsFinished, 450);

        Assert.Null(script.Error);
        // Measures the error afresh from the final view, so the test does not rest on the script's
        // word that it has settled.
        var (yaw, pitch) = InputScript.AimError(camera.Transform, target.Transform.Position);
        Assert.InRange(MathF.Abs(yaw), 0f, InputScript.AimTolerance);
        Assert.InRange(MathF.Abs(pitch), 0f, InputScript.AimTolerance);
    }

    [Fact]
    public void Aimat_aims_at_the_middle_of_the_targets_collider()
    {
        var s = new UITestScene();
        var target = s.Rt.CreateObject("Soldier");
        target.Transform.Position = new Vector3(5f, 0f, 5f);
        var body = s.Rt.CreateObject("Body", target);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        // The collider sits on a child one unit up, so the aim point is its centre at y 1 and not
        // the target's own origin at ground level.
        Assert.Equal(new Vector3(5f, 1f, 5f), InputScript.AimPoint(target));
    }

    [Fact]
    public void Aimat_without_a_look_that_turns_fails_after_its_budget()
    {
        // The camera has no Look here, so the axes are fed but nothing turns, and the target stays
        // 90° to the right.
        var (s, _, _, _) = World(0f);
        s.Rt.CreateObject("Target").Transform.Position = new Vector3(30f, 0f, 0f);
        var script = InputScript.Attach(s.Rt, "aimat Target 20\n");
        s.Sim.Step(25);
        Assert.Contains("(aimat): the view did not settle on 'Target' within 20 frames", script.Error);
    }

    [Fact]
    public void Waitgone_waits_for_the_object_to_go_and_gives_up_after_its_budget()
    {
        var s = new UITestScene();
        var crate = s.Rt.CreateObject("Crate");
        s.Rt.CreateObject("Wall");
        var script = InputScript.Attach(s.Rt, "waitgone Crate 100\nlog crate gone\nwaitgone Wall 10\n");
        s.Sim.Step(30);
        Assert.False(script.IsFinished);
        // Deactivating counts as gone; the object need not be destroyed. The remaining 15 frames
        // then cover the log step and the 10-frame budget for Wall.
        crate.SetActive(false);
        s.Sim.Step(15);

        Assert.True(script.IsFinished);
        Assert.True(((RecordingLog)s.Sim.Log).Contains("crate gone"));
        Assert.Contains("line 3 (waitgone): 'Wall' was still there after 10 frames", script.Error);
    }

    [Fact]
    public void Status_logs_the_players_position_and_what_the_game_adds()
    {
        var (s, player, _, _) = World(0f);
        player.Transform.Position = new Vector3(1.25f, 0f, -7f);
        s.Rt.Services.Register<IScriptSubject>(new FixedSubject(player));
        InputScript.Attach(s.Rt, "wait 2\nstatus\n");
        s.Sim.Step(5);
        // Two frames of waiting put the status on frame 3. Coordinates are rounded to one decimal,
        // 1.25 to 1.3, and the subject's own text follows.
        Assert.True(((RecordingLog)s.Sim.Log).Contains("status at frame 3: position (1.3, 0.0, -7.0), health 12"));
    }

    private sealed class FixedSubject(SceneObject form) : IScriptSubject
    {
        /// <summary>
        /// Left at 0 unless a test sets it, in which case no layer counts as an obstacle for the
        /// script.
        /// </summary>
        public int Walls { get; init; }

        public SceneObject? Form => form;

        public int WalkObstacleMask => Walls;

        public int WalkGroundMask => 0;

        public bool IsDown(SceneObject candidate) => false;

        public string Describe() => "health 12";
    }

    [Theory]
    [InlineData("walkto", "'walkto' takes 1 to 3 arguments, got 0")]
    [InlineData("walkto Flag near", "'near' is not a number")]
    [InlineData("walkto Flag 2 -5", "'-5' is not a frame count")]
    [InlineData("aimat Target soon", "'soon' is not a frame count")]
    [InlineData("waitgone", "'waitgone' takes 1 to 2 arguments, got 0")]
    [InlineData("status now", "'status' takes 0 argument(s), got 1")]
    public void Bad_bot_steps_are_refused_naming_the_line(string text, string expected)
    {
        // Argument counts and number formats are checked while parsing, so a bad step is refused
        // before a run begins.
        var e = Assert.Throws<InputScriptException>(() => InputScriptParser.Parse(text, "bot.txt"));
        Assert.Contains("bot.txt line 1: " + expected, e.Message);
    }
}
