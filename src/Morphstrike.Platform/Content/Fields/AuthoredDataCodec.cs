using System.Text.Json;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>
/// A class or struct marked [AuthoredData] (a list entry, a curve key): a JSON object of its fields,
/// each by its own codec. Copies are new instances with their fields copied.
/// </summary>
internal sealed class AuthoredDataCodec : FieldCodec
{
    private FieldSet? _fields;
    private bool? _plain;

    public AuthoredDataCodec(Type type)
        : base(type)
    {
    }

    /// <summary>Worked out on first use, so authored data may hold fields of its own type.</summary>
    private FieldSet Fields => _fields ??= FieldSet.OfData(Type);

    protected override object ReadValue(JsonElement json, IFieldReadContext context, string field)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw context.Fail($"field '{field}' expects an object");
        }

        var data = Activator.CreateInstance(Type)!;
        context.ReadFields(data, Fields, json);
        return data;
    }

    protected override void WriteValue(Utf8JsonWriter writer, object value, IFieldWriteContext context, string where)
    {
        writer.WriteStartObject();
        context.WriteFields(writer, value, Fields);
        writer.WriteEndObject();
    }

    protected override object CopyValue(object value, Func<object?, object?> remap)
    {
        // A struct arrives boxed afresh from its field, so its box can take the copied values.
        var plan = CopyPlan.OfData(Type);
        var copy = Type.IsValueType ? value : plan.Create();
        plan.CopyInto(value, copy, remap);
        return copy;
    }

    /// <summary>Worked out once: a reused copy's lists of these structs ask on every spawn.</summary>
    public override bool IsPlainValue => _plain ??= AllFieldsPlain();

    protected override object CopyValueOver(object value, object? existing, Func<object?, object?> remap)
    {
        if (Type.IsValueType || existing is null || existing.GetType() != value.GetType())
        {
            return CopyValue(value, remap);
        }

        CopyPlan.OfData(Type).CopyOverInto(value, existing, remap);
        return existing;
    }

    protected override bool Matches(object value, object defaultValue) => Type.IsValueType && value.Equals(defaultValue);

    private bool AllFieldsPlain()
    {
        if (!Type.IsValueType)
        {
            return false;
        }

        var fields = Fields.Fields;
        for (var i = 0; i < fields.Count; i++)
        {
            if (!fields[i].Codec.IsShared && !fields[i].Codec.IsPlainValue)
            {
                return false;
            }
        }

        return true;
    }
}
