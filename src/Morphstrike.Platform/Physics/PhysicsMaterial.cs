namespace Morphstrike.Platform.Physics;

/// <summary>
/// Surface values of one collider. When two colliders touch, friction combines as the geometric
/// mean √(a·b), so a collider with zero friction slides over any ground, and bounciness combines as
/// the larger of the two, so one bouncy ball bounces on any floor.
/// </summary>
public readonly record struct PhysicsMaterial(float Friction, float Bounciness)
{
    public const float DefaultFriction = 0.2f;

    public static PhysicsMaterial Default => new(DefaultFriction, 0f);

    public static float CombineFriction(float a, float b) => MathF.Sqrt(Math.Max(a, 0f) * Math.Max(b, 0f));

    public static float CombineBounciness(float a, float b) => Math.Clamp(Math.Max(a, b), 0f, 1f);
}
