namespace Morphstrike.Game.Mission;

/// <summary>A Velmora mission start point. Both variants behave alike.</summary>
public sealed class VLM_StartMission : StartMission
{
}
