using System.Text.Json;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>A vector, rotation or colour: a JSON list of a fixed count of finite numbers.</summary>
internal sealed class VectorCodec<T> : FieldCodec
    where T : struct
{
    private readonly int _count;
    private readonly Func<float[], T> _fromParts;
    private readonly Func<T, float[]> _parts;

    public VectorCodec(int count, Func<float[], T> fromParts, Func<T, float[]> parts)
        : base(typeof(T))
    {
        _count = count;
        _fromParts = fromParts;
        _parts = parts;
    }

    public override bool IsShared => true;

    public T ReadVector(JsonElement json, IFieldReadContext context, string field)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != _count)
        {
            throw context.Fail($"'{field}' expects {_count} numbers");
        }

        var parts = new float[_count];
        for (var i = 0; i < _count; i++)
        {
            if (json[i].ValueKind != JsonValueKind.Number || !json[i].TryGetSingle(out parts[i]) || !float.IsFinite(parts[i]))
            {
                throw context.Fail($"'{field}' expects {_count} finite numbers");
            }
        }

        return _fromParts(parts);
    }

    public void WriteVector(Utf8JsonWriter writer, T value)
    {
        writer.WriteStartArray();
        foreach (var part in _parts(value))
        {
            writer.WriteNumberValue(part);
        }

        writer.WriteEndArray();
    }

    protected override object ReadValue(JsonElement json, IFieldReadContext context, string field) => ReadVector(json, context, field);

    protected override void WriteValue(Utf8JsonWriter writer, object value, IFieldWriteContext context, string where) => WriteVector(writer, (T)value);

    protected override bool Matches(object value, object defaultValue) => value.Equals(defaultValue);
}
