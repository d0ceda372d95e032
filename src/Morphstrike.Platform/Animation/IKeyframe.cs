namespace Morphstrike.Platform.Animation;

/// <summary>What every key has, so one segment search serves all curve kinds without boxing.</summary>
public interface IKeyframe
{
    float Time { get; }
}
