using System.Reflection;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content;

/// <summary>
/// The allowlist of component and asset types that scene data may name. Only concrete public
/// component and asset classes of the assemblies handed in are admitted; loading never creates any
/// other type and never runs code named by data.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _assets = new(StringComparer.Ordinal);

    public static ComponentRegistry FromAssemblies(params Assembly[] assemblies)
    {
        var registry = new ComponentRegistry();
        foreach (var assembly in assemblies.Distinct())
        {
            foreach (var type in assembly.GetExportedTypes())
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || type.GetConstructor(Type.EmptyTypes) is null)
                {
                    continue;
                }

                if (typeof(Component).IsAssignableFrom(type))
                {
                    registry.Add(registry._components, type);
                }
                else if (typeof(Asset).IsAssignableFrom(type))
                {
                    registry.Add(registry._assets, type);
                }
            }
        }

        return registry;
    }

    public IEnumerable<Type> ComponentTypes => _components.Values;

    public bool TryGetComponent(string name, out Type type) => _components.TryGetValue(name, out type!);

    public bool TryGetAsset(string kind, out Type type) => _assets.TryGetValue(kind, out type!);

    public bool IsRegistered(Type type) =>
        (_components.TryGetValue(type.Name, out var c) && c == type) || (_assets.TryGetValue(type.Name, out var a) && a == type);

    private void Add(Dictionary<string, Type> table, Type type)
    {
        if (table.TryGetValue(type.Name, out var existing) && existing != type)
        {
            throw new InvalidOperationException($"two types are named {type.Name}: {existing.FullName} and {type.FullName}");
        }

        table[type.Name] = type;
    }
}
