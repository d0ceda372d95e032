using System.Numerics;

namespace Morphstrike.Content.Levels;

/// <summary>What one level adds to the shared coastal plan, in the level's own (unturned) frame.</summary>
public interface ILevelDistrict
{
    /// <summary>Blocks (by their centre) left open as squares for fights.</summary>
    IReadOnlyList<Vector2> Squares { get; }

    /// <summary>Mission start sites, one per mission, on visible landmarks.</summary>
    IReadOnlyList<Vector3> MissionSites { get; }

    void Shore(LevelKit kit, LevelStyle style, Random random);

    void Square(LevelKit kit, LevelStyle style, Vector2 centre, int index);

    void Building(LevelKit kit, LevelStyle style, Vector3 footCentre, Vector2 size, float height, Random random);
}
