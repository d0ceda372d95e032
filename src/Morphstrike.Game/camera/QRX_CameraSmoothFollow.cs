namespace Morphstrike.Game.Cameras;

/// <summary>The Quorixan vehicle follow camera (shark).</summary>
public sealed class QRX_CameraSmoothFollow : CameraSmoothFollow
{
}
