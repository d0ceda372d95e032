/*
 * Starts a kick, punch or stomp on the robot of a level and checks the pose at the frame the blow
 * takes effect. Each test lets the level settle, triggers the move on the controller, and has
 * Track record one body point per frame together with a flag telling whether the blow has come.
 * The first flagged frame is then compared with the rest of the same recording. Positions are in
 * the robot's own frame, so its place and heading in the level do not matter.
 */
using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Rig;

/// <summary>The blows land where the clips show them landing: the damage and the events at the pose of contact.</summary>
public sealed class MeleeContactTests
{
    /// <summary>
    /// The recording must span the whole swing, because the tests take the furthest reach from it
    /// as their yardstick.
    /// </summary>
    private const int Frames = 90;

    public static TheoryData<string> Levels => LevelOpener.Levels;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_kick_hurts_with_the_foot_out_at_full_reach_and_high(string level)
    {
        using var game = LevelOpener.Open(level);
        var (player, pc) = Robot(game);
        var foot = LevelOpener.Bone(player.GetChild(0), PrimitiveFigure.RightFoot);
        game.Sim.Step(30);

        pc.Kick();
        var track = Track(game, player, foot, () => pc.KickEffect!.ActiveSelf);

        // FindIndex gives -1 when the flag never came and 0 when it was already up in the first
        // sample; requiring more than 0 rules out both.
        var hit = track.FindIndex(s => s.Flag);
        Assert.True(hit > 0, "the kick's blow came");
        var reach = track.Max(s => s.Local.Z);
        // Relative to the clip's own reach: with a furthest point of 1.00 m, the foot must be at
        // least 0.97 m out when the effect appears.
        Assert.True(track[hit].Local.Z >= 0.97f * reach, $"foot {track[hit].Local.Z:F2} m out at the blow, {reach:F2} m at most");
        Assert.True(track[hit].Local.Y > 1.5f, "the kick is aimed at a soldier's body, not the ground");
        Assert.True(track[0].Local.Z < 0.5f * reach, "the foot starts under the robot");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_punch_event_comes_with_the_fist_at_full_reach(string level)
    {
        using var game = LevelOpener.Open(level);
        var (player, pc) = Robot(game);
        // Added before the punch starts, so it is in place when the clip raises its events.
        var recorder = player.AddComponent<ClipEventRecorder>();
        game.Sim.Step(30);

        pc.Punch();
        var track = Track(game, player, pc.gunMesh!, () => recorder.Frames.ContainsKey("PunchEffect"));

        var hit = track.FindIndex(s => s.Flag);
        Assert.True(hit > 0, "the punch clip raised its event");
        var reach = track.Max(s => s.Local.Z);
        Assert.True(track[hit].Local.Z >= 0.98f * reach, $"fist {track[hit].Local.Z:F2} m out at the event, {reach:F2} m at most");
        Assert.True(track[0].Local.Z < 0.3f * reach, "the fist starts by the body");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_stomp_events_come_the_frame_the_raised_foot_is_down(string level)
    {
        using var game = LevelOpener.Open(level);
        var (player, pc) = Robot(game);
        var foot = LevelOpener.Bone(player.GetChild(0), PrimitiveFigure.RightFoot);
        var recorder = player.AddComponent<ClipEventRecorder>();
        game.Sim.Step(30);
        // The foot's standing height, taken after settling and before the stomp, is the zero level
        // for the lift and landing checks below.
        var rest = player.Transform.InverseTransformPoint(foot.Transform.Position).Y;

        pc.Stomping();
        var track = Track(game, player, foot, () => recorder.Frames.ContainsKey("StompHit"));

        var hit = track.FindIndex(s => s.Flag);
        // More than 3 also keeps the index hit - 3 used below inside the recording.
        Assert.True(hit > 3, "the stomp clip raised its impact");
        Assert.Equal(recorder.Frames["StompHit"], recorder.Frames["SoundStomp"]);
        Assert.True(track.Take(hit).Max(s => s.Local.Y) > rest + 0.6f, "the foot was lifted first");
        // Down means within 3 cm of the standing height; three frames earlier the foot must still
        // be above that band, so an event raised late, with the foot already resting, fails.
        Assert.InRange(track[hit].Local.Y, rest - 0.03f, rest + 0.03f);
        Assert.True(track[hit - 3].Local.Y > rest + 0.03f, "three frames earlier the foot was still coming down");
    }

    private static (SceneObject Player, PlayerController Controller) Robot(HeadlessGame game)
    {
        var player = game.Runtime.FindWithTag("Player")!;
        return (player, player.GetComponent<PlayerController>()!);
    }

    /// <summary>A point of the figure in the robot's own frame, frame by frame, with whether the blow has come.</summary>
    private static List<(Vector3 Local, bool Flag)> Track(HeadlessGame game, SceneObject player, SceneObject point, Func<bool> landed)
    {
        var track = new List<(Vector3, bool)>();
        for (var f = 0; f < Frames; f++)
        {
            // Stepping comes before sampling, so entry 0 is the pose one frame after the move was
            // triggered, and the flag belongs to the same frame as the position.
            game.Sim.Step();
            track.Add((player.Transform.InverseTransformPoint(point.Transform.Position), landed()));
        }

        return track;
    }
}
