using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morphstrike.Platform.Animation;

/// <summary>
/// The sums a curve takes of its values, for the value kinds a curve can hold. Each is chosen by the
/// value type when the code is compiled (the checks of <c>typeof(T)</c> fold away for a value type),
/// so a curve's evaluation makes no calls through an interface, also in precompiled code.
/// </summary>
internal static class CurveArithmetic
{
    /// <summary>Throws for a value kind a curve cannot hold.</summary>
    public static void Require<T>()
        where T : struct
    {
        if (typeof(T) != typeof(float) && typeof(T) != typeof(Vector3))
        {
            throw Unsupported<T>();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Add<T>(T a, T b)
        where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            return Unsafe.BitCast<float, T>(Unsafe.BitCast<T, float>(a) + Unsafe.BitCast<T, float>(b));
        }

        if (typeof(T) == typeof(Vector3))
        {
            return Unsafe.BitCast<Vector3, T>(Unsafe.BitCast<T, Vector3>(a) + Unsafe.BitCast<T, Vector3>(b));
        }

        throw Unsupported<T>();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Subtract<T>(T a, T b)
        where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            return Unsafe.BitCast<float, T>(Unsafe.BitCast<T, float>(a) - Unsafe.BitCast<T, float>(b));
        }

        if (typeof(T) == typeof(Vector3))
        {
            return Unsafe.BitCast<Vector3, T>(Unsafe.BitCast<T, Vector3>(a) - Unsafe.BitCast<T, Vector3>(b));
        }

        throw Unsupported<T>();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Scale<T>(T value, float factor)
        where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            return Unsafe.BitCast<float, T>(Unsafe.BitCast<T, float>(value) * factor);
        }

        if (typeof(T) == typeof(Vector3))
        {
            return Unsafe.BitCast<Vector3, T>(Unsafe.BitCast<T, Vector3>(value) * factor);
        }

        throw Unsupported<T>();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Divide<T>(T value, float divisor)
        where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            return Unsafe.BitCast<float, T>(Unsafe.BitCast<T, float>(value) / divisor);
        }

        if (typeof(T) == typeof(Vector3))
        {
            return Unsafe.BitCast<Vector3, T>(Unsafe.BitCast<T, Vector3>(value) / divisor);
        }

        throw Unsupported<T>();
    }

    private static NotSupportedException Unsupported<T>() =>
        new($"a curve holds float or Vector3 values, not {typeof(T).Name}");
}
