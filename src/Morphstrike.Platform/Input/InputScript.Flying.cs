using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Input;

/// <summary>
/// The steps a bot plays in a vehicle whose camera follows it: the move stick turns the vehicle, and
/// so the view, onto an object, pushed full one way or the other as a thumb does, and let go once the
/// view is on it. They read the world only to decide what to push; they never move anything.
/// </summary>
public sealed partial class InputScript
{
    public const int DefaultSteerFrames = 600;
    public const int DefaultHuntFrames = 3600;

    /// <summary>The view counts as on an object once both errors are within this many degrees.</summary>
    public const float SteerTolerance = 1.5f;

    private readonly List<string> _heldActions = new();

    /// <summary>A key of its own for each action a script holds down, so holding one never lets go of another.</summary>
    private int HeldKey(string action)
    {
        var i = _heldActions.IndexOf(action);
        if (i < 0)
        {
            _heldActions.Add(action);
            i = _heldActions.Count - 1;
        }

        return -1000 - i;
    }

    private bool SteerAt(ScriptStep s, VirtualInput input)
    {
        var name = s.Arg(0);
        var limit = s.Count(1, DefaultSteerFrames);
        var target = _runtime.Find(name) ?? throw new InvalidOperationException($"no shown object named '{name}'");
        if (Steer(target, input))
        {
            if (++_sub >= SettledFrames)
            {
                ReleaseSteering(input);
                return true;
            }
        }
        else
        {
            _sub = 0;
        }

        if (_counter++ >= limit)
        {
            throw new InvalidOperationException($"the view was not steered onto '{name}' within {limit} frames");
        }

        return false;
    }

    private bool Hunt(ScriptStep s, VirtualInput input)
    {
        var name = s.Arg(0);
        if (_runtime.Find(name) is not { } target)
        {
            ReleaseSteering(input);
            return true;
        }

        var limit = s.Count(1, DefaultHuntFrames);
        if (_counter++ >= limit)
        {
            throw new InvalidOperationException($"'{name}' was still there after {limit} frames of steering at it");
        }

        Steer(target, input);
        return false;
    }

    /// <summary>
    /// Pushes the stick full towards the object: right or left to turn, forward to dive, back to climb.
    /// A push that has started goes on until the view is nearly dead on (a fifth of the tolerance), as
    /// a thumb holds on until the sight is there. True when the view is on it.
    /// </summary>
    private bool Steer(SceneObject target, VirtualInput input)
    {
        var view = ViewTransform() ?? throw new InvalidOperationException("there is no camera to steer");
        var (yaw, pitch) = AimError(view, AimPoint(target));
        var x = Push(yaw, input.GetAxisRaw(InputNames.Horizontal));
        var y = -Push(pitch, -input.GetAxisRaw(InputNames.Vertical));
        input.SetAxis(InputNames.Horizontal, x, this);
        input.SetAxis(InputNames.Vertical, y, this);
        _steering = true;
        return MathF.Abs(yaw) <= SteerTolerance && MathF.Abs(pitch) <= SteerTolerance;
    }

    private static float Push(float error, float pushing)
    {
        var going = pushing != 0f && MathF.Sign(pushing) == MathF.Sign(error) && MathF.Abs(error) > SteerTolerance / 5f;
        return going || MathF.Abs(error) > SteerTolerance ? MathF.Sign(error) : 0f;
    }
}
