namespace Morphstrike.Game.Player;

/// <summary>The Quorixan shark hook: no fields and no behaviour.</summary>
public sealed class QRX_SharkController : SharkController
{
}
