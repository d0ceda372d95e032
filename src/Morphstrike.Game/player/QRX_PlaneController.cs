using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Player;

/// <summary>The Quorixan vehicle controller: the shark, whose bank is always held by the clamp.</summary>
public sealed class QRX_PlaneController : PlaneController
{
    public override GameVariant Variant => GameVariant.QRX;

    /// <summary>Schedules the shark's return button on this component, two seconds on.</summary>
    public void EnableRobotButton() => Schedule(nameof(Enable), ReturnButtonDelay);
}
