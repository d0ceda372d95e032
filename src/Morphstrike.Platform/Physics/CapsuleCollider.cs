using System.Numerics;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Physics;

/// <summary>
/// A capsule around <see cref="center"/> whose total <see cref="height"/> (caps included) runs along
/// the object's X, Y or Z axis (<see cref="direction"/> 0, 1 or 2). A height below two radii gives a
/// sphere. Changing the direction at run time turns the capsule at the next step without ending the
/// trigger overlaps it is part of.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Authored]
    public Vector3 center { get; set => Set(ref field, value); }

    [Authored]
    public float radius { get; set => Set(ref field, value); } = 0.5f;

    [Authored]
    public float height { get; set => Set(ref field, value); } = 2f;

    /// <summary>0 = X, 1 = Y (upright), 2 = Z (forward).</summary>
    [Authored]
    public int direction { get; set => Set(ref field, value); } = 1;

    private Vector3 _builtCenter;
    private float _builtRadius;
    private float _builtHeight;
    private int _builtDirection;

    internal override bool TryDescribe(Vector3 lossyScale, ILog log, out ShapeDescription spec)
    {
        spec = default;
        if (!CheckCentre(center, log) || !CheckLength("radius", radius, log, out var r) || !CheckLength("height", height, log, out var h))
        {
            return false;
        }

        var axis = direction;
        if (axis is < 0 or > 2)
        {
            log.Error($"{Describe()} has direction {direction}; it must be 0, 1 or 2, so 1 (upright) is used");
            axis = 1;
        }

        var s = Vector3.Abs(lossyScale);
        var (along, across, rotation) = axis switch
        {
            // Jitter's capsule runs along Y; turn it onto X or Z.
            0 => (s.X, Math.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)),
            2 => (s.Z, Math.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (s.Y, Math.Max(s.X, s.Z), Quaternion.Identity),
        };

        var scaledRadius = Math.Max(r * across, MinimumSize);
        var length = Math.Max((h * along) - (2f * scaledRadius), 0f);
        spec = length > 0f
            ? new ShapeDescription(ShapeKind.Capsule, Vector3.Zero, scaledRadius, length, center * lossyScale, rotation)
            : new ShapeDescription(ShapeKind.Sphere, Vector3.Zero, scaledRadius, 0f, center * lossyScale, Quaternion.Identity);
        return true;
    }

    internal override bool ShapeFieldsChanged() =>
        !Same(center, _builtCenter) || !radius.Equals(_builtRadius) || !height.Equals(_builtHeight) || direction != _builtDirection;

    internal override void RememberShapeFields()
    {
        _builtCenter = center;
        _builtRadius = radius;
        _builtHeight = height;
        _builtDirection = direction;
    }
}
