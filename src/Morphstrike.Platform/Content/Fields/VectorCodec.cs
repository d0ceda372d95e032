/*
 * Converts a small struct of floats to and from a JSON array, leaving the struct's own layout to
 * two delegates: one builds it from a span, the other splits it into an array. Typed and boxed
 * reads both end in ReadVector, and boxed writes end in WriteVector, so the two routes share one
 * format and one set of checks.
 */
using System.Text.Json;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>A vector, rotation or colour: a JSON list of a fixed count of finite numbers.</summary>
internal sealed class VectorCodec<T> : FieldCodec, ITypedFieldCodec<T>
    where T : struct
{
    /// <summary>
    /// Must not exceed 4, the size of the buffer ReadVector fills.
    /// </summary>
    private readonly int _count;
    private readonly FromParts _fromParts;
    private readonly Func<T, float[]> _parts;

    public VectorCodec(int count, FromParts fromParts, Func<T, float[]> parts)
        : base(typeof(T))
    {
        _count = count;
        _fromParts = fromParts;
        _parts = parts;
    }

    /// <summary>The value of its parts, as many as the codec's count.</summary>
    public delegate T FromParts(ReadOnlySpan<float> parts);

    public override bool IsShared => true;

    public T ReadTyped(JsonElement json, IFieldReadContext context, string field) => ReadVector(json, context, field);

    public T ReadVector(JsonElement json, IFieldReadContext context, string field)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != _count)
        {
            throw context.Fail($"'{field}' expects {_count} numbers");
        }

        Span<float> parts = stackalloc float[4];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // TryGetSingle throws on a non-number, so the kind comes first; a number beyond float
            // range, such as 1e39, can parse to infinity, which IsFinite then rejects.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out parts[i]) || !float.IsFinite(parts[i]))
            {
                throw context.Fail($"'{field}' expects {_count} finite numbers");
            }

            i++;
        }

        // Only the filled slots are passed on: with a count of 3, the fourth slot is cut off.
        return _fromParts(parts[.._count]);
    }

    /// <summary>
    /// The writer throws on a NaN or infinite part, so such a value never reaches the JSON.
    /// </summary>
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
