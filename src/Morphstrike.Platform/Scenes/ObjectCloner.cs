using Morphstrike.Platform.Content.Fields;

namespace Morphstrike.Platform.Scenes;

/// <summary>
/// Copies object subtrees with their components and authored field values. References that point
/// inside the copied subtrees are remapped to the copies; references outside (templates, assets,
/// other scene objects) are kept. Instantiation and scene loading both go through here; each field
/// is copied by the codec of its value kind, the same one that reads and writes it in scene data.
/// </summary>
public static class ObjectCloner
{
    /// <summary>Copies the subtrees of <paramref name="roots"/>; the copies are not live.</summary>
    public static List<SceneObject> Clone(IReadOnlyList<SceneObject> roots)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<SceneObject>(roots.Count);
        var pairs = new List<(Component Source, Component Copy)>();
        foreach (var root in roots)
        {
            copies.Add(CopyStructure(root, map, pairs));
        }

        Func<object?, object?> remap = value => value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;
        foreach (var (source, copy) in pairs)
        {
            FieldSet.OfComponent(source.GetType()).CopyInto(source, copy, remap);
            copy.EnabledRaw = source.EnabledRaw;
        }

        return copies;
    }

    public static SceneObject Clone(SceneObject root) => Clone(new[] { root })[0];

    /// <summary>
    /// Copies the objects and new components of a subtree, parents before children. A loop rather
    /// than recursion: scene data can nest objects deeper than the call stack reaches.
    /// </summary>
    private static SceneObject CopyStructure(SceneObject root, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var pending = new Stack<(SceneObject Source, SceneObject? Parent)>();
        pending.Push((root, null));
        SceneObject? rootCopy = null;
        while (pending.TryPop(out var next))
        {
            var (source, parent) = next;
            var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
            copy.SetActiveSelfRaw(source.ActiveSelf);
            copy.Transform.CopyLocal(source.Transform);
            copy.SetParentRaw(parent);
            map[source] = copy;
            rootCopy ??= copy;
            foreach (var component in source.Components)
            {
                var c = (Component)Activator.CreateInstance(component.GetType())!;
                c.SceneObject = copy;
                copy.ComponentList.Add(c);
                map[component] = c;
                pairs.Add((component, c));
            }

            var children = source.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                pending.Push((children[i], copy));
            }
        }

        return rootCopy!;
    }
}
