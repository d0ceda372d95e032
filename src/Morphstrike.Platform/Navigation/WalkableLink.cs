using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Navigation;

/// <summary>
/// One walkable stretch of a <see cref="WalkableNetwork"/>: a straight corridor between two of its
/// points, walkable in both directions.
/// </summary>
[AuthoredData]
public sealed class WalkableLink
{
    public int from;

    public int to;

    /// <summary>How far an agent's centre may stray to either side of the line between the two points.</summary>
    public float halfWidth = 1f;

    public WalkableLink()
    {
    }

    public WalkableLink(int from, int to, float halfWidth)
    {
        this.from = from;
        this.to = to;
        this.halfWidth = halfWidth;
    }
}
