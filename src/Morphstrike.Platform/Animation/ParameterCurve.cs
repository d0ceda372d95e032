using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>A curve that writes an animator float parameter while its clip plays (a walker's "WalkSpeed").</summary>
[AuthoredData]
public sealed class ParameterCurve
{
    public string parameter = "";
    public Curve<float> curve = new();
}
