using System.Numerics;
using System.Text;
using System.Text.Json;
using Morphstrike.Platform.Content.Fields;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content;

/// <summary>
/// Writes a scene definition as a JSON document: objects (id, name, tag, layer, active, parent,
/// pose), their components with the fields that differ from a new component's, templates, and the
/// authored assets the scene uses. Built-in assets from the library are referred to by name.
/// Field values that name a setting are written as such, so the setting is read again at load.
/// An asset is embedded once under its kind and name: separate instances with the same key and the
/// same fields are one asset to the reader, while two that differ under one key are refused, as the
/// reader could give only one of them back.
/// </summary>
public sealed class SceneDocumentWriter : IFieldWriteContext
{
    private readonly AssetLibrary _library;
    private readonly Dictionary<SceneObject, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _order = new();
    private readonly List<Asset> _embedded = new();
    private readonly HashSet<Asset> _embeddedSet = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Asset> _embeddedByKey = new(StringComparer.Ordinal);
    private readonly List<(Asset First, Asset Other)> _sameKey = new();
    private readonly Dictionary<Type, Component> _defaults = new();
    private string _scene = "";
    private IReadOnlyDictionary<(Component, string), string> _settingFields = new Dictionary<(Component, string), string>();

    private readonly bool _indented = true;

    public SceneDocumentWriter(AssetLibrary library) => _library = library;

    private SceneDocumentWriter(AssetLibrary library, bool indented)
        : this(library) => _indented = indented;

    /// <summary>The document, indented for reading.</summary>
    public static string Write(SceneDefinition scene, AssetLibrary library) => new SceneDocumentWriter(library).WriteScene(scene);

    /// <summary>The same document without indentation, for packs: a level's text is a third of the size, and loads and parses that much faster.</summary>
    public static string WriteCompact(SceneDefinition scene, AssetLibrary library) => new SceneDocumentWriter(library, indented: false).WriteScene(scene);

    private string WriteScene(SceneDefinition scene)
    {
        _scene = scene.Name;
        _settingFields = scene.SettingFields;
        foreach (var root in scene.Roots)
        {
            Number(root);
        }

        foreach (var template in scene.Templates)
        {
            Number(template);
        }

        var templates = new HashSet<SceneObject>(scene.Templates, ReferenceEqualityComparer.Instance);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = _indented }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", SceneDocumentFormat.Version);
            w.WriteString("name", scene.Name);
            w.WriteStartArray("objects");
            foreach (var obj in _order)
            {
                WriteObject(w, obj, templates.Contains(obj));
            }

            w.WriteEndArray();

            // Assets are collected while the objects are written.
            w.WriteStartArray("assets");
            var i = 0;
            var compared = 0;
            while (i < _embedded.Count || compared < _sameKey.Count)
            {
                if (i == _embedded.Count)
                {
                    // Comparing may come across further assets, which are embedded (or compared) in turn.
                    var (first, other) = _sameKey[compared++];
                    if (first.GetType() != other.GetType() || !FieldsOf(first).AsSpan().SequenceEqual(FieldsOf(other)))
                    {
                        throw new SceneDataException($"scene '{_scene}': two different assets are both named '{AssetLibrary.KeyOf(first)}'; one name can embed only one of them");
                    }

                    continue;
                }

                var asset = _embedded[i++];
                w.WriteStartObject();
                w.WriteString("kind", asset.Kind);
                w.WriteString("name", asset.name);
                w.WriteStartObject("fields");
                WriteFields(w, asset, FieldSet.OfData(asset.GetType()), null);
                w.WriteEndObject();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Numbers a subtree depth first, parents before children; a loop, so no nesting can exhaust the stack.</summary>
    private void Number(SceneObject root)
    {
        var pending = new Stack<SceneObject>();
        pending.Push(root);
        while (pending.TryPop(out var obj))
        {
            if (!_ids.TryAdd(obj, _order.Count + 1))
            {
                continue;
            }

            _order.Add(obj);
            var children = obj.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                pending.Push(children[i]);
            }
        }
    }

