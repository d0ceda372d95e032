using System.Numerics;
using Morphstrike.Platform.Animation;

namespace Morphstrike.Content.Levels.Rig;

/// <summary>
/// The robot's fighting clips, keyed on the figure's bones under the model child: kick, punch and
/// stomp with their events at the frames where the blow visibly lands, the aim and shoot poses of the
/// upper body and gun arm, the fall and the rise of "Reborn".
/// </summary>
public static class RobotClips
{
    /// <summary>Where the kick's foot is furthest out; the damage comes a quarter second after the press.</summary>
    public const float KickContact = 0.25f;

    /// <summary>The punch's fist at full reach, where the blow's event sits.</summary>
    public const float PunchContact = 0.35f;

    /// <summary>The stomping foot hits the ground.</summary>
    public const float StompContact = 0.55f;

    public const string Model = RobotModel.ModelName + "/";

    public static AnimationClip Kick()
    {
        var c = Clip("kick", 1.3f);
        Key(c, PrimitiveFigure.RightUpperLeg, new[] { 0f, KickContact, 0.7f, 1.3f }, new[] { 0f, -95f, -30f, 0f });
        Key(c, PrimitiveFigure.RightLowerLeg, new[] { 0f, 0.12f, KickContact, 0.7f, 1.3f }, new[] { 0f, 60f, 5f, 20f, 0f });
        Key(c, PrimitiveFigure.LeftUpperLeg, new[] { 0f, KickContact, 1.3f }, new[] { 0f, 12f, 0f });
        Key(c, PrimitiveFigure.Spine, new[] { 0f, KickContact, 1.3f }, new[] { 0f, -18f, 0f });
        Key(c, PrimitiveFigure.LeftUpperArm, new[] { 0f, KickContact, 1.3f }, new[] { 0f, -40f, 0f });
        Key(c, PrimitiveFigure.RightUpperArm, new[] { 0f, KickContact, 1.3f }, new[] { 0f, 35f, 0f });
        return c;
    }

    public static AnimationClip Punch()
    {
        var c = Clip("punch", 1.2f);
        Key(c, PrimitiveFigure.RightUpperArm, new[] { 0f, 0.15f, PunchContact, 0.8f, 1.2f }, new[] { 0f, 20f, -90f, -70f, 0f });
        Key(c, PrimitiveFigure.RightLowerArm, new[] { 0f, 0.15f, PunchContact, 0.8f, 1.2f }, new[] { 0f, -100f, -5f, -30f, 0f });
        Key(c, PrimitiveFigure.Spine, new[] { 0f, 0.15f, PunchContact, 1.2f }, new[] { 0f, 5f, 12f, 0f }, yaw: new[] { 0f, 25f, -30f, 0f });
        Key(c, PrimitiveFigure.LeftUpperArm, new[] { 0f, PunchContact, 1.2f }, new[] { 0f, -50f, 0f });
        Key(c, PrimitiveFigure.LeftLowerArm, new[] { 0f, PunchContact, 1.2f }, new[] { 0f, -90f, 0f });
        c.AddEvent(PunchContact, "PunchEffect");
        return c;
    }

    public static AnimationClip Stomp()
    {
        var c = Clip("stomp", 1.3f);
        Key(c, PrimitiveFigure.RightUpperLeg, new[] { 0f, 0.35f, StompContact, 1.3f }, new[] { 0f, -80f, -10f, 0f });
        Key(c, PrimitiveFigure.RightLowerLeg, new[] { 0f, 0.35f, StompContact, 1.3f }, new[] { 0f, 90f, 10f, 0f });
        Key(c, PrimitiveFigure.Spine, new[] { 0f, 0.35f, StompContact, 0.8f, 1.3f }, new[] { 0f, -8f, 20f, 10f, 0f });
        Key(c, PrimitiveFigure.LeftUpperArm, new[] { 0f, 0.35f, StompContact, 1.3f }, new[] { 0f, -20f, 30f, 0f }, roll: new[] { 0f, -60f, -20f, 0f });
        Key(c, PrimitiveFigure.RightUpperArm, new[] { 0f, 0.35f, StompContact, 1.3f }, new[] { 0f, -20f, 30f, 0f }, roll: new[] { 0f, 60f, 20f, 0f });
        c.AddEvent(StompContact, "SoundStomp").AddEvent(StompContact, "StompHit");
        return c;
    }

