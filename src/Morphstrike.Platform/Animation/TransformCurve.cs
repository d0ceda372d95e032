using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>
/// The curves of one child of the animated object, found by its path of child names
/// ("Hips/LeftThigh/LeftShin"; empty for the object itself). A channel left null is not animated.
/// </summary>
[AuthoredData]
public sealed class TransformCurve
{
    public string path = "";
    public Curve<Vector3>? position;

    /// <summary>Local Euler angles in degrees, in the game's Z, X, Y order.</summary>
    public Curve<Vector3>? rotation;

    public Curve<Vector3>? scale;
}
