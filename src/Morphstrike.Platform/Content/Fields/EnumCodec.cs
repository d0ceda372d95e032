using System.Text.Json;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>An enum value, written by its name; names the enum does not define are refused.</summary>
internal sealed class EnumCodec : FieldCodec
{
    private Dictionary<string, int>? _numbers;

    public EnumCodec(Type type)
        : base(type)
    {
    }

    /// <summary>
    /// The number of the value an int-backed enum field reads, as <see cref="FieldCodec.Read"/> would
    /// give it: a defined name is looked up in a table; anything else takes the full parse and its checks.
    /// </summary>
    public int ReadNumber(JsonElement json, IFieldReadContext context, string field)
    {
        if (json.ValueKind == JsonValueKind.String && json.GetString() is { } text && (_numbers ??= Numbers()).TryGetValue(text, out var number))
        {
            return number;
        }

        return Convert.ToInt32(ReadValue(json, context, field), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The defined names with their numbers; only int-backed enums are read as numbers.</summary>
    private Dictionary<string, int> Numbers()
    {
        var numbers = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var name in Enum.GetNames(Type))
        {
            numbers[name] = Convert.ToInt32(Enum.Parse(Type, name), System.Globalization.CultureInfo.InvariantCulture);
        }

        return numbers;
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
