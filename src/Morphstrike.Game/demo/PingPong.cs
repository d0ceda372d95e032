/*
 * Derives the position on each physics step from the time elapsed since the first frame, not from
 * the previous position, so errors don't build up.
 */
using System.Numerics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Demo;

/// <summary>Moves a kinematic body back and forth between two points, through whatever lies between.</summary>
public sealed class PingPong : Component
{
    public Vector3 from;
    public Vector3 to = new(0, 0, 5);
    public float secondsPerLeg = 3f;

    private Rigidbody? _body;
    private double _started;

    protected override void OnFirstFrame()
    {
        _body = GetComponent<Rigidbody>();
        _started = Runtime!.Clock.Time;
    }

    protected override void OnPhysicsStep()
    {
        var t = (float)((Runtime!.Clock.Time - _started) / secondsPerLeg);
        var phase = t % 2f;
        // Folds the 0 to 2 phase into a there-and-back 0 to 1: at 4.5 s with 3 s legs, phase 1.5
        // gives 0.5, halfway back.
        var s = phase < 1f ? phase : 2f - phase;
        var target = Vector3.Lerp(from, to, s);
        if (_body is not null)
        {
            _body.MovePosition(target);
        }
        else
        {
            Transform.Position = target;
        }
    }
}
