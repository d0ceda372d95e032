using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Effects;

/// <summary>
/// Marks a flat, drawn water quad (a unit quad in its local XZ plane, scaled to the sea's size) as a
/// surface that splashes: while it is shown, bodies and marked bullets that cross it throw up white
/// water there (<see cref="Splashes"/>). The quad may be turned about the vertical, not tilted.
/// </summary>
public sealed class SplashSurface : Component
{
    /// <summary>The height of the still water.</summary>
    public float Height => Transform.Position.Y;

    /// <summary>Whether <paramref name="point"/> lies over or under the quad, at any height.</summary>
    public bool Covers(Vector3 point)
    {
        var local = Transform.InverseTransformPoint(new Vector3(point.X, Transform.Position.Y, point.Z));
        return MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.5f;
    }

    protected internal override void OnEnabled() => Splashes.For(Runtime!).Add(this);

    protected internal override void OnDisabled() => Runtime?.GetSystem<Splashes>()?.Remove(this);

    protected internal override void OnRemoved() => Runtime?.GetSystem<Splashes>()?.Remove(this);
}
