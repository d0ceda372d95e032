namespace Morphstrike.Game.Cameras;

/// <summary>The Quorixan touch look of aim mode.</summary>
public sealed class QRX_SmoothMouseLook : SmoothMouseLook
{
}
