using System.Collections;
using System.Text.Json;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>An array or a <see cref="List{T}"/> of any value kind: a JSON list, each item by its own codec.</summary>
internal sealed class ListCodec : FieldCodec
{
    private readonly Type _elementType;

    // Worked out once: a reused copy's lists ask on every spawn, and the runtime answers what a
    // generic type is made from out of a cache it holds only weakly, made again after a full collection.
    private readonly bool _isGenericList;
    private FieldCodec? _element;
    private Action<object, object>? _refill;
    private Func<int, IList>? _newList;

    public ListCodec(Type type, Type elementType)
        : base(type)
    {
        _elementType = elementType;
        _isGenericList = !type.IsArray && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
    }

    /// <summary>Looked up on first use, so authored data may hold lists of its own type.</summary>
    private FieldCodec Element => _element ??= FieldCodecs.For(_elementType);

    protected override object ReadValue(JsonElement json, IFieldReadContext context, string field)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw context.Fail($"'{field}' must be a list");
        }

        var list = NewList(json.GetArrayLength());
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            Put(list, i++, Element.Read(item, context, field));
        }

        return list;
    }

    protected override void WriteValue(Utf8JsonWriter writer, object value, IFieldWriteContext context, string where)
    {
        writer.WriteStartArray();
        foreach (var item in (IList)value)
        {
            Element.Write(writer, item, context, where);
        }

        writer.WriteEndArray();
    }

    protected override object CopyValue(object value, Func<object?, object?> remap)
    {
        var source = (IList)value;
        var copy = NewList(source.Count);
        for (var i = 0; i < source.Count; i++)
        {
            Put(copy, i, Element.Copy(source[i], remap));
        }

        return copy;
    }

    protected override object CopyValueOver(object value, object? existing, Func<object?, object?> remap)
    {
        var source = (IList)value;
        var plain = _elementType.IsValueType && (Element.IsShared || Element.IsPlainValue);
        if (plain && _isGenericList && existing is not null && existing.GetType() == value.GetType())
        {
            // Values copied as they are: the list is refilled through its own type, boxing nothing.
            (_refill ??= MakeRefill())(value, existing);
            return existing;
        }

        if (Type.IsArray && existing is Array target && target.GetType() == value.GetType() && target.Length == source.Count)
        {
            if (plain)
            {
                Array.Copy((Array)value, target, target.Length);
                return target;
            }

            if (!_elementType.IsValueType)
            {
                var items = (IList)target;
                for (var i = 0; i < source.Count; i++)
                {
                    items[i] = Element.CopyOver(source[i], items[i], remap);
                }

                return target;
            }
        }

        if (!Type.IsArray && !_elementType.IsValueType && existing is IList list && existing.GetType() == value.GetType())
        {
            // Entries are refilled in place; a list that grows beyond its capacity allocates as a new one would.
            list.Clear();
            for (var i = 0; i < source.Count; i++)
            {
                list.Add(Element.Copy(source[i], remap));
            }

            return list;
        }

        return CopyValue(value, remap);
    }

    private Action<object, object> MakeRefill() =>
        typeof(ListCodec).GetMethod(nameof(Refill), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(_elementType).CreateDelegate<Action<object, object>>();

    private static void Refill<T>(object source, object target)
    {
        var to = (List<T>)target;
        to.Clear();
        to.AddRange((List<T>)source);
    }

    protected override bool Matches(object value, object defaultValue) => ((IList)value).Count == 0 && ((IList)defaultValue).Count == 0;

    /// <summary>A new array of the count, or an empty list with room for it; made through a delegate of the element type, found once.</summary>
    private IList NewList(int count) => (_newList ??= MakeNewList())(count);

    private Func<int, IList> MakeNewList() =>
        typeof(ListCodec).GetMethod(Type.IsArray ? nameof(NewArrayOf) : nameof(NewListOf), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(_elementType).CreateDelegate<Func<int, IList>>();

    private static IList NewArrayOf<T>(int count) => new T[count];

    private static IList NewListOf<T>(int count) => new List<T>(count);

    private void Put(IList list, int index, object? item)
    {
        if (Type.IsArray)
        {
            list[index] = item;
        }
        else
        {
            list.Add(item);
        }
    }
}
