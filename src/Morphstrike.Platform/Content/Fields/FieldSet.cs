using System.Collections.Concurrent;
using System.Reflection;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>
/// The authored fields of one component, asset or authored-data type with their codecs, worked out
/// once per type. Reading and writing are loops over these; copying is the <see cref="CopyPlan"/> compiled from them.
/// </summary>
internal sealed class FieldSet
{
    private static readonly ConcurrentDictionary<Type, FieldSet> ComponentSets = new();
    private static readonly ConcurrentDictionary<Type, FieldSet> DataSets = new();

    private FieldSet(IEnumerable<MemberInfo> fields) => Fields = fields.Select(f => new SceneField(f)).ToArray();

    public IReadOnlyList<SceneField> Fields { get; }

    /// <summary>The fields a scene may set on a component: those of <see cref="ComponentTypeInfo.Fields"/>.</summary>
    public static FieldSet OfComponent(Type type) =>
        ComponentSets.GetOrAdd(type, static t => new FieldSet(ComponentTypeInfo.Of(t).Fields));

    /// <summary>The writable public fields of an asset or an [AuthoredData] type.</summary>
    public static FieldSet OfData(Type type) =>
        DataSets.GetOrAdd(type, static t => new FieldSet(t.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly)));

    public SceneField? Find(string name)
    {
        foreach (var f in Fields)
        {
            if (f.Name == name)
            {
                return f;
            }
        }

        return null;
    }
}
