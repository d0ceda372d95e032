using System.Numerics;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Content.Levels;

/// <summary>
/// Smoke from a works chimney: a slow, thin column of grey puffs that swell and fade as they rise.
/// Few particles per chimney, so a skyline of them costs little; the emitter is the only part of a
/// chimney that is not baked into the static geometry.
/// </summary>
public static class ChimneySmoke
{
    public const string Name = "ChimneySmoke";

    public static readonly Color Colour = Color.FromHex("#7d7782");

    /// <summary>Puffs per second, each living <see cref="Lifetime"/> seconds: about a dozen in the air at once.</summary>
    public const float Rate = 2.5f;

    public const float Lifetime = 5f;

    /// <summary>The one breeze over the harbour, so every plume leans the same way.</summary>
    public const float WindYaw = 35f;

    public static void Add(LevelKit kit, Vector3 mouth)
    {
        // Particles leave along the emitter's forward axis: tipped up, and a little down the wind.
        var smoke = kit.Builder.Add(Name, mouth, kit.Root, new Vector3(-72f, WindYaw, 0f));
        smoke.Add<ParticleSystem>(p =>
        {
            p.looping = true;
            p.duration = Lifetime;
            p.rateOverTime = Rate;
            p.startLifetime = Lifetime;
            p.startSpeed = 1.4f;
            p.startSize = 1.5f;
            p.startColor = Colour with { A = 0.7f };
            p.sizeOverLifetime = new Curve<float>(CurveInterpolation.Linear, new(0f, 0.6f), new(1f, 2.8f));
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Colour with { A = 0.7f }), new GradientKey(1f, Colour with { A = 0f }));
            p.gravityModifier = -0.03f;
            p.shapeAngle = 10f;
            p.shapeRadius = 0.4f;
            p.maxParticles = (int)MathF.Ceiling(Rate * Lifetime) + 4;
        });
    }
}
