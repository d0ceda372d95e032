using System.Linq.Expressions;
using System.Reflection;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>One authored value of a type, a public field or an authored property, with the codec of its value kind.</summary>
internal sealed class SceneField
{
    public SceneField(MemberInfo member)
    {
        Member = member;
        switch (member)
        {
            case FieldInfo field:
                Field = field;
                ValueType = field.FieldType;
                break;
            case PropertyInfo property:
                Property = property;
                ValueType = property.PropertyType;
                break;
            default:
                throw new ArgumentException($"{member.Name} is neither a field nor a property", nameof(member));
        }

        Codec = FieldCodecs.For(ValueType);
    }

    public MemberInfo Member { get; }

    /// <summary>The field, or null when the value is a property.</summary>
    public FieldInfo? Field { get; }

    /// <summary>The property, or null when the value is a field.</summary>
    public PropertyInfo? Property { get; }

    /// <summary>The compiler's storage of a property (null for a field), which resetting leaves to the setter.</summary>
    public FieldInfo? Storage => Property is null ? null : Scenes.ComponentTypeInfo.BackingFieldOf(Property);

    public Type ValueType { get; }

    public FieldCodec Codec { get; }

    public string Name => Member.Name;

    public object? Get(object owner) => Field is not null ? Field.GetValue(owner) : Property!.GetValue(owner);

    /// <summary>Writes the value; a property's setter sees the write.</summary>
    public void Set(object owner, object? value)
    {
        if (Field is not null)
        {
            Field.SetValue(owner, value);
        }
        else
        {
            Property!.SetValue(owner, value);
        }
    }

    /// <summary>The value on <paramref name="owner"/> in a compiled copy or reset: reading it, or assigning to it through the setter.</summary>
    public MemberExpression Access(Expression owner) => Expression.MakeMemberAccess(owner, Member);
}