    /// <summary>Standing aim: both arms up at the gun; the code then poses the upper body and gun arm itself.</summary>
    public static AnimationClip Aim(string name = "aim", float recoil = 0f)
    {
        var c = Clip(name, recoil > 0f ? 0.2f : 1f, loop: true);
        Key(c, PrimitiveFigure.RightUpperArm, new[] { 0f, 0.1f, 0.2f }, new[] { -85f, -85f + recoil, -85f });
        Key(c, PrimitiveFigure.RightLowerArm, new[] { 0f, 0.2f }, new[] { -5f, -5f });
        Key(c, PrimitiveFigure.LeftUpperArm, new[] { 0f, 0.2f }, new[] { -70f, -70f }, roll: new[] { 25f, 25f });
        Key(c, PrimitiveFigure.LeftLowerArm, new[] { 0f, 0.2f }, new[] { -40f, -40f });
        return c;
    }

    /// <summary>Falls backwards and lies still.</summary>
    public static AnimationClip Dead() => Fall("dead", reverse: false);

    /// <summary>The fall played the other way: the health reward stands the robot up again.</summary>
    public static AnimationClip Reborn() => Fall("reborn", reverse: true);

    private static AnimationClip Fall(string name, bool reverse)
    {
        const float length = 1.2f;
        var c = Clip(name, length);
        var times = new[] { 0f, 0.4f, 0.9f, length };
        var hipsY = new[] { 0.99f, 0.75f, 0.2f, 0.14f };
        var hipsPitch = new[] { 0f, -25f, -80f, -90f };
        var knees = new[] { 0f, 70f, 20f, 5f };
        if (reverse)
        {
            Array.Reverse(hipsY);
            Array.Reverse(hipsPitch);
            Array.Reverse(knees);
        }

        var hips = c.Child(Model + PrimitiveFigure.Hips);
        hips.position = new Curve<Vector3>();
        hips.rotation = new Curve<Vector3>();
        for (var i = 0; i < times.Length; i++)
        {
            hips.position.keys.Add(new CurveKey<Vector3>(times[i], new Vector3(0f, hipsY[i], 0f)));
            hips.rotation.keys.Add(new CurveKey<Vector3>(times[i], new Vector3(hipsPitch[i], 0f, 0f)));
        }

        Key(c, PrimitiveFigure.LeftLowerLeg, times, knees);
        Key(c, PrimitiveFigure.RightLowerLeg, times, knees);
        Key(c, PrimitiveFigure.LeftUpperArm, times, reverse ? new[] { -60f, -40f, -10f, 0f } : new[] { 0f, -10f, -40f, -60f });
        Key(c, PrimitiveFigure.RightUpperArm, times, reverse ? new[] { -60f, -40f, -10f, 0f } : new[] { 0f, -10f, -40f, -60f });
        return c;
    }

    private static AnimationClip Clip(string name, float length, bool loop = false) => new() { name = "robot-" + name, length = length, loop = loop };

    private static void Key(AnimationClip clip, string bone, float[] times, float[] pitch, float[]? yaw = null, float[]? roll = null)
    {
        var curve = clip.Child(Model + bone);
        curve.rotation ??= new Curve<Vector3>();
        for (var i = 0; i < times.Length; i++)
        {
            curve.rotation.keys.Add(new CurveKey<Vector3>(times[i], new Vector3(pitch[i], yaw?[i] ?? 0f, roll?[i] ?? 0f)));
        }
    }
}
