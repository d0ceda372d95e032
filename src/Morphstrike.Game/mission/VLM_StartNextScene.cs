namespace Morphstrike.Game.Mission;

/// <summary>The Velmora intro hand-over. Both variants behave alike.</summary>
public sealed class VLM_StartNextScene : StartNextScene
{
}
