using System.Text.Json;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>
/// One kind of field value that scene data can hold, with everything scene data does to it in one
/// place: how it is read from a scene document, how it is written, how an instantiated copy gets it
/// (references into the copied objects remapped), and when it equals a new component's value, so the
/// writer can leave it out. The reader, the writer and the cloner pick the codec by the field's type.
/// </summary>
internal abstract class FieldCodec
{
    protected FieldCodec(Type type) => Type = type;

    /// <summary>The field type this codec reads and writes.</summary>
    public Type Type { get; }

    /// <summary>
    /// Values of this kind are shared by an object and its copies (plain values, assets): copying
    /// one is a plain assignment.
    /// </summary>
    public virtual bool IsShared => false;

    /// <summary>Reads a value; JSON null reads as null for reference types and is refused for value types.</summary>
    public object? Read(JsonElement json, IFieldReadContext context, string field)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return Type.IsValueType ? throw context.Fail($"field '{field}' cannot be empty") : null;
        }

        return ReadValue(json, context, field);
    }

    /// <summary>Writes a value; null is written as JSON null.</summary>
    public void Write(Utf8JsonWriter writer, object? value, IFieldWriteContext context, string where)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }

        WriteValue(writer, value, context, where);
    }

    /// <summary>The value an instantiated copy gets: references are mapped through <paramref name="remap"/>.</summary>
    public object? Copy(object? value, Func<object?, object?> remap) =>
        value is null || IsShared ? value : CopyValue(value, remap);

    /// <summary>
    /// A value of this kind that is copied by plain assignment although it is not shared: a struct
    /// whose fields are all of such kinds. Copying it through <see cref="Copy"/> would box it.
    /// </summary>
    public virtual bool IsPlainValue => false;

    /// <summary>
    /// Like <see cref="Copy"/>, but may write the copy into <paramref name="existing"/>, the value a
    /// reused object already holds, when that gives exactly what a fresh copy would be.
    /// </summary>
    public object? CopyOver(object? value, object? existing, Func<object?, object?> remap) =>
        value is null || IsShared ? value : CopyValueOver(value, existing, remap);

    protected virtual object CopyValueOver(object value, object? existing, Func<object?, object?> remap) => CopyValue(value, remap);

    /// <summary>Whether <paramref name="value"/> is the same as a new component's <paramref name="defaultValue"/>.</summary>
    public bool SameAsDefault(object? value, object? defaultValue)
    {
        if (value is null || defaultValue is null)
        {
            return value is null && defaultValue is null;
        }

        return Matches(value, defaultValue);
    }

    /// <summary>The value of a setting's text for a field of this kind, or null when the text does not fit.</summary>
    public virtual object? FromSetting(string text) => null;

    protected abstract object ReadValue(JsonElement json, IFieldReadContext context, string field);

    protected abstract void WriteValue(Utf8JsonWriter writer, object value, IFieldWriteContext context, string where);

    protected virtual object CopyValue(object value, Func<object?, object?> remap) => value;

    /// <summary>Non-null values: references and containers with content are never the default.</summary>
    protected virtual bool Matches(object value, object defaultValue) => false;
}
