/*
 * Answers segment casts by testing a plain list of axis-aligned boxes one after another. Add turns
 * a centre and size into two corners; CastSegment skips boxes whose layer is not in the mask, asks
 * Slab where the segment enters the rest, and keeps the nearest entry. Distances inside are
 * fractions of the segment, turned into world units once a hit is recorded.
 */
using System.Numerics;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Bench.Effects;

/// <summary>A field of axis-aligned boxes standing in for the physics world, so the benchmark measures the particle code and not a broad phase.</summary>
internal sealed class BenchBoxWorld : IParticleCollisionWorld
{
    private readonly List<(SceneObject Owner, Vector3 Min, Vector3 Max)> _boxes = new();

    public void Add(SceneObject owner, Vector3 center, Vector3 size) => _boxes.Add((owner, center - (size / 2f), center + (size / 2f)));

    public bool CastSegment(Vector3 from, Vector3 to, int layerMask, out ParticleCastHit hit)
    {
        hit = default;
        var best = float.MaxValue;
        var d = to - from;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_boxes);
        for (var b = 0; b < span.Length; b++)
        {
            var (owner, min, max) = span[b];
            if ((layerMask & (1 << owner.Layer)) == 0)
            {
                continue;
            }

            if (Slab(from, d, min, max, out var t, out var normal) && t < best)
            {
                best = t;
                hit = new ParticleCastHit(owner, from + (d * t), normal, t * d.Length());
            }
        }

        return best < float.MaxValue;
    }

    /// <summary>
    /// Intersects the per-axis intervals in which the segment is inside the box. On x, from 0 with
    /// d 10 and a box from 4 to 6, entry is 0.4, exit 0.6 and the normal -1.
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
            // With almost no movement on this axis the division would blow up, so only being
            // between the two faces matters.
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

        // A segment starting inside the box never raises tEnter above 0, so the normal stays zero
        // and it counts as a miss.
        return normal != Vector3.Zero;
    }
}
