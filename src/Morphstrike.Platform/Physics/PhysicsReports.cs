using System.Numerics;

namespace Morphstrike.Platform.Physics;

internal enum TriggerPhase : byte
{
    Entered,
    Staying,
    Exited,
}

/// <summary>An overlapping pair: <see cref="A"/> is a trigger, <see cref="B"/> a trigger or a solid.</summary>
internal readonly record struct TriggerPair(Collider A, Collider B, long Key);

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
