using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Physics;

/// <summary>
/// What a solid contact report carries: the struck object and where it was touched. The physics
/// world reuses these objects from step to step, so read what is needed inside the handler and do
/// not keep the instance.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = new(4);

    public Collision(SceneObject other, Collider? otherCollider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Other = other;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        _contacts.Add(new ContactPoint(point, normal));
        Point = point;
        Normal = normal;
    }

    internal Collision()
    {
        Other = null!;
    }

    /// <summary>The struck object: the object of the body that was hit, or the collider's own object when it has no body.</summary>
    public SceneObject Other { get; private set; }

    /// <summary>The collider that was struck.</summary>
    public Collider? OtherCollider { get; private set; }

    /// <summary>The body that was struck, or null for static geometry.</summary>
    public Rigidbody? OtherRigidbody => OtherCollider?.AttachedRigidbody;

    /// <summary>The receiver's own collider in this contact.</summary>
    public Collider? Collider { get; private set; }

    /// <summary>The first contact point (where an effect goes).</summary>
    public Vector3 Point { get; private set; }

    /// <summary>Normal at the first point, pointing from the struck collider towards the receiver.</summary>
    public Vector3 Normal { get; private set; }

    /// <summary>The receiver's velocity minus the struck body's, when the contact began.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Every point of the contact (one to four); the first is <see cref="Point"/>.</summary>
    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public int ContactCount => _contacts.Count;

    public ContactPoint GetContact(int index) => _contacts[index];

    internal void Reset(Collider self, Collider other, SceneObject otherObject, Vector3 relativeVelocity)
    {
        Collider = self;
        OtherCollider = other;
        Other = otherObject;
        RelativeVelocity = relativeVelocity;
        _contacts.Clear();
    }

    internal void AddContact(Vector3 point, Vector3 normal)
    {
        if (_contacts.Count == 0)
        {
            Point = point;
            Normal = normal;
        }

        _contacts.Add(new ContactPoint(point, normal));
    }
}
