namespace Morphstrike.Game.Player;

/// <summary>The Velmora robot's controller.</summary>
public sealed class VLM_PlayerController : PlayerController
{
}
