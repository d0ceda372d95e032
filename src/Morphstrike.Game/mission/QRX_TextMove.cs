namespace Morphstrike.Game.Mission;

/// <summary>The Quorixan story typewriter. Both variants behave alike.</summary>
public sealed class QRX_TextMove : TextMove
{
}
