using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content;

/// <summary>
/// Writes a scene definition as a JSON document: objects (id, name, tag, layer, active, parent,
/// pose), their components with the fields that differ from a new component's, templates, and the
/// authored assets the scene uses. Built-in assets from the library are referred to by name.
/// Field values that name a setting are written as such, so the setting is read again at load.
/// </summary>
public sealed class SceneDocumentWriter
{
    private readonly AssetLibrary _library;
    private readonly Dictionary<SceneObject, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _order = new();
    private readonly List<Asset> _embedded = new();
    private readonly HashSet<Asset> _embeddedSet = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, Component> _defaults = new();
    private string _scene = "";
    private IReadOnlyDictionary<(Component, string), string> _settingFields = new Dictionary<(Component, string), string>();

    public SceneDocumentWriter(AssetLibrary library) => _library = library;

    public static string Write(SceneDefinition scene, AssetLibrary library) => new SceneDocumentWriter(library).WriteScene(scene);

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
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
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
            for (var i = 0; i < _embedded.Count; i++)
            {
                var asset = _embedded[i];
                w.WriteStartObject();
                w.WriteString("kind", asset.Kind);
                w.WriteString("name", asset.name);
                w.WriteStartObject("fields");
                WriteFields(w, asset, asset.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.Name != nameof(Asset.name) && !f.IsInitOnly), null);
                w.WriteEndObject();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void Number(SceneObject obj)
    {
        if (_ids.ContainsKey(obj))
        {
            return;
        }

        _ids[obj] = _order.Count + 1;
        _order.Add(obj);
        foreach (var child in obj.Children)
        {
            Number(child);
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
            WriteFloats(w, "position", t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
        }

        if (t.LocalRotation != Quaternion.Identity)
        {
            WriteFloats(w, "rotation", t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z, t.LocalRotation.W);
        }

        if (t.LocalScale != Vector3.One)
        {
            WriteFloats(w, "scale", t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);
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
                WriteFields(w, c, ComponentTypeInfo.Of(c.GetType()).Fields, DefaultOf(c.GetType()));
                w.WriteEndObject();
                w.WriteEndObject();
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    private void WriteFields(Utf8JsonWriter w, object owner, IEnumerable<FieldInfo> fields, object? defaults)
    {
        foreach (var f in fields)
        {
            var value = f.GetValue(owner);
            if (owner is Component component && _settingFields.TryGetValue((component, f.Name), out var setting))
            {
                w.WriteStartObject(f.Name);
                w.WriteString("setting", setting);
                w.WriteEndObject();
                continue;
            }

            if (defaults is not null && SameAsDefault(value, f.GetValue(defaults)))
            {
                continue;
            }

            w.WritePropertyName(f.Name);
            WriteValue(w, value, f.FieldType, $"{owner.GetType().Name}.{f.Name}");
        }
    }

    private void WriteValue(Utf8JsonWriter w, object? value, Type declared, string where)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                return;
            case bool b:
                w.WriteBooleanValue(b);
                return;
            case string s:
                w.WriteStringValue(s);
                return;
            case float f:
                w.WriteNumberValue(f);
                return;
            case double d:
                w.WriteNumberValue(d);
                return;
            case int i:
                w.WriteNumberValue(i);
                return;
            case long l:
                w.WriteNumberValue(l);
                return;
            case Enum e:
                w.WriteStringValue(e.ToString());
                return;
            case Vector2 v2:
                WriteFloatArray(w, v2.X, v2.Y);
                return;
            case Vector3 v3:
                WriteFloatArray(w, v3.X, v3.Y, v3.Z);
                return;
            case Vector4 v4:
                WriteFloatArray(w, v4.X, v4.Y, v4.Z, v4.W);
                return;
            case Quaternion q:
                WriteFloatArray(w, q.X, q.Y, q.Z, q.W);
                return;
            case Color c:
                WriteFloatArray(w, c.R, c.G, c.B, c.A);
                return;
            case SceneObject o:
                w.WriteStartObject();
                w.WriteNumber("object", IdOf(o));
                w.WriteEndObject();
                return;
            case Transform t:
                w.WriteStartObject();
                w.WriteNumber("transform", IdOf(t.SceneObject));
                w.WriteEndObject();
                return;
            case Component c:
                w.WriteStartObject();
                w.WriteStartArray("component");
                w.WriteNumberValue(IdOf(c.SceneObject));
                w.WriteNumberValue(IndexOf(c));
                w.WriteEndArray();
                w.WriteEndObject();
                return;
            case Asset a:
                if (!_library.Contains(a) && _embeddedSet.Add(a))
                {
                    _embedded.Add(a);
                }

                w.WriteStartObject();
                w.WriteString("asset", AssetLibrary.KeyOf(a));
                w.WriteEndObject();
                return;
            case SceneEvent ev:
                w.WriteStartArray();
                foreach (var binding in ev.bindings)
                {
                    WriteBinding(w, binding, where);
                }

                w.WriteEndArray();
                return;
            case Binding binding:
                WriteBinding(w, binding, where);
                return;
        }

        var type = value.GetType();
        if (value is IList list && (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            w.WriteStartArray();
            foreach (var item in list)
            {
                WriteValue(w, item, element, where);
            }

            w.WriteEndArray();
            return;
        }

        if (type.GetCustomAttribute<AuthoredDataAttribute>() is not null)
        {
            w.WriteStartObject();
            WriteFields(w, value, type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly), null);
            w.WriteEndObject();
            return;
        }

        throw new SceneDataException($"scene '{_scene}': {where} holds a {type.Name}, which scene data cannot store");
    }

    private void WriteBinding(Utf8JsonWriter w, Binding b, string where)
    {
        w.WriteStartObject();
        w.WritePropertyName("target");
        WriteValue(w, b.target, typeof(Component), where);
        w.WriteString("operation", b.operation);
        if (b.argument != BindingArgument.None)
        {
            w.WriteString("argument", b.argument.ToString());
        }

        switch (b.argument)
        {
            case BindingArgument.Text:
                w.WriteString("text", b.text);
                break;
            case BindingArgument.Number:
                w.WriteNumber("number", b.number);
                break;
            case BindingArgument.Object:
                w.WritePropertyName("object");
                WriteValue(w, b.obj, typeof(SceneObject), where);
                break;
        }

        w.WriteEndObject();
    }

    private int IdOf(SceneObject o) =>
        _ids.TryGetValue(o, out var id)
            ? id
            : throw new SceneDataException($"scene '{_scene}': a field refers to object '{o.Name}', which is neither in the scene nor one of its templates");

    private static int IndexOf(Component c)
    {
        var list = c.SceneObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], c))
            {
                return i;
            }
        }

        return -1;
    }

    private Component DefaultOf(Type type)
    {
        if (!_defaults.TryGetValue(type, out var d))
        {
            d = (Component)Activator.CreateInstance(type)!;
            _defaults[type] = d;
        }

        return d;
    }

    private static bool SameAsDefault(object? value, object? defaultValue)
    {
        if (value is null || defaultValue is null)
        {
            return value is null && defaultValue is null;
        }

        if (value is IList a && defaultValue is IList b)
        {
            return a.Count == 0 && b.Count == 0;
        }

        if (value is SceneEvent ea && defaultValue is SceneEvent)
        {
            return ea.bindings.Count == 0;
        }

        var type = value.GetType();
        return (type.IsValueType || value is string) && value.Equals(defaultValue);
    }

    private static void WriteFloats(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WritePropertyName(name);
        WriteFloatArray(w, values);
    }

    private static void WriteFloatArray(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values)
        {
            w.WriteNumberValue(v);
        }

        w.WriteEndArray();
    }
}
