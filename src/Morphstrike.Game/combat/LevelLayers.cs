namespace Morphstrike.Game.Combat;

/// <summary>
/// The physics layers of every gameplay level, planned once: the content puts objects on them and the
/// components cast against them. The aim rays use <see cref="AimMask"/> (Default and Ground) and the
/// follow cameras' wall checks <see cref="CameraMask"/> (Default only); whatever must not stop a camera
/// or catch an aim ray sits on a layer outside them.
/// </summary>
public static class LevelLayers
{
    /// <summary>Buildings, walls, containers and other large solids: they block the camera and take aim.</summary>
    public const int Default = 0;

    /// <summary>Trigger volumes: sea volumes, mission start points, waypoint markers. Neither mask sees them.</summary>
    public const int Triggers = 2;

    /// <summary>The drawn water surface; it has no solid collider, and neither mask sees the layer.</summary>
    public const int Water = 4;

    /// <summary>The player's own colliders, so neither its camera nor its aim ever hits itself.</summary>
    public const int Player = 8;

    /// <summary>
    /// What the aim finds but the camera passes: ground, streets, pavements, kerbs, piers, bridge decks,
    /// sea bed, and the targets (soldiers, vehicles, barrels, sharks, dragons, civilians).
    /// </summary>
    public const int Ground = 9;

    public const int AimMask = (1 << Default) | (1 << Ground);

    public const int CameraMask = 1 << Default;
}
