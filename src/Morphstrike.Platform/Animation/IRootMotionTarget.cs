using System.Numerics;

namespace Morphstrike.Platform.Animation;

/// <summary>
/// Something on the animated object that applies root motion better than moving the transform
/// directly; a rigid body implements it to move through the physics world. Nothing here depends on
/// the physics code: the animator only looks for this interface among the object's components.
/// </summary>
public interface IRootMotionTarget
{
    /// <summary>Applies a world-space displacement and a turn, both for this frame.</summary>
    void ApplyRootMotion(Vector3 deltaPosition, Quaternion deltaRotation);
}
