/*
 * Checks how events placed on animation clips reach the components of the animated object. Each
 * test builds an actor through AnimatorFixture, steps the simulation past the event times and then
 * reads either the calls noted by EventRecorder or the lines in the simulation's log. The fixture
 * already puts one EventRecorder on the actor, so tests add further receivers only where they need
 * them.
 */
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Tests.Animation;

public class AnimationEventTests
{
    [Fact]
    public void Looping_clip_raises_its_event_once_per_loop_after_root_motion()
    {
        var (sim, animator, _) = AnimatorFixture.Create();
        var recorder = animator.GetComponent<EventRecorder>()!;
        // Go has to be true, or the fixture's transition from Move to Idle would end the clip.
        animator.SetBool("Go", true);
        animator.Play("Move");
        // 180 frames are three loops of one second. The root moves 2 units per loop, so the events
        // at 0.5, 1.5 and 2.5 s find it at 1, 3 and 5.
        sim.Step(180);

        // The event at 0.5 s of each loop sees the root already moved for that frame.
        Assert.Equal(new[] { "Stride:1.00", "Stride:3.00", "Stride:5.00" }, recorder.Calls);
    }

    [Fact]
    public void Events_reach_every_component_with_the_operation_and_pass_their_argument()
    {
        var clip = AnimatorFixture.Constant("talk", System.Numerics.Vector3.Zero);
        clip.events.Add(new AnimationEvent { time = 0.1f, function = "Say", argument = AnimationEventArgument.Text, text = "hi" });
        clip.events.Add(new AnimationEvent { time = 0.2f, function = "Count", argument = AnimationEventArgument.Number, number = 2.5f });
        clip.AddEvent(0.3f, "JumpPeak");
        var controller = new AnimatorController { name = "talk" };
        controller.AddState("Talk", clip);
        var (sim, animator, _) = AnimatorFixture.Create(controller);
        var first = animator.GetComponent<EventRecorder>()!;
        var second = animator.SceneObject.AddComponent<EventRecorder>();
        // A disabled component is still expected to receive the events.
        second.Enabled = false;
        // Half a second passes the last event at 0.3 s but stays inside the one-second loop, so
        // each event fires once.
        sim.Step(30);

        var expected = new[] { "Say:hi", "Count:2.5", "JumpPeak" };
        Assert.Equal(expected, first.Calls);
        Assert.Equal(expected, second.Calls);
    }

    [Fact]
    public void Only_marked_operations_can_be_named_and_a_missing_target_is_logged_once()
    {
        var clip = AnimatorFixture.Constant("bad", System.Numerics.Vector3.Zero, 0.5f);
        clip.AddEvent(0.1f, "Secret").AddEvent(0.2f, "NoSuchThing");
        var controller = new AnimatorController { name = "bad" };
        controller.AddState("Bad", clip);
        var (sim, animator, _) = AnimatorFixture.Create(controller);
        // 90 frames cover about three loops of the half-second clip, so both bad events come up
        // repeatedly while each message may appear only once.
        sim.Step(90);
        var log = (RecordingLog)sim.Log;

        Assert.Empty(animator.GetComponent<EventRecorder>()!.Calls);
        Assert.Single(log.Lines, l => l.Message.Contains("EventRecorder.Secret exists but is not marked [Bindable]", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.Message.Contains("'NoSuchThing' reached nobody", StringComparison.Ordinal));
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_animator_keeps_going()
    {
        var clip = AnimatorFixture.Constant("boom", System.Numerics.Vector3.UnitX, 0.5f);
        clip.AddEvent(0.1f, "Explode");
        var controller = new AnimatorController { name = "boom" };
        controller.AddState("Boom", clip);
        var (sim, animator, arm) = AnimatorFixture.Create(controller);
        animator.SceneObject.AddComponent<Thrower>();
        sim.Step(60);

        Assert.True(((RecordingLog)sim.Log).Contains("animation event 'Explode' on Thrower of 'Actor' failed"));
        // The arm holding the clip's constant pose shows that posing survived the exception.
        Assert.Equal(1f, arm.LocalPosition.X);
    }

    private sealed class Thrower : Morphstrike.Platform.Scenes.Component
    {
        /// <summary>
        /// Without the mark, the event would be turned away as not bindable and the exception would
        /// never be thrown.
        /// </summary>
        [Morphstrike.Platform.Scenes.Bindable]
        public void Explode() => throw new InvalidOperationException("boom");
    }
}
