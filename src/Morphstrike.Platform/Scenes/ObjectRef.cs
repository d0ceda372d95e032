namespace Morphstrike.Platform.Scenes;

/// <summary>
/// A reference to one incarnation of a scene object. A spawned copy's storage is reused for later
/// copies of the same template once it has been removed; a reference kept through this handle then
/// reads as absent, where a bare reference would see the newer copy. Costs nothing to make or copy.
/// </summary>
public readonly struct ObjectRef : IEquatable<ObjectRef>
{
    private readonly SceneObject? _object;
    private readonly int _incarnation;

    public ObjectRef(SceneObject? obj)
    {
        _object = obj;
        _incarnation = obj?.Incarnation ?? 0;
    }

    /// <summary>The object while this incarnation of it is live; null once it is removed or reused.</summary>
    public SceneObject? Target => _object is { } o && o.Incarnation == _incarnation && !o.IsRemoved ? o : null;

    /// <summary>True once the object this refers to has been removed (or was never set).</summary>
    public bool IsRemoved => Target is null;

    public static implicit operator ObjectRef(SceneObject? obj) => new(obj);

    public static bool operator ==(ObjectRef a, ObjectRef b) => a.Equals(b);

    public static bool operator !=(ObjectRef a, ObjectRef b) => !a.Equals(b);

    public bool Equals(ObjectRef other) => ReferenceEquals(Target, other.Target);

    public override bool Equals(object? obj) => obj is ObjectRef other && Equals(other);

    public override int GetHashCode() => Target is { } t ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t) : 0;
}
