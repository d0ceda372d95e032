namespace Morphstrike.Game.Player;

/// <summary>The Quorixan vehicle controller (shark).</summary>
public sealed class QRX_PlaneController : PlaneController
{
}
