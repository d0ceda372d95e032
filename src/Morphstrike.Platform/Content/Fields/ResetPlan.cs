using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>
/// Gives a component that is being reused for a new copy of a template the state a fresh copy would
/// have: authored fields from the template (through the same codecs as <see cref="CopyPlan"/>, writing
/// into the lists and arrays already there where that is exact), and every other field of the type's
/// own classes as its constructor leaves it, read from a pristine instance made once per type.
/// A field whose constructor value cannot be restored without allocating or without guessing (an
/// object of unknown kind, a delegate bound to the instance, a collection the field may have been
/// pointed elsewhere) makes the type unfit for reuse: <see cref="Refusal"/> names it, and copies of
/// templates holding such a component are always made afresh. Fields marked
/// <see cref="KeptOnReuseAttribute"/> are left as they are; authored properties are set through their setters.
/// </summary>
internal sealed class ResetPlan
{
    // Lazily made, so a thread that asks for a plan a worker is making waits for it rather than making another.
    private static readonly ConcurrentDictionary<Type, Lazy<ResetPlan>> Plans = new();
    private static readonly MethodInfo CodecCopyOver = typeof(FieldCodec).GetMethod(nameof(FieldCodec.CopyOver))!;
    private static readonly MethodInfo ArrayCopy = typeof(Array).GetMethod(nameof(Array.Copy), new[] { typeof(Array), typeof(Array), typeof(int) })!;
    private static readonly MethodInfo ArrayClear = typeof(Array).GetMethod(nameof(Array.Clear), new[] { typeof(Array) })!;

    private readonly Action<object, object, Func<object?, object?>>? _reset;

    // Held so that the constants the compiled reset reads stay what the constructor made.
    private readonly object? _pristine;

    private ResetPlan(Type type)
    {
        try
        {
            _pristine = CopyPlan.OfComponent(type).Create();
            _reset = Compile(type, _pristine, out var refusal);
            Refusal = refusal;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Refusal = $"its constructor or fields could not be examined: {e.Message}";
        }

        if (Refusal is not null)
        {
            _reset = null;
        }
    }

    /// <summary>Why copies holding this type are never reused, or null when they are.</summary>
    public string? Refusal { get; }

    public bool CanReset => _reset is not null;

    public static ResetPlan Of(Type type) => Plans.GetOrAdd(type, Pending).Value;

    /// <summary>Whether the type's plan has been made (it is made once per process, on first use).</summary>
    public static bool IsBuilt(Type type) => Plans.TryGetValue(type, out var plan) && plan.IsValueCreated;

    /// <summary>
    /// The type's plan to be made, when nobody has asked for it yet: the caller makes it (on a worker)
    /// by reading its value; anyone asking for it meanwhile waits for that or makes it first.
    /// </summary>
    public static Lazy<ResetPlan>? Claim(Type type)
    {
        if (Plans.ContainsKey(type))
        {
            return null;
        }

        var mine = Pending(type);
        return ReferenceEquals(Plans.GetOrAdd(type, mine), mine) ? mine : null;
    }

    private static Lazy<ResetPlan> Pending(Type type) => new(() => new ResetPlan(type), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Gives <paramref name="target"/> the field values of a fresh copy of <paramref name="template"/>.</summary>
    public void Reset(object template, object target, Func<object?, object?> remap) => _reset!(template, target, remap);

    private static Action<object, object, Func<object?, object?>>? Compile(Type type, object pristine, out string? refusal)
    {
        refusal = null;
        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        var remap = Expression.Parameter(typeof(Func<object?, object?>), "remap");
        var s = Expression.Variable(type, "s");
        var t = Expression.Variable(type, "t");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(source, type)),
            Expression.Assign(t, Expression.Convert(target, type)),
        };
        // By handle: a field inherited from a base class is reflected as another FieldInfo from each class.
        // An authored property is set where its backing field is met, through its setter, so the
        // component sees the reset like any other write and the storage is never written behind its back.
        var authored = new Dictionary<RuntimeFieldHandle, SceneField>();
        foreach (var f in FieldSet.OfComponent(type).Fields)
        {
            var storage = f.Field ?? f.Storage;
            if (storage is null)
            {
                refusal = $"{type.Name}.{f.Name}: an authored property without a backing field";
                return null;
            }

            authored[storage.FieldHandle] = f;
        }

