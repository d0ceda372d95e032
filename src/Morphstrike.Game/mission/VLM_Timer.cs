namespace Morphstrike.Game.Mission;

/// <summary>The Velmora mission countdown; both variants count alike.</summary>
public sealed class VLM_Timer : Timer
{
}
