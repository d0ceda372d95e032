using System.Numerics;

namespace Morphstrike.Platform.Effects;

/// <summary>
/// The quad a streak particle is drawn as: from its tail (where it was <c>stretch</c> seconds ago) to
/// its head, along its velocity, as wide as its size and turned across the view, so a tracer reads as
/// a line along its flight from any side. Seen end-on the streak shrinks to a round-ish spot of its width.
/// </summary>
public readonly record struct ParticleStreak(Vector3 Tail, Vector3 Head, Vector3 Side)
{
    /// <summary>The streak of a particle at <paramref name="head"/> moving at <paramref name="velocity"/>, seen from <paramref name="eye"/>.</summary>
    public static ParticleStreak Of(Vector3 head, Vector3 velocity, float stretch, float width, Vector3 eye)
    {
        var trail = velocity * MathF.Max(stretch, 0f);
        var length = trail.Length();

        // Never shorter than wide, so a slow or stopped particle still shows as a spot.
        var along = length > 1e-5f ? trail / length : Vector3.UnitY;
        if (length < width)
        {
            trail = along * width;
        }

        var tail = head - trail;
        var toEye = eye - ((head + tail) * 0.5f);
        var side = Vector3.Cross(along, toEye);
        var sideLength = side.Length();
        if (sideLength < 1e-5f)
        {
            // Looking straight down the streak: any direction across it will do.
            side = Vector3.Cross(along, MathF.Abs(along.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            sideLength = side.Length();
        }

        return new ParticleStreak(tail, head, side * (0.5f * width / sideLength));
    }

    /// <summary>From tail to head.</summary>
    public Vector3 Axis => Head - Tail;
}
