/*
 * Stores an event as a JSON array, leaving the form of each entry to BindingCodec and the copying
 * to the event's own CloneWith.
 */
using System.Text.Json;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>
/// An interface or animation event: the JSON list of its authored bindings. Listeners added by code
/// are neither written nor copied.
/// </summary>
internal sealed class EventCodec : FieldCodec
{
    public EventCodec()
        : base(typeof(SceneEvent))
    {
    }

    protected override object ReadValue(JsonElement json, IFieldReadContext context, string field)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw context.Fail($"'{field}' must be a list");
        }

        var e = new SceneEvent();
        foreach (var b in json.EnumerateArray())
        {
            // ReadBinding also registers each binding with the context, so nothing more is needed
            // here. One bad entry fails the whole event, and an empty array gives an event without
            // bindings.
            e.bindings.Add(BindingCodec.ReadBinding(b, context, field));
        }

        return e;
    }

    protected override void WriteValue(Utf8JsonWriter writer, object value, IFieldWriteContext context, string where)
    {
        writer.WriteStartArray();
        foreach (var b in ((SceneEvent)value).bindings)
        {
            BindingCodec.WriteBinding(writer, b, context, where);
        }

        writer.WriteEndArray();
    }

    protected override object CopyValue(object value, Func<object?, object?> remap) => ((SceneEvent)value).CloneWith(remap);

    /// <summary>
    /// Only the authored bindings count: an event without any is treated as default even if code
    /// has added listeners, and a single binding makes it differ.
    /// </summary>
    protected override bool Matches(object value, object defaultValue) => ((SceneEvent)value).bindings.Count == 0;
}
