namespace Morphstrike.Platform.Animation;

/// <summary>The sums a curve takes of its values, so one curve type serves every value kind.</summary>
internal interface ICurveArithmetic<T>
{
    T Add(T a, T b);

    T Subtract(T a, T b);

    T Scale(T value, float factor);

    T Divide(T value, float divisor);
}
