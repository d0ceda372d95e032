using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Text;
using System.Text.Json;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>
/// How the reader fills one type's authored fields, one <see cref="FieldReader"/> per field of its
/// <see cref="FieldSet"/>. A field that documents set often gets a small setter emitted for its exact
/// member and value type, and numbers, truth values, text, vectors, colours and enums are then read by
/// their codecs as typed values, so filling it costs neither reflection nor a box. Other kinds
/// (references, lists, events, authored data) are read by their codec as before and handed to the
/// same typed setter. A struct (authored data such as a curve key) arrives boxed, and its setters
/// write into the box. Until a field has been read <see cref="DefaultCompileAfter"/> times it is set
/// the plain way, so a start pays for emitting code only where the code will be used.
/// </summary>
internal sealed class ReadPlan
{
    /// <summary>Reads of a field set the plain way before its setter is emitted.</summary>
    public const int DefaultCompileAfter = 24;

    private static readonly ConcurrentDictionary<FieldSet, ReadPlan> Plans = new(ReferenceEqualityComparer.Instance);

    private readonly FieldReader[] _readers;

    private ReadPlan(Type type, FieldSet fields) => _readers = fields.Fields.Select(f => new FieldReader(type, f)).ToArray();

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

/// <summary>
/// Reads one field's value from JSON and stores it in its owner: the plain way at first, through its
/// compiled reader once it has been used often enough. Plans are shared by the readers on every
/// thread; the use count is only a hint, and two threads that both compile a field get equal readers.
/// </summary>
internal sealed class FieldReader
{
    private readonly Type _owner;
    private int _uses;
    private CompiledField? _compiled;

    public FieldReader(Type owner, SceneField field)
    {
        _owner = owner;
        Field = field;
        Utf8Name = Encoding.UTF8.GetBytes(field.Name);
    }

    public SceneField Field { get; }

    public byte[] Utf8Name { get; }

    /// <param name="compileAfter">Reads of this field (by any reader) that set it the plain way before it is compiled.</param>
    public void Read(object target, JsonElement json, IFieldReadContext context, int compileAfter)
    {
        var compiled = Volatile.Read(ref _compiled);
        if (compiled is null)
        {
            if (_uses < compileAfter)
            {
                _uses++;
                Field.Set(target, Field.Codec.Read(json, context, Field.Name));
                return;
            }

            compiled = CompiledField.For(_owner, Field);
            Volatile.Write(ref _compiled, compiled);
        }

        compiled.Read(target, json, context);
    }
}

/// <summary>A field's value read from JSON and stored in its owner by code made for that field.</summary>
internal abstract class CompiledField
{
    protected CompiledField(SceneField field) => Field = field;

    public SceneField Field { get; }

    public abstract void Read(object target, JsonElement json, IFieldReadContext context);

    public static CompiledField For(Type owner, SceneField field)
    {
        if (field.Field is null && field.Property!.GetSetMethod(nonPublic: true) is null)
        {
            return new ReflectionFieldReader(field);
        }

        if (field.Codec is EnumCodec enumCodec && Enum.GetUnderlyingType(field.ValueType) == typeof(int))
        {
            return new EnumFieldReader(field, enumCodec, (Action<object, int>)EmitSetter(owner, field, typeof(int)));
        }

        var reader = typeof(TypedFieldReader<>).MakeGenericType(field.ValueType);
        return (CompiledField)Activator.CreateInstance(reader, field, EmitSetter(owner, field, field.ValueType))!;
    }

    /// <summary>
    /// An <c>Action&lt;object, T&gt;</c> that stores its value in the member of an owner of type
    /// <paramref name="owner"/> (for a struct, the boxed one: the value is written into the box). An
    /// enum field takes its underlying int, which is the same value to the runtime.
    /// </summary>
    private static Delegate EmitSetter(Type owner, SceneField field, Type valueType)
    {
        var method = new DynamicMethod($"set_{owner.Name}_{field.Name}", null, new[] { typeof(object), valueType }, typeof(CompiledField).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        if (field.Field is { } f)
        {
            il.Emit(OpCodes.Stfld, f);
        }
        else
        {
            var setter = field.Property!.GetSetMethod(nonPublic: true)!;
            il.Emit(setter.IsVirtual && !owner.IsValueType ? OpCodes.Callvirt : OpCodes.Call, setter);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate(typeof(Action<,>).MakeGenericType(typeof(object), valueType));
    }
}

/// <summary>A field of any kind on a class, stored through its typed setter.</summary>
internal sealed class TypedFieldReader<T> : CompiledField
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
internal sealed class EnumFieldReader : CompiledField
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

/// <summary>The plain way: the codec's boxed value stored through reflection, for a property without a setter to call.</summary>
internal sealed class ReflectionFieldReader : CompiledField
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
