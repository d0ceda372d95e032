/*
 * Turns the authored centre and size into a scaled box description, and keeps the last remembered
 * values so a later edit shows up as a difference.
 */
using System.Numerics;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Physics;

/// <summary>A box of full side lengths <see cref="size"/> around <see cref="center"/>, both in the object's axes and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    [Authored]
    public Vector3 center { get; set => Set(ref field, value); }

    [Authored]
    public Vector3 size { get; set => Set(ref field, value); } = Vector3.One;

    private Vector3 _builtCenter;
    private Vector3 _builtSize;

    internal override bool TryDescribe(Vector3 lossyScale, ILog log, out ShapeDescription spec)
    {
        spec = default;
        var scaled = size * Vector3.Abs(lossyScale);
        if (!CheckCentre(center, log)
            || !CheckLength("size x", size.X, log, out _)
            || !CheckLength("size y", size.Y, log, out _)
            || !CheckLength("size z", size.Z, log, out _))
        {
            return false;
        }

        // Clamping after scaling covers zero or negative sides and a zero scale alike, so the
        // lengths CheckLength raises are not needed: size 2 at scale 0 gives 0.001.
        var clamped = Vector3.Max(scaled, new Vector3(MinimumSize));
        // The centre keeps the scale's sign, unlike the sides: centre x 1 at scale -2 lands at -2.
        spec = new ShapeDescription(ShapeKind.Box, clamped, 0f, 0f, center * lossyScale, Quaternion.Identity);
        return true;
    }

    internal override bool ShapeFieldsChanged() => !Same(center, _builtCenter) || !Same(size, _builtSize);

    /// <summary>
    /// Until this first runs the remembered size is zero, so a default box counts as changed.
    /// </summary>
    internal override void RememberShapeFields()
    {
        _builtCenter = center;
        _builtSize = size;
    }
}
