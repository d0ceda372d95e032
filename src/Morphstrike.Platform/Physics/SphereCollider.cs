/*
 * Turns a centre and radius into a scaled sphere description, and remembers both fields so a later
 * comparison shows whether either has changed.
 */
using System.Numerics;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Physics;

/// <summary>A sphere around <see cref="center"/>; its radius grows with the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    [Authored]
    public Vector3 center { get; set => Set(ref field, value); }

    [Authored]
    public float radius { get; set => Set(ref field, value); } = 0.5f;

    private Vector3 _builtCenter;
    private float _builtRadius;

    internal override bool TryDescribe(Vector3 lossyScale, ILog log, out ShapeDescription spec)
    {
        // A failed check leaves this default, which reads as a zero-sized Box, so callers must
        // heed the result.
        spec = default;
        if (!CheckCentre(center, log) || !CheckLength("radius", radius, log, out var r))
        {
            return false;
        }

        var scale = MaxAbs(MaxAbs(lossyScale.X, lossyScale.Y), lossyScale.Z);
        // The centre scales per axis, sign included, while the radius takes one factor and stays
        // at least MinimumSize.
        spec = new ShapeDescription(ShapeKind.Sphere, Vector3.Zero, Math.Max(r * scale, MinimumSize), 0f, center * lossyScale, Quaternion.Identity);
        return true;
    }

    /// <summary>
    /// Equals matches NaN with NaN, so a remembered NaN radius does not count as changed, as it
    /// would with !=.
    /// </summary>
    internal override bool ShapeFieldsChanged() => !Same(center, _builtCenter) || !radius.Equals(_builtRadius);

    internal override void RememberShapeFields()
    {
        _builtCenter = center;
        _builtRadius = radius;
    }
}
