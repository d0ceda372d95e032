namespace Morphstrike.Game.Mission;

/// <summary>The Quorixan mission countdown; both variants count alike.</summary>
public sealed class QRX_Timer : Timer
{
}
