namespace Morphstrike.Game.Cameras;

/// <summary>The Quorixan orbit camera of a change of form.</summary>
public sealed class QRX_RotateCam : RotateCam
{
}
