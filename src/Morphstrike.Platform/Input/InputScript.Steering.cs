using System.Globalization;
using System.Numerics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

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

    /// <summary>Frames without moving half a unit after which "walkto" steps around what holds it, and for how long.</summary>
    private const int StallFrames = 40;
    private const int DetourFrames = 45;
    private const float Progress = 0.5f;

    /// <summary>How far ahead, and at what height above the player's feet, "walkto" looks for walls.</summary>
    private const float WallLookAhead = 3f;
    private const float WallProbeHeight = 0.5f;
    private const float WallProbeHalfWidth = 0.8f;
    private const float GroundLookAhead = 1.8f;
    private const float BankProbeHeight = 0.9f;
    private const float BankLookAhead = 2f;
    private const float HeadProbeHeight = 3.7f;
    private const float MaxStepDown = 2.5f;

    private bool _steering;
    private SceneObject? _target;
    private int _follow;
    private Vector3 _anchor;
    private int _sinceMoved;
    private int _detour;
    private int _detours;

    private IScriptSubject Subject => _runtime.Services.Get<IScriptSubject>() ?? new TaggedScriptSubject(_runtime);

    private bool WalkTo(ScriptStep s, UISystem ui)
    {
        var name = s.Arg(0);
        var radius = s.Args.Count > 1 ? s.Number(1) : DefaultWalkRadius;
        var limit = s.Count(2, DefaultWalkFrames);
        var form = Subject.Form ?? throw new InvalidOperationException("there is no player to walk");
        if (Locked(name, form.Transform.Position, s) is not { } target)
        {
            ReleaseSteering(ui.Input);
            return true;
        }


        var input = ui.Input;
        var gap = target.Transform.Position - form.Transform.Position;
        gap.Y = 0f;
        if (gap.Length() <= radius)
        {
            ReleaseSteering(input);
            return true;
        }

        // A dialog that comes up on the way (a trigger on the path may open one) stops the walk, as a
        // player lets go of the stick to read it.
        if (ui.IsModalUp)
        {
            ReleaseSteering(input);
            _runtime.Log.Info($"script line {s.Line}: a dialog is up, the walk to '{name}' stops {Format(gap.Length())} units away");
            return true;
        }

        if (_counter++ >= limit)
        {
            throw new InvalidOperationException($"did not reach '{name}' within {limit} frames ({Format(gap.Length())} units away)");
        }

        // Held by a kerb, a lamp or a corner, a person steers aside for a moment, one side then the other.
        var distance = gap.Length();
        var at = form.Transform.Position;
        if (_counter == 1 || Vector3.Distance(at, _anchor) > Progress)
        {
            _anchor = at;
            _sinceMoved = 0;
        }
        else if (++_sinceMoved >= StallFrames && _detour == 0)
        {
            _detour = DetourFrames;
            _detours++;
            _sinceMoved = 0;
        }

        Vector3 way;
        if (_detour > 0)
        {
            _detour--;
            var side = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(gap)) * (_detours % 2 == 1 ? 1f : -1f);
            way = side + (Vector3.Normalize(gap) * 0.3f);
        }
        else
        {
            way = AroundWalls(form, target, Vector3.Normalize(gap), distance);
        }

        var stick = StickToward(way, ViewTransform());
        input.SetAxis(InputNames.Horizontal, stick.X, this);
        input.SetAxis(InputNames.Vertical, stick.Y, this);
        _steering = true;
        return false;
    }

    /// <summary>
    /// The way to push: straight at the goal while nothing stands within a few units, else along the
    /// wall in the way, on the side it first turned to, until the goal is in the open again; a
    /// person walks round a block the same way.
    /// </summary>
    private Vector3 AroundWalls(SceneObject form, SceneObject target, Vector3 toward, float distance)
    {
        var subject = Subject;
        var mask = subject.WalkObstacleMask;
        var ground = subject.WalkGroundMask;
        if (mask == 0 && ground == 0)
        {
            return toward;
        }

        var physics = PhysicsWorld.For(_runtime);
        var origin = form.Transform.Position + new Vector3(0f, WallProbeHeight, 0f);
        var reach = MathF.Min(WallLookAhead, distance);
        var feet = form.Transform.Position;

        // A goal well below the feet (the sea itself) is meant to be jumped down to.
        var footing = target.Transform.Position.Y > feet.Y - MaxStepDown ? ground : 0;
        var nearReach = MathF.Min(BankLookAhead, distance);
        bool Blocked(Vector3 from, Vector3 d, float length, int layers) =>
            layers != 0 && physics.Raycast(from, d, length, layers, out var hit) && !Within(hit.SceneObject, target);
        bool Clear(Vector3 d)
        {
            var across = Vector3.Cross(Vector3.UnitY, d) * (WallProbeHalfWidth / 2f);
            for (var i = -2; i <= 2; i++)
            {
                // Walls low down; from above a step's height up to the head, whatever stands on the ground
                // too (a rail, a truck, the edge of a ramp overhead).
                if (Blocked(origin + (across * i), d, reach, mask))
                {
                    return false;
                }

                for (var h = BankProbeHeight; h <= HeadProbeHeight; h += BankProbeHeight)
                {
                    if (Blocked(feet + new Vector3(0f, h, 0f) + (across * i), d, nearReach, ground | mask))
                    {
                        return false;
                    }
                }
            }

            // Solid footing a step ahead, not much below the feet: no walking off a pier into the sea.
            return footing == 0 || physics.Raycast(origin + (d * GroundLookAhead) + new Vector3(0f, 1f, 0f), -Vector3.UnitY, 1f + WallProbeHeight + MaxStepDown, footing, out _);
        }

        if (Clear(toward))
        {
            _follow = 0;
            return toward;
        }

        foreach (var side in _follow != 0 ? new[] { _follow, -_follow } : new[] { 0 })
        {
            for (var angle = 15f; angle < 180f; angle += 15f)
            {
                foreach (var s in side != 0 ? new[] { side } : new[] { 1, -1 })
                {
                    var d = Vector3.Transform(toward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, s * angle * MathF.PI / 180f));
                    if (Clear(d))
                    {
                        _follow = s;
                        return d;
                    }
                }
            }
        }

        return toward;
    }

    private static bool Within(SceneObject hit, SceneObject target)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o == target)
            {
                return true;
            }
        }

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
        var view = ViewTransform() ?? throw new InvalidOperationException("there is no camera to aim");
        if (Locked(name, view.Position, s) is not { } target)
        {
            return true;
        }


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

    /// <summary>
    /// The object a step picked when it began (the nearest of the name), until it goes: a person keeps
    /// to the one soldier they set out for; then the next nearest. With "ifshown" in front, the step
    /// simply ends when the last one goes (null).
    /// </summary>
    private SceneObject? Locked(string name, Vector3 from, ScriptStep step)
    {
        if (_target is not { IsLive: true, ActiveInHierarchy: true } || _target.Name != name || Subject.IsDown(_target))
        {
            _target = Nearest(name, from);
            if (_target is null && step.IfShown is null)
            {
                throw new InvalidOperationException($"no shown object named '{name}'");
            }
        }

        return _target;
    }

    /// <summary>Of the shown objects with the name that are not down, the one nearest to a point: "walkto Soldier" heads for the closest live soldier.</summary>
    public SceneObject? Nearest(string name, Vector3 from)
    {
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        var subject = Subject;
        var stack = new Stack<SceneObject>(_runtime.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            if (o.Name == name && Vector3.DistanceSquared(o.Transform.Position, from) is var d && d < bestDistance && !subject.IsDown(o))
            {
                best = o;
                bestDistance = d;
            }

            foreach (var child in o.Children)
            {
                stack.Push(child);
            }
        }

        return best;
    }

    private bool WaitGone(ScriptStep s)
    {
        if (Nearest(s.Arg(0), Vector3.Zero) is null)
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
