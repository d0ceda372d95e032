/*
 * Builds the actor, clips and controller that the animation tests share. Constant makes clips that
 * hold the arm still, Controller combines such clips with a moving one into a state machine, and
 * Create puts a controller on a fresh actor in its own simulation. Every call builds new objects,
 * so a test may add states, transitions or events to what it gets without affecting another test.
 */
using System.Numerics;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Animation;

/// <summary>
/// An actor with one child "Arm" and a small controller: Idle (arm at x 0) by default, Move (arm
/// sweeping, root moving 2 units per second forward, "Driven" held at 3, an event each loop), Right
/// (arm at x 1), Jump (half a second, arm up, an event in the middle) and a blend of Idle and Right by
/// "Blend".
/// </summary>
internal static class AnimatorFixture
{
    public static AnimationClip Constant(string name, Vector3 armPosition, float length = 1f, bool loop = true)
    {
        var clip = new AnimationClip { name = name, length = length, loop = loop };
        // Two equal keys, at the start and at the end, keep the arm at one position for the whole
        // clip.
        clip.Child("Arm").position = new Curve<Vector3>(CurveInterpolation.Linear, new CurveKey<Vector3>(0f, armPosition), new CurveKey<Vector3>(length, armPosition));
        return clip;
    }

    public static AnimatorController Controller()
    {
        var idle = Constant("idle", Vector3.Zero);
        var right = Constant("right", Vector3.UnitX);
        var move = new AnimationClip { name = "move", length = 1f, loop = true };
        move.Child("Arm").position = new Curve<Vector3>(CurveInterpolation.Linear, new CurveKey<Vector3>(0f, Vector3.Zero), new CurveKey<Vector3>(1f, Vector3.UnitX));
        // The root ends a loop 2 units ahead of where it began, and that gain carries over from
        // loop to loop: after 2.5 s the actor stands at Z 5.
        move.rootPosition = new Curve<Vector3>(CurveInterpolation.Linear, new CurveKey<Vector3>(0f, Vector3.Zero), new CurveKey<Vector3>(1f, new Vector3(0f, 0f, 2f)));
        move.parameterCurves.Add(new ParameterCurve { parameter = "Driven", curve = new Curve<float>(CurveInterpolation.Linear, new(0f, 3f), new(1f, 3f)) });
        move.AddEvent(0.5f, "Stride");
        var jump = Constant("jump", Vector3.UnitY, 0.5f, loop: false);
        jump.AddEvent(0.25f, "JumpPeak");

        var c = new AnimatorController { name = "test", defaultState = "Idle" }
            .AddFloat("Blend").AddFloat("Driven").AddBool("Go").AddTrigger("Jump").AddTrigger("Hit");
        c.AddState("Idle", idle);
        c.AddState("Move", move);
        c.AddState("Right", right);
        c.AddState("Jump", jump, loop: false);
        // The state has no clip of its own because its pose comes from the tree, which mixes Idle
        // at 0 with Right at 1.
        c.AddState("Blend", null).blendTree = new BlendTree { parameter = "Blend" }.Add(0f, idle).Add(1f, right);
        c.AddTransition("Idle", "Move", 0f).When(AnimatorConditionMode.True, "Go");
        c.AddTransition("Move", "Idle", 0f).When(AnimatorConditionMode.False, "Go");
        // Hit is used only when leaving Move. Tests rely on it staying unused while the actor is
        // in Idle.
        c.AddTransition("Move", "Jump", 0f).When(AnimatorConditionMode.Trigger, "Hit");
        c.AddAnyStateTransition("Jump", 0f).When(AnimatorConditionMode.Trigger, "Jump");
        var back = c.AddTransition("Jump", "Idle", 0f);
        // This transition has no condition, so only the exit time holds it back: 1 means one full
        // play of the clip, 0.5 s or 30 frames at 60 fps.
        back.hasExitTime = true;
        back.exitTime = 1f;
        return c;
    }

    public static (Simulation Sim, Animator Animator, Transform Arm) Create(AnimatorController? controller = null, int fps = 60)
    {
        var sim = new Simulation(fps);
        var actor = sim.Runtime.CreateObject("Actor");
        var arm = sim.Runtime.CreateObject("Arm", actor);
        actor.AddComponent<EventRecorder>();
        var animator = actor.AddComponent<Animator>();
        animator.controller = controller ?? Controller();
        // Restart follows the assignment of the controller, so the animator begins in that
        // controller's default state before the first step.
        animator.Restart();
        return (sim, animator, arm.Transform);
    }
}
