using System.Numerics;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// Answers the height of the ground under a point (typically a downward ray cast), or null when there
/// is none, so blob shadows land on whatever the item stands over instead of a fixed floor.
/// </summary>
public delegate float? GroundHeightProbe(Vector3 point);
