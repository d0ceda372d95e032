using System.Numerics;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Navigation;

/// <summary>
/// Walks its object over the walkable graph to a destination: the shortest way along the corridors,
/// at <see cref="speed"/>, turning at most <see cref="angularSpeed"/>, keeping inside the corridors,
/// and stepping aside for other agents and for obstacles (passing on the right), or waiting when
/// there is no room. It stops within <see cref="arrivalRadius"/> of the destination.
/// <para>
/// A destination off the walkable graph, or one that no walk reaches, is logged once and the agent
/// stands. Setting the same destination again and again changes nothing, and a stopped agent stays
/// where it is until <see cref="Resume"/>, whatever destinations it is given meanwhile.
/// </para>
/// <para>
/// The agent writes its object's pose; a rigid body on the object should be kinematic. When
/// something sets that body loose (a blast), the agent lets physics carry it, and once the body
/// has come to rest it makes it kinematic again and walks back onto the graph from where it lies.
/// Moved by code, it plans afresh from its new place.
/// </para>
/// </summary>
public sealed class NavigationAgent : Component
{
    /// <summary>Units per second along the path.</summary>
    public float speed = 1f;

    /// <summary>Degrees per second the agent turns at most; it slows down while it faces far from its way.</summary>
    public float angularSpeed = 360f;

    /// <summary>The agent has arrived when its centre is this close to the destination across the ground.</summary>
    public float arrivalRadius = 0.3f;

    /// <summary>Radius of the agent's body, for keeping clear of others.</summary>
    public float radius = 0.3f;

    /// <summary>Height of the object's origin above the walking surface.</summary>
    public float baseOffset;

    /// <summary>An animator float this agent writes with its ground speed each frame (none when empty).</summary>
    public string speedParameter = "";

    /// <summary>How far beyond the corridors a destination may lie and still be walked to (to the corridor's edge).</summary>
    public float destinationReach = 1f;

    private const float Lookahead = 0.8f;
    private const float Clearance = 0.1f;
    private const float RestSpeed = 0.6f;
    private const float RestSeconds = 0.25f;

    private Vector3[] _corners = new Vector3[32];
    private float[] _widths = new float[32];
    private int _count;
    private int _next;
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _reachable;
    private bool _stopped;
    private Vector3 _written;
    private bool _placed;
    private bool _loose;
    private float _rest;
    private bool _bodyKinematic;
    private Rigidbody? _body;
    private Animator? _animator;
    private bool _cached;

    /// <summary>The destination last set.</summary>
    public Vector3 Destination => _destination;

    /// <summary>True while the agent has a walk to its destination (also once it has arrived there).</summary>
    public bool HasPath => _count > 1;

    public bool IsStopped => _stopped;

    /// <summary>True while it stands within the arrival radius of its destination.</summary>
    public bool HasArrived { get; private set; }

    /// <summary>True while something leaves no room to pass and the agent waits for it.</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>True while a blast carries the agent's body.</summary>
    public bool IsCarried => _loose;

    /// <summary>Velocity over the last navigation frame.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The walk's corners (start, turns, destination); empty while there is none.</summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, _count);

    /// <summary>
    /// Walks to <paramref name="target"/> from where the agent is. Returns false, logs and stands
    /// when the target is off the walkable graph or no walk reaches it. The same target again keeps
    /// the walk in progress.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (_hasDestination && Vector3.DistanceSquared(target, _destination) < 1e-6f)
        {
            return _reachable;
        }

