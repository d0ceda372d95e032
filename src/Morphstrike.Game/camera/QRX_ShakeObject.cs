namespace Morphstrike.Game.Cameras;

/// <summary>The Quorixan camera shake.</summary>
public sealed class QRX_ShakeObject : ShakeObject
{
}
