using System.Numerics;

namespace Morphstrike.Platform.Animation;

/// <summary>The value kinds a curve can hold, each with its sums.</summary>
internal static class CurveArithmetic
{
    public static ICurveArithmetic<T> For<T>() =>
        new Floats() as ICurveArithmetic<T>
        ?? new Vectors() as ICurveArithmetic<T>
        ?? throw new NotSupportedException($"a curve holds float or Vector3 values, not {typeof(T).Name}");

    private sealed class Floats : ICurveArithmetic<float>
    {
        public float Add(float a, float b) => a + b;

        public float Subtract(float a, float b) => a - b;

        public float Scale(float value, float factor) => value * factor;

        public float Divide(float value, float divisor) => value / divisor;
    }

    private sealed class Vectors : ICurveArithmetic<Vector3>
    {
        public Vector3 Add(Vector3 a, Vector3 b) => a + b;

        public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

        public Vector3 Scale(Vector3 value, float factor) => value * factor;

        public Vector3 Divide(Vector3 value, float divisor) => value / divisor;
    }
}
