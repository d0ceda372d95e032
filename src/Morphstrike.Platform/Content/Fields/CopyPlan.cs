using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>
/// The copy of one type's authored fields, compiled once per type from its <see cref="FieldSet"/>:
/// a field whose kind is shared (<see cref="FieldCodec.IsShared"/>) is a plain typed assignment, any
/// other goes through its codec's <see cref="FieldCodec.Copy"/> with the remap. Copying an object then
/// costs no reflection and boxes nothing but the values the codecs themselves copy; the same plan
/// makes the new instance.
/// </summary>
internal sealed class CopyPlan
{
    private static readonly ConcurrentDictionary<Type, CopyPlan> ComponentPlans = new();
    private static readonly ConcurrentDictionary<Type, CopyPlan> DataPlans = new();
    private static readonly MethodInfo CodecCopy = typeof(FieldCodec).GetMethod(nameof(FieldCodec.Copy))!;

    private static readonly MethodInfo CodecCopyOver = typeof(FieldCodec).GetMethod(nameof(FieldCodec.CopyOver))!;

    private readonly Action<object, object, Func<object?, object?>> _copy;
    private readonly Type _type;
    private readonly FieldSet _fields;
    private Action<object, object, Func<object?, object?>>? _copyOver;
    private readonly Func<object> _create;

    private CopyPlan(Type type, FieldSet fields)
    {
        _type = type;
        _fields = fields;
        _copy = Compile(type, fields, over: false);
        _create = type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is not { } ctor
            ? () => Activator.CreateInstance(type)!
            : Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    }

    public static CopyPlan OfComponent(Type type) =>
        ComponentPlans.GetOrAdd(type, static t => new CopyPlan(t, FieldSet.OfComponent(t)));

    /// <summary>Whether the copy plan of a component type is compiled already.</summary>
    public static bool IsCompiled(Type componentType) => ComponentPlans.ContainsKey(componentType);

    public static CopyPlan OfData(Type type) =>
        DataPlans.GetOrAdd(type, static t => new CopyPlan(t, FieldSet.OfData(t)));

    /// <summary>A new instance, as its public parameterless constructor makes it.</summary>
    public object Create() => _create();

    /// <summary>Gives <paramref name="target"/> copies of the field values of <paramref name="source"/>.</summary>
    public void CopyInto(object source, object target, Func<object?, object?> remap) => _copy(source, target, remap);

    /// <summary>
    /// Like <see cref="CopyInto"/>, for a target that a reused object already holds: lists and nested
    /// data it has are written over where that gives the same values, rather than made anew.
    /// </summary>
    public void CopyOverInto(object source, object target, Func<object?, object?> remap) =>
        (_copyOver ??= Compile(_type, _fields, over: true))(source, target, remap);

    private static Action<object, object, Func<object?, object?>> Compile(Type type, FieldSet fields, bool over)
    {
        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        var remap = Expression.Parameter(typeof(Func<object?, object?>), "remap");
        if (type.IsValueType)
        {
            // A boxed struct is copied field by field through reflection; authored data is made of classes.
            return (s, t, r) =>
            {
                foreach (var f in fields.Fields)
                {
                    f.Set(t, f.Codec.Copy(f.Get(s), r));
                }
            };
        }

        var typedSource = Expression.Variable(type, "s");
        var typedTarget = Expression.Variable(type, "t");
        var body = new List<Expression>
        {
            Expression.Assign(typedSource, Expression.Convert(source, type)),
            Expression.Assign(typedTarget, Expression.Convert(target, type)),
        };
        foreach (var f in fields.Fields)
        {
            var from = f.Access(typedSource);
            var to = f.Access(typedTarget);
            Expression value = f.Codec.IsShared || (over && f.Codec.IsPlainValue)
                ? from
                : over
                    ? Expression.Convert(Expression.Call(Expression.Constant(f.Codec), CodecCopyOver, Expression.Convert(from, typeof(object)), Expression.Convert(to, typeof(object)), remap), f.ValueType)
                    : Expression.Convert(Expression.Call(Expression.Constant(f.Codec), CodecCopy, Expression.Convert(from, typeof(object)), remap), f.ValueType);
            body.Add(Expression.Assign(to, value));
        }

        return Expression.Lambda<Action<object, object, Func<object?, object?>>>(
            Expression.Block(new[] { typedSource, typedTarget }, body), source, target, remap).Compile();
    }
}
