namespace Morphstrike.Platform.Device;

/// <summary>Answers the reachability question the game polls every frame; must be cheap and never touch the network.</summary>
public interface IReachabilitySource
{
    InternetReachability Current { get; }
}
