using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Physics;

/// <summary>Base of the box, sphere and capsule colliders. Contact reports name the collider that was touched.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps but gives no collision response.</summary>
    public bool isTrigger;
}
