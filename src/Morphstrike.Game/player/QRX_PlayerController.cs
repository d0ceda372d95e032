namespace Morphstrike.Game.Player;

/// <summary>The Quorixan robot's controller.</summary>
public sealed class QRX_PlayerController : PlayerController
{
}
