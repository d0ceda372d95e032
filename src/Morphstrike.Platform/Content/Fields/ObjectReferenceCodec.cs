using System.Text.Json;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>
/// A reference to an object of the scene or its templates, or to its transform:
/// <c>{"object": id}</c> or <c>{"transform": id}</c>. Copies point at the copied object when it was copied too.
/// </summary>
internal sealed class ObjectReferenceCodec : FieldCodec
{
    private readonly string _key;

    public ObjectReferenceCodec(Type type)
        : base(type) => _key = type == typeof(Transform) ? "transform" : "object";

    /// <summary>The object id of <c>{"key": id}</c>.</summary>
    public static int ReadId(JsonElement json, string key, IFieldReadContext context, string field) =>
        json.ValueKind == JsonValueKind.Object && json.TryGetProperty(key, out var id) && id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out var value)
            ? value
            : throw context.Fail($"field '{field}' expects {{\"{key}\": id}}");

    protected override object ReadValue(JsonElement json, IFieldReadContext context, string field)
    {
        var obj = context.ObjectById(ReadId(json, _key, context, field));
        return Type == typeof(Transform) ? obj.Transform : obj;
    }

    protected override void WriteValue(Utf8JsonWriter writer, object value, IFieldWriteContext context, string where)
    {
        writer.WriteStartObject();
        writer.WriteNumber(_key, context.IdOf(ObjectOf(value)));
        writer.WriteEndObject();
    }

    protected override object CopyValue(object value, Func<object?, object?> remap) =>
        value is Transform t ? ((SceneObject)remap(t.SceneObject)!).Transform : remap(value)!;

    private static SceneObject ObjectOf(object value) => value is Transform t ? t.SceneObject : (SceneObject)value;
}
