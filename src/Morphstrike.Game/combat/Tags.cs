/*
 * Holds the tag strings that bullets and missiles compare with a struck object's tag to choose the
 * damage call. They must stay constants, because the missile's switch uses them as case labels.
 */
namespace Morphstrike.Game.Combat;

/// <summary>The scene tags that hits and waypoints test, exact and case-sensitive.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Car = "car";
    public const string AIDragon = "AIDragon";
    public const string Barrels = "barrels";
    public const string EvilShark = "EvilShark";
    public const string TrafficCar = "TrafficCar";
    /// <summary>
    /// Missiles act on this tag only if their family sets HitsTrafficPartsAndCivilians;
    /// "TrafficCar" is handled for both families.
    /// </summary>
    public const string Traffic = "Traffic";
    public const string Civilian = "civilian";
    public const string Waypoint = "waypoint";
    public const string Civilpoint = "civilpoint";
}
