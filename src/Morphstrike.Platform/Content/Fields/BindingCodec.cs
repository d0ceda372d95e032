/*
 * Turns one event binding into a JSON object and back. The two static methods do the work:
 * EventCodec calls them for each entry of its list, and the overrides route a field that holds a
 * single binding through the same code. Nested values go through the codecs that FieldCodecs
 * picks, so references follow the same rules here as in ordinary fields.
 */
using System.Text.Json;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>
/// One authored call: <c>{"target": component, "operation": name, "argument": kind, "text"/"number"/"object": value}</c>,
/// the argument and its value only when there is one. Copies target the copied component.
/// </summary>
internal sealed class BindingCodec : FieldCodec
{
    public BindingCodec()
        : base(typeof(Binding))
    {
    }

    /// <summary>
    /// Called directly, this bypasses the null handling of Read, so a JSON null entry in an event's
    /// list fails the object check instead of becoming a null binding.
    /// </summary>
    public static Binding ReadBinding(JsonElement json, IFieldReadContext context, string field)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw context.Fail($"field '{field}' expects bindings");
        }

        // Absent properties take defaults: {"operation": "Play"} gives a null target, argument
        // None, empty text and number 0. A property that is present must fit, so a null number is
        // refused because float is a value type.
        var b = new Binding
        {
            target = json.TryGetProperty("target", out var target) ? (Component?)FieldCodecs.For(typeof(Component)).Read(target, context, field) : null,
            operation = Text(json, "operation", context),
            argument = json.TryGetProperty("argument", out var arg) ? (BindingArgument)FieldCodecs.For(typeof(BindingArgument)).Read(arg, context, field)! : BindingArgument.None,
            text = Text(json, "text", context),
            number = json.TryGetProperty("number", out var n) ? (float)FieldCodecs.For(typeof(float)).Read(n, context, "number")! : 0f,
            obj = json.TryGetProperty("object", out var o) ? (SceneObject?)FieldCodecs.For(typeof(SceneObject)).Read(o, context, field) : null,
        };
        // Registered once all its members are set, whichever way the binding was reached.
        context.AddBinding(b);
        return b;
    }

    public static void WriteBinding(Utf8JsonWriter writer, Binding b, IFieldWriteContext context, string where)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("target");
        FieldCodecs.For(typeof(Component)).Write(writer, b.target, context, where);
        writer.WriteString("operation", b.operation);
        if (b.argument != BindingArgument.None)
        {
            writer.WriteString("argument", b.argument.ToString());
        }

        // Only the value that the argument kind selects is written; with Number, a leftover text
        // or object is dropped and reads back as its default.
        switch (b.argument)
        {
            case BindingArgument.Text:
                writer.WriteString("text", b.text);
                break;
            case BindingArgument.Number:
                writer.WriteNumber("number", b.number);
                break;
            case BindingArgument.Object:
                writer.WritePropertyName("object");
                FieldCodecs.For(typeof(SceneObject)).Write(writer, b.obj, context, where);
                break;
        }

        writer.WriteEndObject();
    }

    protected override object ReadValue(JsonElement json, IFieldReadContext context, string field) => ReadBinding(json, context, field);

    protected override void WriteValue(Utf8JsonWriter writer, object value, IFieldWriteContext context, string where) =>
        WriteBinding(writer, (Binding)value, context, where);

    protected override object CopyValue(object value, Func<object?, object?> remap) => ((Binding)value).CloneWith(remap);

    /// <summary>
    /// A missing property reads as empty text, but a present one must be a JSON string, so null or
    /// a number fails.
    /// </summary>
    private static string Text(JsonElement json, string name, IFieldReadContext context) =>
        !json.TryGetProperty(name, out var v) ? "" : v.ValueKind == JsonValueKind.String ? v.GetString()! : throw context.Fail($"'{name}' must be text");
}
