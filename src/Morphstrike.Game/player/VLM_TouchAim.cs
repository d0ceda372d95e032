namespace Morphstrike.Game.Player;

/// <summary>The Velmora drag-to-orbit panel.</summary>
public sealed class VLM_TouchAim : TouchAim
{
}