    private void WriteObject(Utf8JsonWriter w, SceneObject obj, bool isTemplate)
    {
        w.WriteStartObject();
        w.WriteNumber("id", _ids[obj]);
        w.WriteString("name", obj.Name);
        if (obj.Tag != SceneObject.Untagged)
        {
            w.WriteString("tag", obj.Tag);
        }

        if (obj.Layer != 0)
        {
            w.WriteNumber("layer", obj.Layer);
        }

        if (!obj.ActiveSelf)
        {
            w.WriteBoolean("active", false);
        }

        if (isTemplate)
        {
            w.WriteBoolean("template", true);
        }

        if (obj.Parent is not null)
        {
            w.WriteNumber("parent", IdOf(obj.Parent));
        }

        var t = obj.Transform;
        if (t.LocalPosition != Vector3.Zero)
        {
            w.WritePropertyName("position");
            FieldCodecs.Vector3.WriteVector(w, t.LocalPosition);
        }

        if (t.LocalRotation != Quaternion.Identity)
        {
            w.WritePropertyName("rotation");
            FieldCodecs.Quaternion.WriteVector(w, t.LocalRotation);
        }

        if (t.LocalScale != Vector3.One)
        {
            w.WritePropertyName("scale");
            FieldCodecs.Vector3.WriteVector(w, t.LocalScale);
        }

        if (obj.Components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var c in obj.Components)
            {
                w.WriteStartObject();
                w.WriteString("type", c.GetType().Name);
                if (!c.Enabled)
                {
                    w.WriteBoolean("enabled", false);
                }

                w.WriteStartObject("fields");
                WriteFields(w, c, FieldSet.OfComponent(c.GetType()), DefaultOf(c.GetType()));
                w.WriteEndObject();
                w.WriteEndObject();
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    void IFieldWriteContext.WriteFields(Utf8JsonWriter w, object owner, FieldSet fields) => WriteFields(w, owner, fields, null);

    int IFieldWriteContext.IdOf(SceneObject obj) => IdOf(obj);

    string IFieldWriteContext.KeyOf(Asset asset)
    {
        var key = AssetLibrary.KeyOf(asset);
        if (!_library.Contains(asset) && _embeddedSet.Add(asset))
        {
            if (_embeddedByKey.TryGetValue(key, out var first))
            {
                _sameKey.Add((first, asset));
            }
            else
            {
                _embeddedByKey.Add(key, asset);
                _embedded.Add(asset);
            }
        }

        return key;
    }

    /// <summary>An asset's fields as the document would hold them.</summary>
    private byte[] FieldsOf(Asset asset)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            WriteFields(w, asset, FieldSet.OfData(asset.GetType()), null);
            w.WriteEndObject();
        }

        return stream.ToArray();
    }

    SceneDataException IFieldWriteContext.Fail(string message) => new($"scene '{_scene}': {message}");

    /// <summary>Writes the fields of a component, an asset or authored data; a component leaves out those at a new component's values.</summary>
    private void WriteFields(Utf8JsonWriter w, object owner, FieldSet fields, object? defaults)
    {
        foreach (var f in fields.Fields)
        {
            if (owner is Asset && f.Name == nameof(Asset.name))
            {
                // The name is the asset's key, written beside its fields.
                continue;
            }

            var value = f.Get(owner);
            if (owner is Component component && _settingFields.TryGetValue((component, f.Name), out var setting))
            {
                w.WriteStartObject(f.Name);
                w.WriteString("setting", setting);
                w.WriteEndObject();
                continue;
            }

            if (defaults is not null && f.Codec.SameAsDefault(value, f.Get(defaults)))
            {
                continue;
            }

            w.WritePropertyName(f.Name);
            f.Codec.Write(w, value, this, $"{owner.GetType().Name}.{f.Name}");
        }
    }

    private int IdOf(SceneObject o) =>
        _ids.TryGetValue(o, out var id)
            ? id
            : throw new SceneDataException($"scene '{_scene}': a field refers to object '{o.Name}', which is neither in the scene nor one of its templates");

    private Component DefaultOf(Type type)
    {
        if (!_defaults.TryGetValue(type, out var d))
        {
            d = (Component)Activator.CreateInstance(type)!;
            _defaults[type] = d;
        }

        return d;
    }
}
