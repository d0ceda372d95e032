using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content;

/// <summary>
/// Reads a scene document into a scene definition of prototype objects. Only types of the
/// registry are created; unknown types, fields, operations, settings and dangling references fail the
/// whole load with a message naming the scene and the item. Nothing of a failed load stays around:
/// the prototypes are plain data until the scene is opened.
/// </summary>
public sealed class SceneDocumentReader : ISceneDocumentReader
{
    private readonly ComponentRegistry _registry;
    private readonly AssetLibrary _library;
    private readonly Func<string, string?> _settings;

    public SceneDocumentReader(ComponentRegistry registry, AssetLibrary library, Func<string, string?> settings)
    {
        _registry = registry;
        _library = library;
        _settings = settings;
    }

    public SceneDefinition Read(string sceneName, string json, object? origin)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new SceneDataException($"scene '{sceneName}': not valid JSON ({e.Message})", e);
        }

        using (doc)
        {
            return new Pass(this, sceneName, origin).Run(doc.RootElement);
        }
    }

    private sealed class Pass
    {
        private static readonly string TooDeep = $"objects nest deeper than {SceneNesting.MaxDepth} levels";

        private readonly SceneDocumentReader _reader;
        private readonly string _scene;
        private readonly object? _origin;
        private readonly Dictionary<int, SceneObject> _objects = new();
        private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
        private readonly List<Binding> _bindings = new();
        private readonly Dictionary<(Component, string), string> _settingFields = new();
        private string _where = "";

        public Pass(SceneDocumentReader reader, string scene, object? origin)
        {
            _reader = reader;
            _scene = scene;
            _origin = origin;
        }

        public SceneDefinition Run(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail("the document is not a JSON object");
            }

            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || format.GetInt32() != SceneDocumentFormat.Version)
            {
                throw Fail($"unsupported or missing format (expected {SceneDocumentFormat.Version})");
            }

            var objects = Array(root, "objects");
            var templateRoots = new List<SceneObject>();
            var roots = new List<SceneObject>();
            var components = new List<(Component Component, JsonElement Fields)>();

            // Objects and components first, so references can point anywhere in the document.
            foreach (var o in objects)
            {
                var id = Int(o, "id");
                _where = $"object {id}";
                if (_objects.ContainsKey(id))
                {
                    throw Fail("the id is used twice");
                }

                var obj = new SceneObject(Str(o, "name", "Object"));
                _where = $"object '{obj.Name}' (id {id})";
                obj.Tag = Str(o, "tag", SceneObject.Untagged);
                obj.Layer = o.TryGetProperty("layer", out var layer) ? RangedInt(layer, 0, 31, "layer") : 0;
                obj.SetActiveSelfRaw(!o.TryGetProperty("active", out var active) || Bool(active));
                obj.Transform.LocalPosition = o.TryGetProperty("position", out var p) ? Vec3(p) : Vector3.Zero;
                obj.Transform.LocalRotation = o.TryGetProperty("rotation", out var r) ? Quat(r) : Quaternion.Identity;
                obj.Transform.LocalScale = o.TryGetProperty("scale", out var s) ? Vec3(s) : Vector3.One;
                _objects[id] = obj;

                if (o.TryGetProperty("components", out var list))
                {
                    foreach (var c in Elements(list, "components"))
                    {
                        var typeName = Str(c, "type", "");
                        if (!_reader._registry.TryGetComponent(typeName, out var type))
                        {
                            throw Fail($"unknown component type '{typeName}'");
                        }

                        var component = (Component)Activator.CreateInstance(type)!;
                        component.SceneObject = obj;
                        component.EnabledRaw = !c.TryGetProperty("enabled", out var en) || Bool(en);
                        obj.ComponentList.Add(component);
                        components.Add((component, c.TryGetProperty("fields", out var f) ? f : default));
                    }
                }
            }

            foreach (var o in objects)
            {
                var obj = _objects[Int(o, "id")];
                _where = $"object '{obj.Name}'";
                var isTemplate = o.TryGetProperty("template", out var t) && Bool(t);
                if (o.TryGetProperty("parent", out var parentId))
                {
                    var parent = ObjectById(parentId.GetInt32());
                    var steps = 0;
                    for (var a = parent; a is not null; a = a.Parent)
                    {
                        if (a == obj)
                        {
                            throw Fail("it is its own ancestor");
                        }

                        if (++steps >= SceneNesting.MaxDepth)
                        {
                            throw Fail(TooDeep);
                        }
                    }

                    obj.SetParentRaw(parent);
                }
                else
                {
                    (isTemplate ? templateRoots : roots).Add(obj);
                }
            }

            // Parents may come after their children in the document, so the whole depth is known only now.
            if (SceneNesting.FindTooDeep(_objects.Values) is { } tooDeep)
            {
                _where = $"object '{tooDeep.Name}'";
                throw Fail(TooDeep);
            }

            if (root.TryGetProperty("assets", out var assets))
            {
                ReadAssets(assets);
            }

            foreach (var (component, fields) in components)
            {
                _where = $"object '{component.SceneObject.Name}', {component.GetType().Name}";
                if (fields.ValueKind == JsonValueKind.Object)
                {
                    FillComponent(component, fields);
                }
            }

            foreach (var binding in _bindings)
            {
                var problem = binding.Validate();
                if (problem is not null)
                {
                    throw Fail(problem);
                }
            }

            var definition = new SceneDefinition(_scene, roots, templateRoots, _origin);
            foreach (var (key, setting) in _settingFields)
            {
                definition.SettingFields[key] = setting;
            }

            return definition;
        }

        private void ReadAssets(JsonElement assets)
        {
            var pending = new List<(Asset Asset, JsonElement Fields)>();
            foreach (var a in Elements(assets, "assets"))
            {
                var kind = Str(a, "kind", "");
                var name = Str(a, "name", "");
                _where = $"asset {kind}/{name}";
                if (!_reader._registry.TryGetAsset(kind, out var type))
                {
                    throw Fail($"unknown asset kind '{kind}'");
                }

                var asset = (Asset)Activator.CreateInstance(type)!;
                asset.name = name;
                _assets[$"{kind}/{name}"] = asset;
                pending.Add((asset, a.TryGetProperty("fields", out var f) ? f : default));
            }

            foreach (var (asset, fields) in pending)
            {
                _where = $"asset {asset}";
                if (fields.ValueKind == JsonValueKind.Object)
                {
                    FillObject(asset, fields);
                }
            }
        }

        private void FillComponent(Component component, JsonElement fields)
        {
            var info = ComponentTypeInfo.Of(component.GetType());
            foreach (var property in fields.EnumerateObject())
            {
                var field = info.FindField(property.Name) ?? throw Fail($"unknown field '{property.Name}'");
                if (property.Value.ValueKind == JsonValueKind.Object && property.Value.TryGetProperty("setting", out var setting))
                {
                    var name = setting.GetString() ?? "";
                    var text = _reader._settings(name) ?? throw Fail($"field '{field.Name}' names the unknown setting '{name}'");
                    field.SetValue(component, FromText(text, field.FieldType, field.Name));
                    _settingFields[(component, field.Name)] = name;
                    continue;
                }

                field.SetValue(component, Value(property.Value, field.FieldType, field.Name));
            }
        }

        private void FillObject(object target, JsonElement fields)
        {
            var type = target.GetType();
            foreach (var property in fields.EnumerateObject())
            {
                var field = type.GetField(property.Name, BindingFlags.Public | BindingFlags.Instance);
                if (field is null || field.IsInitOnly)
                {
                    throw Fail($"unknown field '{property.Name}' of {type.Name}");
                }

                field.SetValue(target, Value(property.Value, field.FieldType, field.Name));
            }
        }

        private object? Value(JsonElement e, Type t, string field)
        {
            if (e.ValueKind == JsonValueKind.Null)
            {
                return t.IsValueType ? throw Fail($"field '{field}' cannot be empty") : null;
            }

            try
            {
                if (t == typeof(string))
                {
                    return e.GetString();
                }

                if (t == typeof(bool))
                {
                    return e.GetBoolean();
                }

                if (t == typeof(int))
                {
                    return e.GetInt32();
                }

                if (t == typeof(long))
                {
                    return e.GetInt64();
                }

                if (t == typeof(float))
                {
                    return e.GetSingle();
                }

                if (t == typeof(double))
                {
                    return e.GetDouble();
                }
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException)
            {
                throw Fail($"field '{field}' expects a {t.Name}");
            }

            if (t.IsEnum)
            {
                var text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                return text is not null && Enum.TryParse(t, text, ignoreCase: false, out var v) && Enum.IsDefined(t, v!)
                    ? v
                    : throw Fail($"field '{field}': '{e}' is not a {t.Name}");
            }

            if (t == typeof(Vector2))
            {
                var f = Floats(e, 2, field);
                return new Vector2(f[0], f[1]);
            }

            if (t == typeof(Vector3))
            {
                return Vec3(e);
            }

            if (t == typeof(Vector4))
            {
                var f = Floats(e, 4, field);
                return new Vector4(f[0], f[1], f[2], f[3]);
            }

            if (t == typeof(Quaternion))
            {
                return Quat(e);
            }

            if (t == typeof(Color))
            {
                var f = Floats(e, 4, field);
                return new Color(f[0], f[1], f[2], f[3]);
            }

            if (t == typeof(SceneObject))
            {
                return ObjectById(RefId(e, "object", field));
            }

            if (t == typeof(Transform))
            {
                return ObjectById(RefId(e, "transform", field)).Transform;
            }

            if (typeof(Component).IsAssignableFrom(t))
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("component", out var pair) || pair.GetArrayLength() != 2)
                {
                    throw Fail($"field '{field}' expects a component reference");
                }

                var owner = ObjectById(pair[0].GetInt32());
                var index = pair[1].GetInt32();
                if (index < 0 || index >= owner.Components.Count)
                {
                    throw Fail($"field '{field}' refers to component {index} of '{owner.Name}', which has {owner.Components.Count}");
                }

                var c = owner.Components[index];
                return t.IsInstanceOfType(c) ? c : throw Fail($"field '{field}' expects a {t.Name} but '{owner.Name}' has a {c.GetType().Name} there");
            }

            if (typeof(Asset).IsAssignableFrom(t))
            {
                var key = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out var k) ? k.GetString() ?? "" : throw Fail($"field '{field}' expects an asset reference");
                var asset = _assets.TryGetValue(key, out var a) ? a : _reader._library.TryGet(key, out var b) ? b : throw Fail($"field '{field}' refers to the missing asset '{key}'");
                return t.IsInstanceOfType(asset) ? asset : throw Fail($"field '{field}' expects a {t.Name}, '{key}' is a {asset.Kind}");
            }

            if (t == typeof(SceneEvent))
            {
                var ev = new SceneEvent();
                foreach (var b in Elements(e, field))
                {
                    ev.bindings.Add(ReadBinding(b, field));
                }

                return ev;
            }

            if (t == typeof(Binding))
            {
                return ReadBinding(e, field);
            }

            if (t.IsArray)
            {
                var element = t.GetElementType()!;
                var items = Elements(e, field).Select(x => Value(x, element, field)).ToList();
                var array = System.Array.CreateInstance(element, items.Count);
                for (var i = 0; i < items.Count; i++)
                {
                    array.SetValue(items[i], i);
                }

                return array;
            }

            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var element = t.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(t)!;
                foreach (var x in Elements(e, field))
                {
                    list.Add(Value(x, element, field));
                }

                return list;
            }

            if (t.GetCustomAttribute<AuthoredDataAttribute>() is not null)
            {
                if (e.ValueKind != JsonValueKind.Object)
                {
                    throw Fail($"field '{field}' expects an object");
                }

                var data = Activator.CreateInstance(t)!;
                FillObject(data, e);
                return data;
            }

            throw Fail($"field '{field}' has the type {t.Name}, which scene data cannot hold");
        }

        private Binding ReadBinding(JsonElement e, string field)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Fail($"field '{field}' expects bindings");
            }

            var b = new Binding
            {
                target = e.TryGetProperty("target", out var target) ? (Component?)Value(target, typeof(Component), field) : null,
                operation = Str(e, "operation", ""),
                argument = e.TryGetProperty("argument", out var arg) ? (BindingArgument)Value(arg, typeof(BindingArgument), field)! : BindingArgument.None,
                text = Str(e, "text", ""),
                number = e.TryGetProperty("number", out var n) ? n.GetSingle() : 0f,
                obj = e.TryGetProperty("object", out var o) ? (SceneObject?)Value(o, typeof(SceneObject), field) : null,
            };
            _bindings.Add(b);
            return b;
        }

        private object FromText(string text, Type t, string field)
        {
            if (t == typeof(string))
            {
                return text;
            }

            if (t == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            {
                return f;
            }

            if (t == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
            {
                return i;
            }

            if (t == typeof(bool) && bool.TryParse(text, out var b))
            {
                return b;
            }

            throw Fail($"field '{field}': the setting value '{text}' is not a {t.Name}");
        }

        private SceneObject ObjectById(int id) =>
            _objects.TryGetValue(id, out var o) ? o : throw Fail($"refers to object id {id}, which the scene does not have");

        private int RefId(JsonElement e, string key, string field) =>
            e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var id) && id.ValueKind == JsonValueKind.Number
                ? id.GetInt32()
                : throw Fail($"field '{field}' expects {{\"{key}\": id}}");

        private Vector3 Vec3(JsonElement e)
        {
            var f = Floats(e, 3, "vector");
            return new Vector3(f[0], f[1], f[2]);
        }

        private Quaternion Quat(JsonElement e)
        {
            var f = Floats(e, 4, "rotation");
            return new Quaternion(f[0], f[1], f[2], f[3]);
        }

        private float[] Floats(JsonElement e, int count, string field)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            {
                throw Fail($"'{field}' expects {count} numbers");
            }

            var result = new float[count];
            for (var i = 0; i < count; i++)
            {
                if (e[i].ValueKind != JsonValueKind.Number || !float.IsFinite(e[i].GetSingle()))
                {
                    throw Fail($"'{field}' expects {count} finite numbers");
                }

                result[i] = e[i].GetSingle();
            }

            return result;
        }

        private JsonElement.ArrayEnumerator Array(JsonElement e, string name) =>
            e.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : throw Fail($"'{name}' is missing or not a list");

        private IEnumerable<JsonElement> Elements(JsonElement e, string name) =>
            e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Fail($"'{name}' must be a list");

        private int Int(JsonElement e, string name) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Fail($"'{name}' must be a whole number");

        private int RangedInt(JsonElement e, int min, int max, string name) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) && i >= min && i <= max ? i : throw Fail($"'{name}' must be {min}..{max}");

        private bool Bool(JsonElement e) =>
            e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Fail("expected true or false");

        private string Str(JsonElement e, string name, string fallback) =>
            !e.TryGetProperty(name, out var v) ? fallback : v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail($"'{name}' must be text");

        private SceneDataException Fail(string message) =>
            new($"scene '{_scene}': {(_where.Length > 0 ? _where + ": " : string.Empty)}{message}");
    }
}
