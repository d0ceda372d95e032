/*
 * Checks LegacyAnimation, the player that runs a single clip without a state machine. Create
 * spawns a "Wreck" with one child arm from a template, and Sweep supplies a clip that moves the
 * arm from Z 0 to 1 in one second, so the arm's Z reads directly as the playing time. Tests then
 * step the simulation, show, hide or disable the object and compare pose, playing state or log.
 */
using System.Numerics;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Animation;

public class LegacyAnimationTests
{
    private static (Simulation Sim, LegacyAnimation Player, Transform Arm) Create(AnimationClip? clip, bool startHidden = false)
    {
        var sim = new Simulation();
        var template = new SceneObject("Wreck");
        new SceneObject("Arm").SetParent(template, keepWorldPose: false);
        var player = template.AddComponent<LegacyAnimation>();
        // The clip and the active state are set on the template before spawning, so the live
        // object has them from its first moment.
        player.clip = clip;
        template.SetActive(!startHidden);
        var live = sim.Runtime.Spawn(template);
        // The player and arm come from the spawned object, not the template, since that is what
        // the simulation runs.
        return (sim, live.GetComponent<LegacyAnimation>()!, live.GetChild(0).Transform);
    }

    private static AnimationClip Sweep(bool loop)
    {
        var clip = new AnimationClip { name = "sweep", length = 1f, loop = loop };
        clip.Child("Arm").position = new Curve<Vector3>(CurveInterpolation.Linear, new CurveKey<Vector3>(0f, Vector3.Zero), new CurveKey<Vector3>(1f, new Vector3(0f, 0f, 1f)));
        return clip;
    }

    [Fact]
    public void Plays_its_default_clip_once_and_holds_the_last_pose()
    {
        var (sim, player, arm) = Create(Sweep(loop: false));
        sim.Step(30);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.5f, arm.LocalPosition.Z, 2);

        // 90 frames in total run well past the one-second clip, so the arm must stay at the end
        // rather than return or loop.
        sim.Step(60);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, arm.LocalPosition.Z, 4);
    }

    [Fact]
    public void The_animation_system_counts_a_player_while_it_is_enabled_on_an_active_object()
    {
        var (sim, player, _) = Create(Sweep(loop: true), startHidden: true);
        var system = AnimationSystem.For(sim.Runtime);
        Assert.Equal(0, system.ClipPlayerCount);

        player.SceneObject.SetActive(true);
        Assert.Equal(1, system.ClipPlayerCount);

        player.Enabled = false;
        Assert.Equal(0, system.ClipPlayerCount);

        player.Enabled = true;
        sim.Runtime.Remove(player.SceneObject);
        // The count is checked only after a frame has run following Remove.
        sim.Step();
        Assert.Equal(0, system.ClipPlayerCount);
    }

    [Fact]
    public void Showing_the_object_plays_the_clip_from_the_start()
    {
        var (sim, player, arm) = Create(Sweep(loop: true), startHidden: true);
        sim.Step(30);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, arm.LocalPosition.Z);

        player.SceneObject.SetActive(true);
        sim.Step(15);
        // 15 frames give a quarter of the sweep. Had the 30 hidden frames counted, the arm would
        // be at 0.75.
        Assert.Equal(0.25f, arm.LocalPosition.Z, 2);
    }

    [Fact]
    public void Missing_clip_is_logged_without_a_crash()
    {
        var (sim, player, _) = Create(null);
        sim.Step(5);

        Assert.False(player.IsPlaying);
        Assert.True(((RecordingLog)sim.Log).Contains("LegacyAnimation on 'Wreck': has no clip to play"));
    }
}
