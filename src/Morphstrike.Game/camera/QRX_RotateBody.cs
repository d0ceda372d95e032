namespace Morphstrike.Game.Cameras;

/// <summary>The Quorixan spinner.</summary>
public sealed class QRX_RotateBody : RotateBody
{
}
