using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Morphstrike.Platform.Scenes;

/// <summary>
/// What the runtime knows about one component type, worked out once: which of the per-step,
/// per-frame and after-frame calls it overrides (only those put it on the matching call lists),
/// its operations by name, the ones scene bindings may name, and its authored fields.
/// </summary>
public sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private readonly Dictionary<string, Action<Component>?> _ownOperations = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        HasPhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep));
        HasFrame = Overrides(type, nameof(Component.OnFrame));
        HasAfterFrame = Overrides(type, nameof(Component.OnAfterFrame));
        HasRootMotion = Overrides(type, nameof(Component.OnRootMotion));
        Fields = AuthoredMembers(type);
        Bindable = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.GetCustomAttribute<BindableAttribute>(inherit: true) is not null && m.GetParameters().Length <= 1)
            .GroupBy(m => m.Name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
    }

    public Type Type { get; }

    public bool HasPhysicsStep { get; }

    public bool HasFrame { get; }

    public bool HasAfterFrame { get; }

    public bool HasRootMotion { get; }

    /// <summary>
    /// What scenes may set, in declaration order: the public instance fields and the public
    /// properties marked <see cref="AuthoredAttribute"/> (each a <see cref="FieldInfo"/> or a <see cref="PropertyInfo"/>).
    /// </summary>
    public IReadOnlyList<MemberInfo> Fields { get; }

    /// <summary>Operations that bindings may name, by name (overloads by parameter type).</summary>
    public IReadOnlyDictionary<string, MethodInfo[]> Bindable { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    public MemberInfo? FindField(string name)
    {
        foreach (var f in Fields)
        {
            if (f.Name == name)
            {
                return f;
            }
        }

        return null;
    }

    /// <summary>
    /// A no-argument operation of the type (any visibility, inherited too) for delayed calls by name.
    /// Returns null when there is none.
    /// </summary>
    public Action<Component>? FindOwnOperation(string name)
    {
        lock (_gate)
        {
            if (_ownOperations.TryGetValue(name, out var cached))
            {
                return cached;
            }

            Action<Component>? op = null;
            for (var t = Type; t is not null && t != typeof(object); t = t.BaseType)
            {
                var m = t.GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null)
                {
                    op = Compile(m);
                    break;
                }
            }

            _ownOperations[name] = op;
            return op;
        }
    }

    private static Action<Component> Compile(MethodInfo method)
    {
        var p = Expression.Parameter(typeof(Component), "c");
        var call = Expression.Call(Expression.Convert(p, method.DeclaringType!), method);
        return Expression.Lambda<Action<Component>>(call, p).Compile();
    }

    /// <summary>The compiler's storage of an auto-property, or null when the property keeps its value elsewhere.</summary>
    public static FieldInfo? BackingFieldOf(PropertyInfo property) =>
        property.DeclaringType?.GetField($"<{property.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);

    private static MemberInfo[] AuthoredMembers(Type type)
    {
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsInitOnly && !f.IsLiteral && f.GetCustomAttribute<NotAuthoredAttribute>() is null)
            .Select(f => (Member: (MemberInfo)f, Order: f.MetadataToken));
        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.GetCustomAttribute<AuthoredAttribute>() is not null)
            .Select(p => (Member: (MemberInfo)p, Order: AuthoredOrder(p)));

        // A property stands where its backing field was declared, so fields and properties keep the
        // order they are written in (and scene documents the order they always had).
        return fields.Concat(properties).OrderBy(m => m.Order).Select(m => m.Member).ToArray();
    }

    private static int AuthoredOrder(PropertyInfo property)
    {
        if (!property.CanRead || !property.CanWrite || property.GetIndexParameters().Length > 0
            || property.GetMethod is not { IsPublic: true } || property.SetMethod is not { IsPublic: true })
        {
            throw new InvalidOperationException($"{property.DeclaringType?.Name}.{property.Name} is marked authored but is not a public read-write property");
        }

        if (BackingFieldOf(property) is not { } backing)
        {
            throw new InvalidOperationException($"{property.DeclaringType?.Name}.{property.Name} is marked authored but keeps its value outside a backing field");
        }

        return backing.MetadataToken;
    }

    private static bool Overrides(Type type, string methodName)
    {
        var m = type.GetMethod(methodName, BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
