using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Navigation;

/// <summary>
/// The walkable ground of a level as authored data: points (in this object's own frame, on the walking
/// surface) joined by straight corridors. Every enabled network of the running scene joins the one
/// graph that navigation agents plan on; networks that share no point are separate islands.
/// </summary>
public sealed class WalkableNetwork : Component
{
    public List<Vector3> points = new();

    public List<WalkableLink> links = new();

    /// <summary>Adds a point and returns its index.</summary>
    public int AddPoint(Vector3 localPosition)
    {
        points.Add(localPosition);
        return points.Count - 1;
    }

    public void Link(int from, int to, float halfWidth) => links.Add(new WalkableLink(from, to, halfWidth));

    protected internal override void OnEnabled()
    {
        if (Runtime is { } runtime)
        {
            NavigationSystem.For(runtime).AddNetwork(this);
        }
    }

    protected internal override void OnDisabled() => Runtime?.GetSystem<NavigationSystem>()?.RemoveNetwork(this);

    protected internal override void OnRemoved() => Runtime?.GetSystem<NavigationSystem>()?.RemoveNetwork(this);
}
