namespace Morphstrike.Platform.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>A straight line between keys; corners at every key.</summary>
    Linear,

    /// <summary>A cubic through every key with tangents taken from the neighbours, so motion does not stop at keys.</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}
