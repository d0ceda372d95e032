using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Services.Traffic;

/// <summary>
/// A loop that traffic drives: the children of this object, in child order, are its points, and the
/// last joins the first. The points are read where they are in the world, so a turned level turns its lanes.
/// </summary>
public sealed class TrafficLane : Component
{
    public int PointCount => SceneObject.ChildCount;

    /// <summary>World position of point <paramref name="index"/>, wrapped around the loop.</summary>
    public Vector3 Point(int index)
    {
        var n = SceneObject.ChildCount;
        return SceneObject.GetChild(((index % n) + n) % n).Transform.Position;
    }

    /// <summary>The index of the point nearest to a position; a car placed on the lane starts from there.</summary>
    public int NearestPoint(Vector3 position)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < SceneObject.ChildCount; i++)
        {
            var d = Vector3.DistanceSquared(Point(i), position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }
}
