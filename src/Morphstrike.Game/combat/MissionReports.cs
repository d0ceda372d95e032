using Morphstrike.Game.Mission;
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

/// <summary>
/// How hits and deaths reach the scene's game manager. Only the manager of the caller's own family is
/// called: a Quorixan barrel in a Velmora scene reports to nobody rather than to the other family.
/// </summary>
public static class MissionReports
{
    public static GameManager? ManagerOf(GameVariant variant) =>
        GameManager.instance is { } m && m.Profile.Variant == variant ? m : null;

    public static void ReducePlayerHealth(GameVariant variant, float damage) => ManagerOf(variant)?.ReducePlayerHealth(damage);

    public static void UpdateSubObjective(GameVariant variant) => ManagerOf(variant)?.updateSubObjective();
}
