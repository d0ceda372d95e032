namespace Morphstrike.Game.Mission;

/// <summary>The Velmora story typewriter. Both variants behave alike.</summary>
public sealed class VLM_TextMove : TextMove
{
}
