using System.Numerics;

namespace Morphstrike.Platform.Navigation;

/// <summary>A place on the graph: a corridor, how far along it (0 at its first point, 1 at its second) and the point itself.</summary>
public readonly record struct NetworkPoint(int Edge, float Along, Vector3 Position, float Distance)
{
    public bool IsValid => Edge >= 0;
}