        _destination = target;
        _hasDestination = true;
        _reachable = Plan();
        return _reachable;
    }

    /// <summary>Stands still at once, keeping the destination.</summary>
    public void Stop()
    {
        _stopped = true;
        Velocity = Vector3.Zero;
    }

    /// <summary>Walks on towards the destination.</summary>
    public void Resume() => _stopped = false;

    /// <summary>One step of the navigation phase; <paramref name="index"/> is this agent's place in the system's agents.</summary>
    internal void Walk(float dt, NavigationSystem system, int index)
    {
        Cache();
        var position = Transform.Position;
        if (_body is { isKinematic: false })
        {
            Carried(dt, position);
            return;
        }

        if (!_placed || Flat(position - _written) > 1e-3f)
        {
            // Put somewhere by code (or just enabled): walk on from here.
            _placed = true;
            _written = position;
            if (_hasDestination)
            {
                _reachable = Plan();
            }
        }

        IsWaiting = false;
        if (_stopped || _count < 2 || !(speed > 0f))
        {
            Stand();
            return;
        }

        Advance(position);
        var a = _corners[_next - 1];
        var b = _corners[_next];
        var segment = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        var length = segment.Length();
        var dir = length > 1e-5f ? segment / length : Heading();
        var right = new Vector3(dir.Z, 0f, -dir.X);
        var last = _next == _count - 1;
        var goal = _corners[_count - 1];
        var toGoal = Flat(goal - position);
        if (last && toGoal <= arrivalRadius)
        {
            HasArrived = true;
            Stand();
            return;
        }

        HasArrived = false;
        var halfWidth = _widths[_next];
        var rel = position - a;
        var along = (rel.X * dir.X) + (rel.Z * dir.Z);
        var lateral = (rel.X * right.X) + (rel.Z * right.Z);
        var wait = false;
        var side = halfWidth > 0f ? Avoid(system, index, position, dir, right, lateral, halfWidth, out wait) : 0f;

        if (last)
        {
            side *= MathF.Min(1f, toGoal / 1.5f);
        }

        var targetAlong = along + Lookahead;
        var target = targetAlong >= length ? b : a + (dir * targetAlong);
        target += right * side;
        var way = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
        var wayLength = way.Length();
        way = wayLength > 1e-5f ? way / wayLength : dir;

        // Turn towards the way, no faster than the turning speed, and walk in proportion to how well
        // the agent faces it: full speed within 30°, none beyond 90°.
        var yaw = Yaw(Heading());
        var wanted = Yaw(way);
        var turn = Math.Clamp(Mathx.DeltaAngle(yaw, wanted), -angularSpeed * dt, angularSpeed * dt);
        yaw += turn;
        var facing = MathF.Cos(MathF.Abs(Mathx.DeltaAngle(yaw, wanted)) * Mathx.Deg2Rad);
        var pace = Math.Clamp(facing / 0.8660254f, 0f, 1f);
        var step = wait ? 0f : speed * pace * dt;
        if (last)
        {
            step = MathF.Min(step, toGoal);
        }

        var moved = position + (way * step);
        if (halfWidth > 0f)
        {
            var across = ((moved.X - a.X) * right.X) + ((moved.Z - a.Z) * right.Z);
            if (MathF.Abs(across) > halfWidth)
            {
                moved -= right * (across - MathF.CopySign(halfWidth, across));
            }
        }

        var t = length > 1e-5f ? Math.Clamp((((moved.X - a.X) * dir.X) + ((moved.Z - a.Z) * dir.Z)) / length, 0f, 1f) : 1f;
        moved.Y = a.Y + ((b.Y - a.Y) * t) + baseOffset;
        IsWaiting = wait;
        Velocity = (moved - position) / dt;
        Transform.SetPositionAndRotation(moved, Rotation.Euler(0f, yaw, 0f));
        _written = moved;
        SetAnimatorSpeed(step / dt);
    }

    protected internal override void OnEnabled()
    {
        if (Runtime is { } runtime)
        {
            _placed = false;
            NavigationSystem.For(runtime).Add(this);
        }
    }

    protected internal override void OnDisabled()
    {
        Velocity = Vector3.Zero;
        Runtime?.GetSystem<NavigationSystem>()?.Remove(this);
    }

    protected internal override void OnRemoved() => Runtime?.GetSystem<NavigationSystem>()?.Remove(this);

    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    private static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Mathx.Rad2Deg;

    private Vector3 Heading()
    {
        var f = Transform.Forward;
        var h = new Vector3(f.X, 0f, f.Z);
        var l = h.Length();
        return l > 1e-5f ? h / l : Vector3.UnitZ;
    }

    private void Cache()
    {
        if (_cached)
        {
            return;
        }

        _cached = true;
        _body = GetComponent<Rigidbody>();
        _animator = speedParameter.Length > 0 ? GetComponent<Animator>() : null;
        _bodyKinematic = _body?.isKinematic ?? true;
    }

    private void Stand()
    {
        Velocity = Vector3.Zero;
        SetAnimatorSpeed(0f);
    }

    private void SetAnimatorSpeed(float value)
    {
        if (_animator is not null)
        {
            _animator.SetFloat(speedParameter, value);
        }
    }

    /// <summary>Passes every corner whose crossing line the agent has reached.</summary>
    private void Advance(Vector3 position)
    {
        while (_next < _count - 1)
        {
            var a = _corners[_next - 1];
            var c = _corners[_next];
            var d = new Vector3(c.X - a.X, 0f, c.Z - a.Z);
            var l = d.Length();
            if (l > 1e-5f && (((position.X - c.X) * d.X) + ((position.Z - c.Z) * d.Z)) / l < -0.02f)
            {
                break;
            }

            _next++;
        }
    }

    /// <summary>
    /// The sideways offset from the centre line that keeps the agent clear of the nearest agent or
    /// obstacle beside or just ahead of it: it keeps to the side it is already on, or passes on the
    /// right, and waits when neither side has room.
    /// </summary>
    private float Avoid(NavigationSystem system, int index, Vector3 position, Vector3 dir, Vector3 right, float lateral, float halfWidth, out bool wait)
    {
        wait = false;
        var bestAlong = float.PositiveInfinity;
        var bestAcross = 0f;
        var bestNeed = 0f;
        var found = false;
        var spots = system.Spots;
        if (spots.Length == system.Agents.Count && index < spots.Length)
        {
            for (var k = 0; k < spots.Length; k++)
            {
                if (k != index)
                {
                    Consider(spots[k].Position, spots[k].Radius);
                }
            }
        }
        else
        {
            foreach (var other in system.Agents)
            {
                if (other != this)
                {
                    Consider(other.Transform.Position, other.radius);
                }
            }
        }

        foreach (var obstacle in system.Obstacles)
        {
            if (obstacle.Blocks && obstacle.SceneObject != SceneObject)
            {
                Consider(obstacle.Transform.Position, obstacle.radius);
            }
        }

        if (!found)
        {
            return 0f;
        }

        var theirs = lateral + bestAcross;
        var rightOf = theirs + bestNeed;
        var leftOf = theirs - bestNeed;
        var preferRight = bestAcross < -0.05f || MathF.Abs(bestAcross) <= 0.05f;
        var first = preferRight ? rightOf : leftOf;
        var second = preferRight ? leftOf : rightOf;
        if (MathF.Abs(first) <= halfWidth)
        {
            return first;
        }

        if (MathF.Abs(second) <= halfWidth)
        {
            return second;
        }

        // No room on either side: wait once it is close, and meanwhile keep to the roomier side.
        wait = bestAlong > 0f && bestAlong < bestNeed + 0.4f;
        return Math.Clamp(first, -halfWidth, halfWidth);

        void Consider(Vector3 at, float otherRadius)
        {
            var dx = at.X - position.X;
            var dz = at.Z - position.Z;
            if ((dx * dx) + (dz * dz) > 36f)
            {
                return;
            }

            var need = radius + otherRadius + Clearance;
            var ahead = (dx * dir.X) + (dz * dir.Z);
            if (ahead < -need * 0.5f || ahead > need + 2f)
            {
                return;
            }

            var across = (dx * right.X) + (dz * right.Z);
            var theirs = lateral + across;

            // Only what stands in the agent's way, or in the middle it would go back to.
            if (MathF.Abs(across) >= need && MathF.Abs(theirs) >= need)
            {
                return;
            }

            if (ahead < bestAlong)
            {
                bestAlong = ahead;
                bestAcross = across;
                bestNeed = need;
                found = true;
            }
        }
    }

    /// <summary>Physics carries the body; once it rests, the agent takes it back and walks on from there.</summary>
    private void Carried(float dt, Vector3 position)
    {
        if (!_loose)
        {
            _loose = true;
            _rest = 0f;
        }

        var v = _body!.Velocity;
        Velocity = v;
        SetAnimatorSpeed(0f);
        _rest = v.Length() < RestSpeed ? _rest + dt : 0f;
        if (_rest < RestSeconds)
        {
            return;
        }

        _loose = false;
        if (_bodyKinematic)
        {
            _body.isKinematic = true;
        }

        _written = position;
        _placed = true;
        if (_hasDestination)
        {
            _reachable = Plan();
        }
    }

    /// <summary>Plans the walk from the agent's place to the destination; false (logged) when there is none.</summary>
    private bool Plan()
    {
        _count = 0;
        _next = 1;
        HasArrived = false;
        if (Runtime is not { } runtime)
        {
            return false;
        }

        // Planned from here: only a later move by someone else plans again.
        _written = Transform.Position;
        _placed = true;

        var graph = NavigationSystem.For(runtime).Graph;
        var goal = graph.Nearest(_destination);
        if (!goal.IsValid || graph.Outside(goal) > destinationReach)
        {
            var off = goal.IsValid ? graph.Outside(goal) : float.PositiveInfinity;
            runtime.Log.Info($"Navigation: '{SceneObject.Name}' cannot walk to ({_destination.X:0.##}, {_destination.Y:0.##}, {_destination.Z:0.##}): it lies {off:0.##} units off the walkable network; the agent stands");
            return false;
        }

        var position = Transform.Position;
        var start = graph.Nearest(position);
        if (!start.IsValid)
        {
            runtime.Log.Info($"Navigation: '{SceneObject.Name}' stands off any walkable network; the agent stands");
            return false;
        }

        goal = Inside(graph, goal, _destination);
        var startInside = Inside(graph, start, position);
        var count = graph.FindPath(startInside, goal, ref _corners, ref _widths);
        if (count == 0)
        {
            runtime.Log.Info($"Navigation: '{SceneObject.Name}' cannot walk to ({_destination.X:0.##}, {_destination.Y:0.##}, {_destination.Z:0.##}): no walk leads there from where it stands; the agent stands");
            return false;
        }

        // Off the corridors (thrown, or put there), the walk begins with a straight way back to them.
        var back = graph.Outside(start) > 0.05f;
        if (back)
        {
            if (_corners.Length < count + 1)
            {
                Array.Resize(ref _corners, _corners.Length * 2);
                Array.Resize(ref _widths, _widths.Length * 2);
            }

            Array.Copy(_corners, 0, _corners, 1, count);
            Array.Copy(_widths, 0, _widths, 1, count);
            _widths[1] = 0f;
            count++;
        }

        _corners[0] = position - new Vector3(0f, baseOffset, 0f);
        _widths[0] = 0f;
        _count = Compact(count);
        _next = 1;
        return true;
    }

    /// <summary>The place on the corridor nearest to a position, moved sideways into the corridor as far as the position lies.</summary>
    private static NetworkPoint Inside(NavigationGraph graph, NetworkPoint on, Vector3 position)
    {
        var halfWidth = graph.HalfWidth(on.Edge);
        var offset = new Vector3(position.X - on.Position.X, 0f, position.Z - on.Position.Z);
        var l = offset.Length();
        if (l < 1e-5f || halfWidth <= 0f)
        {
            return on;
        }

        var p = on.Position + (offset * (MathF.Min(l, halfWidth) / l));
        return on with { Position = p };
    }

    /// <summary>Drops corners that repeat the one before, so every stretch has a direction.</summary>
    private int Compact(int count)
    {
        var kept = 1;
        for (var i = 1; i < count; i++)
        {
            if (Flat(_corners[i] - _corners[kept - 1]) < 1e-3f)
            {
                if (i == count - 1 && kept > 1)
                {
                    _corners[kept - 1] = _corners[i];
                }

                continue;
            }

            _corners[kept] = _corners[i];
            _widths[kept] = _widths[i];
            kept++;
        }

        if (kept == 1)
        {
            // Already there: a walk of no length.
            _corners[1] = _corners[0];
            _widths[1] = 0f;
            kept = 2;
        }

        return kept;
    }
}
