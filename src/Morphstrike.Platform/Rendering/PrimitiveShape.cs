namespace Morphstrike.Platform.Rendering;

/// <summary>
/// The unit primitives every model is built from. Sizes are fixed so that a part's scale reads as its
/// size in world units: cube 1×1×1 centred; sphere diameter 1; cylinder and capsule 2 high and 1 across,
/// centred (the capsule's caps included in the height); cone 1 high with its base at y = -0.5; quad 1×1 in
/// XZ facing +Y; wedge a unit box's footprint with its ridge along z at y = 0.5 (a gable roof);
/// pyramid a unit square base at y = -0.5 rising to its apex at y = 0.5 (a hip roof's end).
/// </summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Quad,
    Wedge,
    Pyramid,
}
