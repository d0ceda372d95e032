using System.Globalization;
using System.Numerics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Input;

/// <summary>
/// The steps a bot plays like a person with a stick: walking to an object through the move axes,
/// turning the view onto one through the look axes, waiting for one to go, and logging where the
/// player stands. They read the world only to decide what to push; they never move anything.
/// </summary>
public sealed partial class InputScript
{
    /// <summary>How close "walkto" comes when no radius is given.</summary>
    public const float DefaultWalkRadius = 2f;

    public const int DefaultWalkFrames = 1800;
    public const int DefaultAimFrames = 300;
    public const int DefaultGoneWait = 3600;

    /// <summary>The view is on target once both its yaw and pitch are this close, in degrees, for <see cref="SettledFrames"/> frames.</summary>
    public const float AimTolerance = 1.5f;

    private const int SettledFrames = 4;

    /// <summary>Look-axis units pushed per degree of error, and the most in one frame, as a steady hand on a mouse.</summary>
    private const float LookGain = 0.04f;
    private const float MaxLookPerFrame = 1.5f;

    private bool _steering;

    private IScriptSubject Subject => _runtime.Services.Get<IScriptSubject>() ?? new TaggedScriptSubject(_runtime);

    private bool WalkTo(ScriptStep s, VirtualInput input)
    {
        var name = s.Arg(0);
        var radius = s.Args.Count > 1 ? s.Number(1) : DefaultWalkRadius;
        var limit = s.Count(2, DefaultWalkFrames);
        var target = _runtime.Find(name) ?? throw new InvalidOperationException($"no shown object named '{name}'");
        var form = Subject.Form ?? throw new InvalidOperationException("there is no player to walk");

        var gap = target.Transform.Position - form.Transform.Position;
        gap.Y = 0f;
        if (gap.Length() <= radius)
        {
            ReleaseSteering(input);
            return true;
        }

        if (_counter++ >= limit)
        {
            throw new InvalidOperationException($"did not reach '{name}' within {limit} frames ({Format(gap.Length())} units away)");
        }

        var stick = StickToward(gap, ViewTransform());
        input.SetAxis(InputNames.Horizontal, stick.X, this);
        input.SetAxis(InputNames.Vertical, stick.Y, this);
        _steering = true;
        return false;
    }

    /// <summary>
    /// The stick position (x right, y up) that walks along a flat world direction when forward is the
    /// view's heading, pushed to the rim as a person does.
    /// </summary>
    public static Vector2 StickToward(Vector3 direction, Transform? view)
    {
        var forward = view is null ? Vector3.UnitZ : Flat(view.Forward);
        var right = view is null ? Vector3.UnitX : Flat(view.Right);
        var stick = new Vector2(Vector3.Dot(direction, right), Vector3.Dot(direction, forward));
        return stick.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(stick);
    }

    private bool AimAt(ScriptStep s, VirtualInput input)
    {
        var name = s.Arg(0);
        var limit = s.Count(1, DefaultAimFrames);
        var target = _runtime.Find(name) ?? throw new InvalidOperationException($"no shown object named '{name}'");
        var view = ViewTransform() ?? throw new InvalidOperationException("there is no camera to aim");

        var (yaw, pitch) = AimError(view, AimPoint(target));
        if (MathF.Abs(yaw) <= AimTolerance && MathF.Abs(pitch) <= AimTolerance)
        {
            if (++_sub >= SettledFrames)
            {
                return true;
            }
        }
        else
        {
            _sub = 0;
        }

        if (_counter++ >= limit)
        {
            throw new InvalidOperationException($"the view did not settle on '{name}' within {limit} frames ({Format(yaw)}° across, {Format(pitch)}° up to go)");
        }

        input.AddAxisDelta(InputNames.MouseX, Math.Clamp(yaw * LookGain, -MaxLookPerFrame, MaxLookPerFrame));
        input.AddAxisDelta(InputNames.MouseY, Math.Clamp(pitch * LookGain, -MaxLookPerFrame, MaxLookPerFrame));
        return false;
    }

    /// <summary>Degrees the view must turn right and up to look straight at the point.</summary>
    public static (float Yaw, float Pitch) AimError(Transform view, Vector3 point)
    {
        var to = point - view.Position;
        if (to.LengthSquared() < 1e-8f)
        {
            return (0f, 0f);
        }

        var forward = view.Forward;
        var wantYaw = MathF.Atan2(to.X, to.Z);
        var haveYaw = MathF.Atan2(forward.X, forward.Z);
        var yaw = (wantYaw - haveYaw) * 180f / MathF.PI;
        yaw = ((yaw % 360f) + 540f) % 360f - 180f;
        var wantPitch = MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length());
        var havePitch = MathF.Atan2(forward.Y, new Vector2(forward.X, forward.Z).Length());
        return (yaw, (wantPitch - havePitch) * 180f / MathF.PI);
    }

    /// <summary>The middle of what can be hit of an object (its first collider), else its origin.</summary>
    public static Vector3 AimPoint(SceneObject target)
    {
        if (target.GetComponentInChildren<Collider>() is { } collider)
        {
            var (min, max) = collider.Bounds;
            return (min + max) / 2f;
        }

        return target.Transform.Position;
    }

    private bool WaitGone(ScriptStep s)
    {
        if (_runtime.Find(s.Arg(0)) is null)
        {
            return true;
        }

        var limit = s.Count(1, DefaultGoneWait);
        if (_counter++ >= limit)
        {
            throw new InvalidOperationException($"'{s.Arg(0)}' was still there after {limit} frames");
        }

        return false;
    }

    private void LogStatus()
    {
        var subject = Subject;
        var where = subject.Form is { } form
            ? string.Create(CultureInfo.InvariantCulture, $"position ({form.Transform.Position.X:0.0}, {form.Transform.Position.Y:0.0}, {form.Transform.Position.Z:0.0})")
            : "no player";
        var more = subject.Describe();
        _runtime.Log.Info($"status at frame {_runtime.Clock.FrameCount}: {where}{(string.IsNullOrEmpty(more) ? string.Empty : ", " + more)}");
    }

    private void ReleaseSteering(VirtualInput? input)
    {
        if (!_steering || input is null)
        {
            return;
        }

        input.SetAxis(InputNames.Horizontal, 0f, this);
        input.SetAxis(InputNames.Vertical, 0f, this);
        _steering = false;
    }

    private Transform? ViewTransform() => SceneRenderList.Of(_runtime).ActiveCamera?.Transform;

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(flat);
    }

    private static string Format(float value) => value.ToString("0.0", CultureInfo.InvariantCulture);
}
