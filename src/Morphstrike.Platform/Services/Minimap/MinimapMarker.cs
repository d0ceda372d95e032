using System.Numerics;
using Color = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Platform.Services.Minimap;

/// <summary>
/// One item as the map shows it: <see cref="Position"/> runs −1..1 across the map with y down and the
/// player's heading pointing up; <see cref="AtEdge"/> marks an item beyond range pinned to the rim.
/// </summary>
public readonly record struct MinimapMarker(MinimapItem Item, Vector2 Position, Color Color, string Icon, float Size, bool AtEdge);
