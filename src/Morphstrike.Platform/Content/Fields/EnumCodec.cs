using System.Text.Json;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>An enum value, written by its name; names the enum does not define are refused.</summary>
internal sealed class EnumCodec : FieldCodec
{
    public EnumCodec(Type type)
        : base(type)
    {
    }

    public override bool IsShared => true;

    protected override object ReadValue(JsonElement json, IFieldReadContext context, string field)
    {
        var text = json.ValueKind == JsonValueKind.String ? json.GetString() : null;
        return text is not null && Enum.TryParse(Type, text, ignoreCase: false, out var value) && Enum.IsDefined(Type, value!)
            ? value!
            : throw context.Fail($"field '{field}': '{json}' is not a {Type.Name}");
    }

    protected override void WriteValue(Utf8JsonWriter writer, object value, IFieldWriteContext context, string where) =>
        writer.WriteStringValue(value.ToString());

    protected override bool Matches(object value, object defaultValue) => value.Equals(defaultValue);
}
