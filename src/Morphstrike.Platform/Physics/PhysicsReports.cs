using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Morphstrike.Platform.Physics;

internal enum TriggerPhase : byte
{
    Entered,
    Staying,
    Exited,
}

/// <summary>An overlapping pair: <see cref="A"/> is a trigger, <see cref="B"/> a trigger or a solid, overlapping as placed in <see cref="Pose"/>.</summary>
internal readonly record struct TriggerPair(Collider A, Collider B, long Key, PairPose Pose);

/// <summary>
/// Everything the overlap test of a trigger pair reads: both shapes (their placement on their
/// bodies included) and both bodies' poses. A pair found overlapping as placed the same way again
/// still overlaps, so the test is not run again for it (a body resting in a volume, asleep or not).
/// </summary>
internal readonly struct PairPose
{
    public readonly RigidBodyShape ShapeA;
    public readonly RigidBodyShape ShapeB;
    public readonly JVector PositionA;
    public readonly JQuaternion OrientationA;
    public readonly JVector PositionB;
    public readonly JQuaternion OrientationB;
    public readonly Vector3 OffsetA;
    public readonly Quaternion RotationA;
    public readonly Vector3 OffsetB;
    public readonly Quaternion RotationB;

    public PairPose(Collider a, RigidBody bodyA, Collider b, RigidBody bodyB)
    {
        ShapeA = a.Shape!;
        ShapeB = b.Shape!;
        PositionA = bodyA.Position;
        OrientationA = bodyA.Orientation;
        PositionB = bodyB.Position;
        OrientationB = bodyB.Orientation;
        OffsetA = a.AppliedOffset;
        RotationA = a.AppliedRotation;
        OffsetB = b.AppliedOffset;
        RotationB = b.AppliedRotation;
    }

    /// <summary>Exact equality of every input (a NaN never matches, so it is always tested afresh).</summary>
    public bool Same(in PairPose other) =>
        ReferenceEquals(ShapeA, other.ShapeA) && ReferenceEquals(ShapeB, other.ShapeB)
        && Same(PositionA, other.PositionA) && Same(OrientationA, other.OrientationA)
        && Same(PositionB, other.PositionB) && Same(OrientationB, other.OrientationB)
        && OffsetA == other.OffsetA && RotationA == other.RotationA && OffsetB == other.OffsetB && RotationB == other.RotationB;

    private static bool Same(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    private static bool Same(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
}

internal readonly record struct TriggerReport(TriggerPhase Phase, Collider A, Collider B);

/// <summary>
/// A solid contact that began during a step, copied out of Jitter's arbiter while it was valid.
/// <see cref="Normal"/> points from <see cref="A"/> towards <see cref="B"/>.
/// </summary>
internal struct ContactReport
{
    public Collider A;
    public Collider B;
    public Vector3 Normal;
    public Vector3 VelocityA;
    public Vector3 VelocityB;
    public int Count;
    public Vector3 Point0;
    public Vector3 Point1;
    public Vector3 Point2;
    public Vector3 Point3;

    public readonly Vector3 Point(int i) => i switch
    {
        0 => Point0,
        1 => Point1,
        2 => Point2,
        _ => Point3,
    };

    public void Add(Vector3 p)
    {
        switch (Count)
        {
            case 0: Point0 = p; break;
            case 1: Point1 = p; break;
            case 2: Point2 = p; break;
            case 3: Point3 = p; break;
            default: return;
        }

        Count++;
    }
}
