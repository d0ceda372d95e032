using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Physics;

/// <summary>What a ray or line cast struck. <see cref="SceneObject"/> is the collider's own object.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>Outward surface normal of the struck collider.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the cast's origin to <see cref="Point"/>.</summary>
    public float Distance;

    public Collider Collider;

    /// <summary>The body the collider belongs to (its own object's or an ancestor's), or null for static geometry.</summary>
    public Rigidbody? Rigidbody;

    public readonly SceneObject SceneObject => Collider.SceneObject;

    public readonly Transform Transform => Collider.SceneObject.Transform;
}
