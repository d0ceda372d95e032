namespace Morphstrike.Game.Player;

/// <summary>The Velmora vehicle controller (shark and plane).</summary>
public sealed class VLM_PlaneController : PlaneController
{
}
