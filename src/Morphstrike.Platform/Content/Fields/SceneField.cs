using System.Reflection;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>One authored field of a type with the codec of its value kind.</summary>
internal sealed class SceneField
{
    public SceneField(FieldInfo info)
    {
        Info = info;
        Codec = FieldCodecs.For(info.FieldType);
    }

    public FieldInfo Info { get; }

    public FieldCodec Codec { get; }

    public string Name => Info.Name;

    public object? Get(object owner) => Info.GetValue(owner);

    public void Set(object owner, object? value) => Info.SetValue(owner, value);
}
