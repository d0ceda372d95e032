using System.Numerics;

namespace Morphstrike.Platform.Physics;

/// <summary>
/// Exact overlap tests for the pairs trigger volumes meet most (box with box, box with sphere,
/// sphere with sphere), worked out directly from the shapes' centres, turns and sizes: far
/// cheaper than Jitter's general test, which walks the shapes' support points. Touching counts
/// as overlapping. Other pairs, and poses that are not finite, are left to Jitter.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>Slack added to the boxes' turned extents so near-parallel edges cannot make a separating axis out of rounding.</summary>
    private const float ParallelSlack = 1e-6f;

    /// <summary>
    /// Whether the two colliders' shapes, as placed on bodies at the given poses, overlap;
    /// false in <paramref name="known"/> when the pair is not one this class tests.
    /// </summary>
    public static bool Test(Collider a, Vector3 positionA, Quaternion rotationA, Collider b, Vector3 positionB, Quaternion rotationB, out bool known)
    {
        known = false;
        var kindA = a.AppliedSpec.Kind;
        var kindB = b.AppliedSpec.Kind;
        if (kindA == ShapeKind.Capsule || kindB == ShapeKind.Capsule
            || !PhysicsWorld.IsFinite(positionA) || !PhysicsWorld.IsFinite(rotationA) || !PhysicsWorld.IsFinite(positionB) || !PhysicsWorld.IsFinite(rotationB))
        {
            return false;
        }

        var centreA = positionA + Vector3.Transform(a.AppliedOffset, rotationA);
        var centreB = positionB + Vector3.Transform(b.AppliedOffset, rotationB);
        known = true;
        if (kindA == ShapeKind.Sphere && kindB == ShapeKind.Sphere)
        {
            var reach = a.AppliedSpec.Radius + b.AppliedSpec.Radius;
            return Vector3.DistanceSquared(centreA, centreB) <= reach * reach;
        }

        if (kindA == ShapeKind.Sphere)
        {
            return BoxSphere(centreB, rotationB * b.AppliedRotation, b.AppliedSpec.Size * 0.5f, centreA, a.AppliedSpec.Radius);
        }

        if (kindB == ShapeKind.Sphere)
        {
            return BoxSphere(centreA, rotationA * a.AppliedRotation, a.AppliedSpec.Size * 0.5f, centreB, b.AppliedSpec.Radius);
        }

        return Boxes(centreA, rotationA * a.AppliedRotation, a.AppliedSpec.Size * 0.5f, centreB, rotationB * b.AppliedRotation, b.AppliedSpec.Size * 0.5f);
    }

    /// <summary>Whether a box (centre, turn, half sides) and a sphere overlap: the box's nearest point to the sphere's centre is within its radius.</summary>
    public static bool BoxSphere(Vector3 boxCentre, Quaternion boxRotation, Vector3 halfSize, Vector3 sphereCentre, float radius)
    {
        var local = Vector3.Transform(sphereCentre - boxCentre, Quaternion.Conjugate(Quaternion.Normalize(boxRotation)));
        var nearest = Vector3.Clamp(local, -halfSize, halfSize);
        return Vector3.DistanceSquared(local, nearest) <= radius * radius;
    }

    /// <summary>
    /// Whether two turned boxes (centre, turn, half sides) overlap: no separating axis among the
    /// three face normals of each and the nine crossings of their edges.
    /// </summary>
    public static bool Boxes(Vector3 centreA, Quaternion rotationA, Vector3 halfA, Vector3 centreB, Quaternion rotationB, Vector3 halfB)
    {
        rotationA = Quaternion.Normalize(rotationA);
        rotationB = Quaternion.Normalize(rotationB);
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        axesA[0] = Vector3.Transform(Vector3.UnitX, rotationA);
        axesA[1] = Vector3.Transform(Vector3.UnitY, rotationA);
        axesA[2] = Vector3.Transform(Vector3.UnitZ, rotationA);
        axesB[0] = Vector3.Transform(Vector3.UnitX, rotationB);
        axesB[1] = Vector3.Transform(Vector3.UnitY, rotationB);
        axesB[2] = Vector3.Transform(Vector3.UnitZ, rotationB);
        Span<float> ea = stackalloc float[] { halfA.X, halfA.Y, halfA.Z };
        Span<float> eb = stackalloc float[] { halfB.X, halfB.Y, halfB.Z };

        // B's axes in A's frame, and the centres' offset in it.
        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[(i * 3) + j] = Vector3.Dot(axesA[i], axesB[j]);
                abs[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + ParallelSlack;
            }
        }

        var d = centreB - centreA;
        Span<float> t = stackalloc float[] { Vector3.Dot(d, axesA[0]), Vector3.Dot(d, axesA[1]), Vector3.Dot(d, axesA[2]) };

        for (var i = 0; i < 3; i++)
        {
            var reach = ea[i] + (eb[0] * abs[i * 3]) + (eb[1] * abs[(i * 3) + 1]) + (eb[2] * abs[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > reach)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var reach = (ea[0] * abs[j]) + (ea[1] * abs[3 + j]) + (ea[2] * abs[6 + j]) + eb[j];
            var along = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(along) > reach)
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;

                // The axis A_i × B_j, with the offset and both boxes' reach along it.
                var along = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                var reachA = (ea[i1] * abs[(i2 * 3) + j]) + (ea[i2] * abs[(i1 * 3) + j]);
                var reachB = (eb[j1] * abs[(i * 3) + j2]) + (eb[j2] * abs[(i * 3) + j1]);
                if (MathF.Abs(along) > reachA + reachB)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
