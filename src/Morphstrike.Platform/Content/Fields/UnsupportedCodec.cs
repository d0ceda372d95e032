using System.Text.Json;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>
/// A field type scene data cannot hold. Reading or writing a value of it fails; a value left null (or
/// at a new component's value) is simply not written, and copies share what code put there.
/// </summary>
internal sealed class UnsupportedCodec : FieldCodec
{
    public UnsupportedCodec(Type type)
        : base(type)
    {
    }

    public override bool IsShared => true;

    protected override object ReadValue(JsonElement json, IFieldReadContext context, string field) =>
        throw context.Fail($"field '{field}' has the type {Type.Name}, which scene data cannot hold");

    protected override void WriteValue(Utf8JsonWriter writer, object value, IFieldWriteContext context, string where) =>
        throw context.Fail($"{where} holds a {value.GetType().Name}, which scene data cannot store");

    protected override bool Matches(object value, object defaultValue) =>
        (value.GetType().IsValueType || value is string) && value.Equals(defaultValue);
}
