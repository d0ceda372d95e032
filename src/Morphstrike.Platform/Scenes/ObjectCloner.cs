using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Morphstrike.Platform.Scenes;

/// <summary>
/// Copies object subtrees with their components and authored field values. References that point
/// inside the copied subtrees are remapped to the copies; references outside (templates, assets,
/// other scene objects) are kept. Instantiation and scene loading both go through here.
/// </summary>
public static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]?> AuthoredFields = new();

    /// <summary>Copies the subtrees of <paramref name="roots"/>; the copies are not live.</summary>
    public static List<SceneObject> Clone(IReadOnlyList<SceneObject> roots)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<SceneObject>(roots.Count);
        var pairs = new List<(Component Source, Component Copy)>();
        foreach (var root in roots)
        {
            copies.Add(CopyStructure(root, null, map, pairs));
        }

        object? Remap(object? value) => value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;
        foreach (var (source, copy) in pairs)
        {
            var info = ComponentTypeInfo.Of(source.GetType());
            foreach (var field in info.Fields)
            {
                field.SetValue(copy, CopyValue(field.GetValue(source), field.FieldType, Remap));
            }

            copy.EnabledRaw = source.EnabledRaw;
        }

        return copies;
    }

    public static SceneObject Clone(SceneObject root) => Clone(new[] { root })[0];

    /// <summary>Copies one authored value: lists and arrays are copied, references are remapped, plain values kept.</summary>
    public static object? CopyValue(object? value, Type declared, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component:
                return remap(value);
            case Transform t:
                return ((SceneObject)remap(t.SceneObject)!).Transform;
            case SceneEvent e:
                return e.CloneWith(remap);
            case Binding b:
                return b.CloneWith(remap);
        }

        var type = value.GetType();
        if (type.IsArray)
        {
            var source = (Array)value;
            var element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, source.Length);
            for (var i = 0; i < source.Length; i++)
            {
                copy.SetValue(CopyValue(source.GetValue(i), element, remap), i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source)
            {
                copy.Add(CopyValue(item, element, remap));
            }

            return copy;
        }

        if (AuthoredFieldsOf(type) is { } fields)
        {
            var copy = type.IsValueType ? value : Activator.CreateInstance(type)!;
            foreach (var f in fields)
            {
                f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType, remap));
            }

            return copy;
        }

        // Numbers, vectors, colours, enums and shared assets are kept as they are.
        return value;
    }

    /// <summary>The writable public fields of an [AuthoredData] type, or null for any other type; looked up once per type.</summary>
    private static FieldInfo[]? AuthoredFieldsOf(Type type) =>
        AuthoredFields.GetOrAdd(type, static t => t.GetCustomAttribute<AuthoredDataAttribute>() is null
            ? null
            : t.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).ToArray());

    private static SceneObject CopyStructure(SceneObject source, SceneObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.Transform.CopyLocal(source.Transform);
        copy.SetParentRaw(parent);
        map[source] = copy;
        foreach (var component in source.Components)
        {
            var c = (Component)Activator.CreateInstance(component.GetType())!;
            c.SceneObject = copy;
            copy.ComponentList.Add(c);
            map[component] = c;
            pairs.Add((component, c));
        }

        foreach (var child in source.Children)
        {
            CopyStructure(child, copy, map, pairs);
        }

        return copy;
    }
}
