/*
 * Finds the nearest box that a segment enters. CastSegment goes through the boxes given to Add,
 * skips those ruled out by the mask or by Inside, and keeps the smallest entry that Slab reports.
 * Slab measures in fractions of the segment, 0 at its start and 1 at its end, and CastSegment
 * turns the winning fraction into a point and a distance.
 */
using System.Numerics;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Effects;

/// <summary>
/// A stand-in for the physics world: axis-aligned boxes, each belonging to an object whose layer the
/// mask filters. Like the real casts it ignores a box the segment starts in. The particle benchmark
/// casts against it too, so it measures the particle code and not a broad phase.
/// </summary>
public sealed class BoxWorld : IParticleCollisionWorld
{
    private readonly List<(SceneObject Owner, Vector3 Min, Vector3 Max)> _boxes = new();

    public int Casts { get; private set; }

    /// <summary>
    /// The size is the full edge length: centre 0 and size 2 span -1 to 1.
    /// </summary>
    public void Add(SceneObject owner, Vector3 center, Vector3 size) => _boxes.Add((owner, center - (size / 2f), center + (size / 2f)));

    public bool CastSegment(Vector3 from, Vector3 to, int layerMask, out ParticleCastHit hit)
    {
        Casts++;
        hit = default;
        var best = float.MaxValue;
        var found = false;
        var d = to - from;
        foreach (var (owner, min, max) in _boxes)
        {
            // The layer is a bit position: an object on layer 9 is tested only if the mask
            // contains 1 << 9, or 512.
            if ((layerMask & (1 << owner.Layer)) == 0 || Inside(from, min, max))
            {
                continue;
            }

            // With equal fractions the box added first is kept.
            if (Slab(from, d, min, max, out var t, out var normal) && t < best)
            {
                best = t;
                hit = new ParticleCastHit(owner, from + (d * t), normal, t * d.Length());
                found = true;
            }
        }

        return found;
    }

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z;

    /// <summary>
    /// Narrows the stretch of the segment that lies between both faces on every axis. From x 0 to
    /// 10, a box from 4 to 6 gives 0.4 and 0.6, so the segment enters at 0.4 through the face with
    /// normal -X.
    /// </summary>
    private static bool Slab(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tEnter, out Vector3 normal)
    {
        tEnter = 0f;
        var tExit = 1f;
        normal = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            // Nearly parallel to these faces, so dividing would give huge or undefined values. The
            // segment only has to start between them.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < min[axis] || oa > max[axis])
                {
                    return false;
                }

                continue;
            }

            var t1 = (min[axis] - oa) / da;
            var t2 = (max[axis] - oa) / da;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                // Moving towards the negative side enters through the max face, whose normal
                // points the positive way.
                sign = 1f;
            }

            if (t1 > tEnter)
            {
                tEnter = t1;
                normal = Vector3.Zero;
                normal[axis] = sign;
            }

            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit)
            {
                return false;
            }
        }

        // The normal stays zero when no face is crossed after the start, so a segment that begins
        // on a face and heads inwards reports no hit.
        return normal != Vector3.Zero;
    }
}
