namespace Morphstrike.Platform.Services.Analytics;

/// <summary>
/// The analytics calls the game makes. The game never checks a result, so an implementation must not
/// throw; it logs what went wrong instead.
/// </summary>
public interface IAnalyticsService
{
    void Initialize();

    void SendProgressionEvent(ProgressionStatus status, string name);
}
