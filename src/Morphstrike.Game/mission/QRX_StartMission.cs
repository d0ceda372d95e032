namespace Morphstrike.Game.Mission;

/// <summary>A Quorixan mission start point. Both variants behave alike.</summary>
public sealed class QRX_StartMission : StartMission
{
}
