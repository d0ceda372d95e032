namespace Morphstrike.Game.Player;

/// <summary>The Quorixan drag-to-orbit panel.</summary>
public sealed class QRX_TouchAim : TouchAim
{
}
