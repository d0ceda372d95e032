namespace Morphstrike.Game.Mission;

/// <summary>The Quorixan intro hand-over. Both variants behave alike.</summary>
public sealed class QRX_StartNextScene : StartNextScene
{
}
