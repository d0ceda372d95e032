using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Text;
using System.Text.Json;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>
/// How the reader fills one type's authored fields, worked out once per type from its
/// <see cref="FieldSet"/>: each field gets a small setter emitted for its exact member and value type,
/// and numbers, truth values, text, vectors, colours and enums are read by their codecs as typed
/// values, so filling a field costs neither reflection nor a box. Other kinds (references, lists,
/// events, authored data) are read by their codec as before and handed to the same typed setter.
/// Fields of a struct (boxed authored data) are set through reflection, which a box needs anyway.
/// </summary>
internal sealed class ReadPlan
{
    private static readonly ConcurrentDictionary<FieldSet, ReadPlan> Plans = new(ReferenceEqualityComparer.Instance);

    private readonly FieldReader[] _readers;

    private ReadPlan(Type type, FieldSet fields) => _readers = fields.Fields.Select(f => FieldReader.For(type, f)).ToArray();

    /// <summary>The plan of <paramref name="type"/>, whose authored fields are <paramref name="fields"/>.</summary>
    public static ReadPlan For(Type type, FieldSet fields) => Plans.GetOrAdd(fields, static (f, t) => new ReadPlan(t, f), type);

    /// <summary>
    /// The reader of the field named by <paramref name="property"/>, or null when the type has none.
    /// Documents list fields in the order of the type's fields, so the search starts after
    /// <paramref name="hint"/>, the index of the field found last, and usually ends at once.
    /// </summary>
    public FieldReader? Find(JsonProperty property, ref int hint)
    {
        var count = _readers.Length;
        for (var step = 1; step <= count; step++)
        {
            var i = (hint + step) % count;
            if (property.NameEquals(_readers[i].Utf8Name))
            {
                hint = i;
                return _readers[i];
            }
        }

        return null;
    }
}

/// <summary>Reads one field's value from JSON and stores it in its owner.</summary>
internal abstract class FieldReader
{
    protected FieldReader(SceneField field)
    {
        Field = field;
        Utf8Name = Encoding.UTF8.GetBytes(field.Name);
    }

    public SceneField Field { get; }

    public byte[] Utf8Name { get; }

    public abstract void Read(object target, JsonElement json, IFieldReadContext context);

    public static FieldReader For(Type owner, SceneField field)
    {
        if (owner.IsValueType || (field.Field is null && field.Property!.GetSetMethod(nonPublic: true) is null))
        {
            return new ReflectionFieldReader(field);
        }

        if (field.Codec is EnumCodec enumCodec && Enum.GetUnderlyingType(field.ValueType) == typeof(int))
        {
            return new EnumFieldReader(field, enumCodec, (Action<object, int>)EmitSetter(owner, field, typeof(int)));
        }

        var reader = typeof(TypedFieldReader<>).MakeGenericType(field.ValueType);
        return (FieldReader)Activator.CreateInstance(reader, field, EmitSetter(owner, field, field.ValueType))!;
    }

    /// <summary>
    /// An <c>Action&lt;object, T&gt;</c> that stores its value in the member of an owner of type
    /// <paramref name="owner"/>. An enum field takes its underlying int, which is the same value to the runtime.
    /// </summary>
    private static Delegate EmitSetter(Type owner, SceneField field, Type valueType)
    {
        var method = new DynamicMethod($"set_{owner.Name}_{field.Name}", null, new[] { typeof(object), valueType }, typeof(FieldReader).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        if (field.Field is { } f)
        {
            il.Emit(OpCodes.Stfld, f);
        }
        else
        {
            var setter = field.Property!.GetSetMethod(nonPublic: true)!;
            il.Emit(setter.IsVirtual ? OpCodes.Callvirt : OpCodes.Call, setter);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate(typeof(Action<,>).MakeGenericType(typeof(object), valueType));
    }
}

/// <summary>A field of any kind on a class, stored through its typed setter.</summary>
internal sealed class TypedFieldReader<T> : FieldReader
{
    private readonly Action<object, T> _set;
    private readonly ITypedFieldCodec<T>? _typed;

    public TypedFieldReader(SceneField field, Action<object, T> set)
        : base(field)
    {
        _set = set;
        _typed = field.Codec as ITypedFieldCodec<T>;
    }

    public override void Read(object target, JsonElement json, IFieldReadContext context)
    {
        // JSON null goes through the codec, which reads it as null or refuses it for a value type.
        var value = _typed is not null && json.ValueKind != JsonValueKind.Null
            ? _typed.ReadTyped(json, context, Field.Name)
            : (T)Field.Codec.Read(json, context, Field.Name)!;
        _set(target, value);
    }
}

/// <summary>An int-backed enum field on a class: its name looked up once per enum type, stored as its number.</summary>
internal sealed class EnumFieldReader : FieldReader
{
    private readonly EnumCodec _codec;
    private readonly Action<object, int> _set;

    public EnumFieldReader(SceneField field, EnumCodec codec, Action<object, int> set)
        : base(field)
    {
        _codec = codec;
        _set = set;
    }

    public override void Read(object target, JsonElement json, IFieldReadContext context) =>
        _set(target, json.ValueKind == JsonValueKind.Null ? (int)Field.Codec.Read(json, context, Field.Name)! : _codec.ReadNumber(json, context, Field.Name));
}

/// <summary>The plain way: the codec's boxed value stored through reflection. For fields of structs.</summary>
internal sealed class ReflectionFieldReader : FieldReader
{
    public ReflectionFieldReader(SceneField field)
        : base(field)
    {
    }

    public override void Read(object target, JsonElement json, IFieldReadContext context) =>
        Field.Set(target, Field.Codec.Read(json, context, Field.Name));
}

/// <summary>A codec that reads its values without boxing them.</summary>
internal interface ITypedFieldCodec<T>
{
    /// <summary>Reads a value that is not JSON null, with the same checks and errors as <see cref="FieldCodec.Read"/>.</summary>
    T ReadTyped(JsonElement json, IFieldReadContext context, string field);
}
