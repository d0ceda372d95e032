/*
 * Saves a component reference as its owner's id plus its position in the owner's component list,
 * and resolves that pair again on reading. The position is only meaningful while the list has the
 * same order at reading as at writing, so the owner's components must already be in place when a
 * reference is read.
 */
using System.Text.Json;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>
/// A reference to a component of an object of the scene: <c>{"component": [object id, index]}</c>,
/// the index counting the object's components. The component must be of the field's type.
/// </summary>
internal sealed class ComponentReferenceCodec : FieldCodec
{
    public ComponentReferenceCodec(Type type)
        : base(type)
    {
    }

    protected override object ReadValue(JsonElement json, IFieldReadContext context, string field)
    {
        // The kind checks come first because TryGetInt32 throws on a JSON value that is not a
        // number; for a fraction such as 1.5 or an overflow it returns false, which ends in the
        // same failure.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("component", out var pair) || pair.ValueKind != JsonValueKind.Array ||
            pair.GetArrayLength() != 2 || pair[0].ValueKind != JsonValueKind.Number || !pair[0].TryGetInt32(out var id) ||
            pair[1].ValueKind != JsonValueKind.Number || !pair[1].TryGetInt32(out var index))
        {
            throw context.Fail($"field '{field}' expects a component reference");
        }

        var owner = context.ObjectById(id);
        if (index < 0 || index >= owner.Components.Count)
        {
            throw context.Fail($"field '{field}' refers to component {index} of '{owner.Name}', which has {owner.Components.Count}");
        }

        // With [7, 2] this is the third component of object 7. The type check catches a position
        // that now holds another kind of component.
        var c = owner.Components[index];
        return Type.IsInstanceOfType(c) ? c : throw context.Fail($"field '{field}' expects a {Type.Name} but '{owner.Name}' has a {c.GetType().Name} there");
    }

    protected override void WriteValue(Utf8JsonWriter writer, object value, IFieldWriteContext context, string where)
    {
        var c = (Component)value;
        writer.WriteStartObject();
        writer.WriteStartArray("component");
        writer.WriteNumberValue(context.IdOf(c.SceneObject));
        writer.WriteNumberValue(IndexOf(c));
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>
    /// IsShared stays false for this codec, so copying comes through here and remap decides which
    /// component the copy refers to.
    /// </summary>
    protected override object CopyValue(object value, Func<object?, object?> remap) => remap(value)!;

    private static int IndexOf(Component c)
    {
        var list = c.SceneObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            // Compared by identity, so two components of the same type on one object keep distinct
            // positions.
            if (ReferenceEquals(list[i], c))
            {
                return i;
            }
        }

        return -1;
    }
}
