using System.Text.Json;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>
/// A reference to an asset by its key: <c>{"asset": "kind/name"}</c>. Copies share the asset. The
/// asset must be of the field's type.
/// </summary>
internal sealed class AssetReferenceCodec : FieldCodec
{
    public AssetReferenceCodec(Type type)
        : base(type)
    {
    }

    public override bool IsShared => true;

    protected override object ReadValue(JsonElement json, IFieldReadContext context, string field)
    {
        var key = json.ValueKind == JsonValueKind.Object && json.TryGetProperty("asset", out var k) && k.ValueKind == JsonValueKind.String
            ? k.GetString()!
            : throw context.Fail($"field '{field}' expects an asset reference");
        var asset = context.TryGetAsset(key, out var a) ? a : throw context.Fail($"field '{field}' refers to the missing asset '{key}'");
        return Type.IsInstanceOfType(asset) ? asset : throw context.Fail($"field '{field}' expects a {Type.Name}, '{key}' is a {asset.Kind}");
    }

    protected override void WriteValue(Utf8JsonWriter writer, object value, IFieldWriteContext context, string where)
    {
        writer.WriteStartObject();
        writer.WriteString("asset", context.KeyOf((Asset)value));
        writer.WriteEndObject();
    }
}
