using System.Numerics;

namespace Morphstrike.Platform.Audio;

/// <summary>Which volume control a sound answers to, over the master volume.</summary>
public enum AudioBus
{
    Effects,
    Music,
}

/// <summary>Where the listener is and which way is its right ear: the view camera's pose.</summary>
public readonly record struct AudioListenerPose(Vector3 Position, Vector3 Right);

/// <summary>
/// How loud a sound is and where it sits between the ears: <see cref="Gain"/> 0..1 and
/// <see cref="Pan"/> from -1 (all left) through 0 (centre) to +1 (all right).
/// </summary>
public readonly record struct StereoMix(float Gain, float Pan)
{
    public static StereoMix Centre => new(1f, 0f);

    /// <summary>The left channel's level under an equal-power pan law.</summary>
    public float Left => Gain * MathF.Cos((Pan + 1f) * MathF.PI / 4f);

    /// <summary>The right channel's level under an equal-power pan law.</summary>
    public float Right => Gain * MathF.Sin((Pan + 1f) * MathF.PI / 4f);
}

/// <summary>
/// The level and pan of a sound in the world as heard from the listener. Full level up to the near
/// distance, then falling off with distance (inverse distance, eased to silence at the far
/// distance). The pan follows the sound's direction across the listener's right ear; a sound at the
/// listener's own position, or closer than a metre, drifts to the centre rather than flipping sides.
/// </summary>
public static class SpatialMix
{
    /// <summary>How far a sound fully to one side pans: short of one ear alone, which sounds unnatural.</summary>
    public const float PanWidth = 0.85f;

    public static StereoMix Compute(AudioListenerPose listener, Vector3 source, float nearDistance, float farDistance)
    {
        var near = float.IsFinite(nearDistance) ? MathF.Max(nearDistance, 0.01f) : 1f;
        var far = float.IsFinite(farDistance) ? MathF.Max(farDistance, near * 1.01f) : near * 100f;
        var offset = source - listener.Position;
        var distance = offset.Length();
        if (!float.IsFinite(distance))
        {
            return new StereoMix(0f, 0f);
        }

        float gain;
        if (distance <= near)
        {
            gain = 1f;
        }
        else if (distance >= far)
        {
            gain = 0f;
        }
        else
        {
            var fade = (distance - near) / (far - near);
            gain = near / distance * (1f - fade * fade);
        }

        var pan = 0f;
        var rightLength = listener.Right.Length();
        if (distance > 1e-4f && rightLength > 1e-4f && float.IsFinite(rightLength))
        {
            var across = Vector3.Dot(offset, listener.Right) / (distance * rightLength);
            pan = Math.Clamp(across, -1f, 1f) * PanWidth * MathF.Min(distance, 1f);
        }

        return new StereoMix(gain, pan);
    }
}
