/*
 * Checks the animator's state machine: triggers, bool conditions, exit times, cross-fades, blend
 * trees, curve-driven parameters, and how it behaves when hidden, disabled, paused or badly set
 * up. Tests take an actor from AnimatorFixture, set parameters or call Play, step a 60 fps
 * simulation and then read the state name, the arm's pose or the log. Parameter changes show up as
 * state changes only after a step, so the frame counts are part of what is tested.
 */
using System.Numerics;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Tests.Animation;

public class AnimatorStateMachineTests
{
    [Fact]
    public void Trigger_stays_set_until_a_transition_uses_it()
    {
        var (sim, animator, _) = AnimatorFixture.Create();
        animator.SetTrigger("Hit");
        // No transition out of Idle listens to Hit, so half a second passes without using it up.
        sim.Step(30);

        Assert.True(animator.IsTriggerSet("Hit"));
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetBool("Go", true);
        // Two frames leave room for two hops: Idle to Move on Go, then Move to Jump on the Hit
        // that was still waiting.
        sim.Step(2);

        Assert.Equal("Jump", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Hit"));
    }

    [Fact]
    public void Setting_a_trigger_again_while_set_does_not_queue_a_second_use()
    {
        var (sim, animator, _) = AnimatorFixture.Create();
        var recorder = animator.GetComponent<EventRecorder>()!;
        animator.SetTrigger("Jump");
        animator.SetTrigger("Jump");
        animator.SetTrigger("Jump");
        // Two seconds would be enough for a second half-second jump, so a queued trigger would
        // show up as another JumpPeak.
        sim.Step(120);

        Assert.Equal(new[] { "JumpPeak" }, recorder.Calls);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Bool_conditions_move_between_states_both_ways()
    {
        var (sim, animator, arm) = AnimatorFixture.Create();
        animator.SetBool("Go", true);
        sim.Step(31);

        Assert.Equal("Move", animator.CurrentStateName);
        // After about half of the one-second sweep the arm is near 0.5; the wide range leaves room
        // for the frame on which Move starts.
        Assert.InRange(arm.LocalPosition.X, 0.3f, 0.7f);

        animator.SetBool("Go", false);
        sim.Step(2);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, arm.LocalPosition.X, 4);
    }

    [Fact]
    public void Exit_time_holds_a_state_until_its_clip_has_played()
    {
        var (sim, animator, arm) = AnimatorFixture.Create();
        animator.SetTrigger("Jump");
        sim.Step(1);
        Assert.Equal("Jump", animator.CurrentStateName);
        Assert.Equal(1f, arm.LocalPosition.Y, 4);

        // The jump clip lasts 30 frames. After 27 frames it must still be playing, and after 33 it
        // must have returned to Idle.
        sim.Step(26);
        Assert.Equal("Jump", animator.CurrentStateName);

        sim.Step(6);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Cross_fade_blends_the_two_poses_over_its_duration()
    {
        var controller = AnimatorFixture.Controller();
        // The fixture's own transitions take no time, so a half-second one is added, which also
        // gives Hit a use in Idle.
        controller.AddTransition("Idle", "Right", 0.5f).When(AnimatorConditionMode.Trigger, "Hit");
        var (sim, animator, arm) = AnimatorFixture.Create(controller);
        animator.SetTrigger("Hit");
        sim.Step(1);
        Assert.True(animator.IsInTransition);
        Assert.Equal("Right", animator.NextStateName);

        // The fade lasts 30 frames. Fifteen frames in, the arm is halfway between Idle at 0 and
        // Right at 1; the next 16 carry it past the end.
        sim.Step(15);
        Assert.Equal(0.5f, arm.LocalPosition.X, 2);

        sim.Step(16);
        Assert.False(animator.IsInTransition);
        Assert.Equal("Right", animator.CurrentStateName);
        Assert.Equal(1f, arm.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.8f, 0.8f)]
    [InlineData(3f, 1f)]
    public void Blend_tree_weights_clips_by_its_float(float blend, float expectedX)
    {
        var (sim, animator, arm) = AnimatorFixture.Create();
        animator.Play("Blend");
        animator.SetFloat("Blend", blend);
        sim.Step(3);

        Assert.Equal(expectedX, arm.LocalPosition.X, 4);
    }

    [Fact]
    public void Clip_curve_drives_a_float_parameter()
    {
        var (sim, animator, _) = AnimatorFixture.Create();
        Assert.Equal(0f, animator.GetFloat("Driven"));

        animator.SetBool("Go", true);
        animator.Play("Move");
        sim.Step(1);

        // The Move clip holds its Driven curve at 3, so one frame is enough to replace the initial
        // 0.
        Assert.Equal(3f, animator.GetFloat("Driven"));
    }

    [Fact]
    public void Showing_the_object_restarts_the_default_state_and_a_trigger_set_right_after_takes_effect()
    {
        var (sim, animator, _) = AnimatorFixture.Create();
        animator.SetBool("Go", true);
        animator.Play("Move");
        sim.Step(20);
        animator.SceneObject.SetActive(false);
        sim.Step(5);

        animator.SceneObject.SetActive(true);
        // Read before any step: activating the object must itself reset the state and its time.
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, animator.NormalizedTime);

        animator.SetTrigger("Jump");
        sim.Step(1);
        Assert.Equal("Jump", animator.CurrentStateName);
    }

    [Fact]
    public void Disabled_animator_neither_poses_nor_moves_nor_raises_events()
    {
        var (sim, animator, arm) = AnimatorFixture.Create();
        var recorder = animator.GetComponent<EventRecorder>()!;
        animator.SetBool("Go", true);
        animator.Play("Move");
        sim.Step(10);
        var pose = arm.LocalPosition;
        var position = animator.Transform.Position;

        animator.Enabled = false;
        // Another 60 frames would pass the Stride event at 0.5 s, so an animator that still ran
        // would change the pose, the position and the recorded calls.
        sim.Step(60);

        Assert.Equal(pose, arm.LocalPosition);
        Assert.Equal(position, animator.Transform.Position);
        Assert.Empty(recorder.Calls);
    }

    [Fact]
    public void Animation_stands_still_at_time_scale_zero()
    {
        var (sim, animator, arm) = AnimatorFixture.Create();
        animator.SetBool("Go", true);
        animator.Play("Move");
        sim.Step(10);
        var pose = arm.LocalPosition;
        sim.Runtime.Clock.TimeScale = 0f;
        sim.Step(30);

        Assert.Equal(pose, arm.LocalPosition);
        // The step must also report no root motion, or code that applies DeltaPosition would keep
        // moving a paused actor.
        Assert.Equal(Vector3.Zero, animator.DeltaPosition);
    }

    [Fact]
    public void Missing_clip_state_and_parameter_are_logged_without_a_crash()
    {
        var controller = AnimatorFixture.Controller();
        controller.AddState("Empty", null);
        // The target state is deliberately never added to the controller.
        controller.AddTransition("Idle", "Nowhere", 0f);
        var (sim, animator, _) = AnimatorFixture.Create(controller);
        var log = (RecordingLog)sim.Log;

        animator.Play("Nope");
        animator.SetFloat("Unknown", 1f);
        // Blend exists but as a float, which must be reported differently from a name that does
        // not exist.
        animator.SetBool("Blend", true);
        animator.Play("Empty");
        sim.Step(3);

        Assert.True(log.Contains("has no state 'Nope'"));
        Assert.True(log.Contains("missing state 'Nowhere'"));
        Assert.True(log.Contains("has no parameter 'Unknown'"));
        Assert.True(log.Contains("parameter 'Blend' is a Float, not a Bool"));
        Assert.True(log.Contains("state 'Empty' of controller 'test' has no clip"));
        // A state without a clip can still be entered; it only has nothing to play.
        Assert.Equal("Empty", animator.CurrentStateName);
    }

    [Fact]
    public void Animator_without_controller_logs_once_and_does_nothing()
    {
        var (sim, animator, arm) = AnimatorFixture.Create();
        // Create has already started the default controller, so removing it here tests an animator
        // that loses its controller before the first frame.
        animator.controller = null;
        sim.Step(10);
        var log = (RecordingLog)sim.Log;

        Assert.Single(log.Lines, l => l.Message.Contains("has no controller", StringComparison.Ordinal));
        Assert.Equal(Vector3.Zero, arm.LocalPosition);
    }
}
