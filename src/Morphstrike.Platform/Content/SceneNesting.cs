using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content;

/// <summary>
/// The bound on how deep scene data may nest objects. Hierarchies are walked in many places (activation,
/// transforms, copies, drawing), so data that nests deeper than any scene of the game is refused when it
/// is read rather than left to find a walk it can drive past the stack.
/// </summary>
public static class SceneNesting
{
    /// <summary>The most objects from a root down to a leaf, both counted; the game's own scenes stay far below.</summary>
    public const int MaxDepth = 256;

    /// <summary>
    /// The first object found deeper than <see cref="MaxDepth"/>, or null. Each object is visited once:
    /// the depths found on the way up are kept, so a long chain costs its length, not its square.
    /// </summary>
    public static SceneObject? FindTooDeep(IEnumerable<SceneObject> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        var depths = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        var path = new List<SceneObject>();
        foreach (var obj in objects)
        {
            path.Clear();
            var known = 0;
            for (var a = obj; a is not null; a = a.Parent)
            {
                if (depths.TryGetValue(a, out known))
                {
                    break;
                }

                path.Add(a);
            }

            for (var i = path.Count - 1; i >= 0; i--)
            {
                known++;
                if (known > MaxDepth)
                {
                    return path[i];
                }

                depths[path[i]] = known;
            }
        }

        return null;
    }
}