        var kept = Expression.Constant(pristine, type);
        for (var level = type; level is not null && level != typeof(Component); level = level.BaseType)
        {
            foreach (var f in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<KeptOnReuseAttribute>() is not null)
                {
                    continue;
                }

                var step = authored.TryGetValue(f.FieldHandle, out var sceneField)
                    ? Authored(s, t, sceneField, remap)
                    : Unauthored(t, kept, f, f.GetValue(pristine), out refusal);
                if (refusal is not null)
                {
                    refusal = $"{level.Name}.{f.Name}: {refusal}";
                    return null;
                }

                if (step is not null)
                {
                    body.Add(step);
                }
            }
        }

        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object, Func<object?, object?>>>(
            Expression.Block(new[] { s, t }, body), source, target, remap).Compile();
    }

    private static Expression Authored(ParameterExpression s, ParameterExpression t, SceneField f, ParameterExpression remap)
    {
        var from = f.Access(s);
        var to = f.Access(t);
        if (f.Codec.IsShared || f.Codec.IsPlainValue)
        {
            return Expression.Assign(to, from);
        }

        var over = Expression.Call(Expression.Constant(f.Codec), CodecCopyOver,
            Expression.Convert(from, typeof(object)), Expression.Convert(to, typeof(object)), remap);
        return Expression.Assign(to, Expression.Convert(over, f.ValueType));
    }

    /// <summary>The step that puts a field the scene does not author back to its constructor value, or null when none is needed.</summary>
    private static Expression? Unauthored(ParameterExpression t, Expression pristine, FieldInfo f, object? made, out string? refusal)
    {
        refusal = null;
        var to = Expression.Field(t, f);
        var type = f.FieldType;
        if (type.IsValueType)
        {
            if (f.IsInitOnly)
            {
                // Never changes after the constructor.
                return null;
            }

            if (!NeedsCare(type) || IsDefault(made, type))
            {
                return Expression.Assign(to, Expression.Field(pristine, f));
            }

            refusal = $"a {type.Name} that holds references";
            return null;
        }

        if (made is null)
        {
            return f.IsInitOnly ? null : Expression.Assign(to, Expression.Constant(null, type));
        }

        if (made is string || made is Type || (made is Array { Length: 0 }))
        {
            return f.IsInitOnly ? null : Expression.Assign(to, Expression.Field(pristine, f));
        }

        if (made is Delegate d)
        {
            foreach (var part in d.GetInvocationList())
            {
                if (part.Target is not null && !f.IsInitOnly)
                {
                    refusal = "a delegate made by the constructor";
                    return null;
                }
            }

            return f.IsInitOnly ? null : Expression.Assign(to, Expression.Field(pristine, f));
        }

        if (!f.IsInitOnly)
        {
            // The field may have been pointed at another object since; only a read-only one is surely its own.
            refusal = $"a {made.GetType().Name} made by the constructor in a writable field";
            return null;
        }

        if (made is Array array)
        {
            var element = array.GetType().GetElementType()!;
            if (!NeedsCare(element))
            {
                return Expression.Call(ArrayCopy, Expression.Field(pristine, f), to, Expression.Constant(array.Length));
            }

            foreach (var item in array)
            {
                if (item is not null && !IsDefault(item, element))
                {
                    refusal = "an array of references filled by the constructor";
                    return null;
                }
            }

            return Expression.Call(ArrayClear, to);
        }

        if (IsClearableCollection(made) && IsEmpty(made))
        {
            return Expression.Call(to, made.GetType().GetMethod("Clear", Type.EmptyTypes)!);
        }

        refusal = $"a {made.GetType().Name} made by the constructor";
        return null;
    }

    private static bool NeedsCare(Type type) => IsReferenceOrContainsReferences(type);

    private static bool IsReferenceOrContainsReferences(Type type) =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(type).Invoke(null, null)!;

    private static bool IsDefault(object? value, Type type) => value is null || value.Equals(Activator.CreateInstance(type));

    private static bool IsClearableCollection(object value)
    {
        var type = value.GetType();
        if (value is System.Text.StringBuilder)
        {
            return true;
        }

        if (!type.IsGenericType)
        {
            return false;
        }

        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(List<>) || definition == typeof(HashSet<>) || definition == typeof(Dictionary<,>)
            || definition == typeof(Queue<>) || definition == typeof(Stack<>) || definition == typeof(SortedSet<>);
    }

    private static bool IsEmpty(object value) => value switch
    {
        System.Text.StringBuilder sb => sb.Length == 0,
        ICollection c => c.Count == 0,
        IEnumerable e => !e.GetEnumerator().MoveNext(),
        _ => false,
    };
}
