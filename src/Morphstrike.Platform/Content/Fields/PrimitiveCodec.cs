/*
 * Adapts a pair of read and write delegates to the codec contract, with ReadTyped as the one
 * reading path behind both the boxed and the unboxed entry.
 */
using System.Text.Json;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>Text, truth values and numbers: JSON strings, booleans and numbers. Only these can come from a setting.</summary>
internal sealed class PrimitiveCodec<T> : FieldCodec, ITypedFieldCodec<T>
    where T : notnull
{
    private readonly Func<JsonElement, T> _read;
    private readonly Action<Utf8JsonWriter, T> _write;
    private readonly Func<string, object?> _fromSetting;

    public PrimitiveCodec(Func<JsonElement, T> read, Action<Utf8JsonWriter, T> write, Func<string, object?>? fromSetting = null)
        : base(typeof(T))
    {
        _read = read;
        _write = write;
        // Without a parser, any setting text yields null.
        _fromSetting = fromSetting ?? (_ => null);
    }

    /// <summary>
    /// Lets ResetPlan assign the value directly instead of calling CopyOver.
    /// </summary>
    public override bool IsShared => true;

    public override object? FromSetting(string text) => _fromSetting(text);

    protected override object ReadValue(JsonElement json, IFieldReadContext context, string field) => ReadTyped(json, context, field);

    public T ReadTyped(JsonElement json, IFieldReadContext context, string field)
    {
        // JsonElement getters throw InvalidOperationException for a wrong JSON kind and
        // FormatException for a number that does not fit, such as 3.5 read as an int; other
        // exceptions pass through unchanged.
        try
        {
            return _read(json);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw context.Fail($"field '{field}' expects a {Type.Name}");
        }
    }

    protected override void WriteValue(Utf8JsonWriter writer, object value, IFieldWriteContext context, string where) =>
        _write(writer, (T)value);

    /// <summary>
    /// Both arrive as object, so == would compare references, not values.
    /// </summary>
    protected override bool Matches(object value, object defaultValue) => value.Equals(defaultValue);
}
