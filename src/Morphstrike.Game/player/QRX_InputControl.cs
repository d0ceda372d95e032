namespace Morphstrike.Game.Player;

/// <summary>The Quorixan input mapping.</summary>
public sealed class QRX_InputControl : InputControl
{
}
