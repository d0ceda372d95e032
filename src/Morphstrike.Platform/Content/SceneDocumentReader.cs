using System.Numerics;
using System.Text.Json;
using Morphstrike.Platform.Content.Fields;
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
        catch (ArgumentException e)
        {
            // Text handed over as a string can hold half a surrogate pair, which no JSON text can.
            throw new SceneDataException($"scene '{sceneName}': not valid text ({e.Message})", e);
        }

        using (doc)
        {
            var pass = new Pass(this, sceneName, origin);
            try
            {
                return pass.Run(doc.RootElement);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                // The JSON reader's own complaint about a value of the wrong kind (an entry that is not
                // an object, text that cannot be a string): the data is refused like any other mistake.
                throw new SceneDataException(pass.Fail($"a value is not of the kind expected ({e.Message})").Message, e);
            }
        }
    }

    private sealed class Pass : IFieldReadContext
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

            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != SceneDocumentFormat.Version)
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
                obj.Transform.LocalPosition = o.TryGetProperty("position", out var p) ? FieldCodecs.Vector3.ReadVector(p, this, "position") : Vector3.Zero;
                obj.Transform.LocalRotation = o.TryGetProperty("rotation", out var r) ? FieldCodecs.Quaternion.ReadVector(r, this, "rotation") : Quaternion.Identity;
                obj.Transform.LocalScale = o.TryGetProperty("scale", out var s) ? FieldCodecs.Vector3.ReadVector(s, this, "scale") : Vector3.One;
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
                if (o.TryGetProperty("parent", out _))
                {
                    var parent = ObjectById(Int(o, "parent"));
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
                    ReadFields(component, FieldSet.OfComponent(component.GetType()), fields);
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
                    ReadFields(asset, FieldSet.OfData(asset.GetType()), fields);
                }
            }
        }

        public void ReadFields(object target, FieldSet fields, JsonElement json)
        {
            var component = target as Component;
            foreach (var property in json.EnumerateObject())
            {
                var field = fields.Find(property.Name)
                    ?? throw Fail(component is null ? $"unknown field '{property.Name}' of {target.GetType().Name}" : $"unknown field '{property.Name}'");
                if (component is not null && property.Value.ValueKind == JsonValueKind.Object && property.Value.TryGetProperty("setting", out var setting))
                {
                    var name = setting.ValueKind == JsonValueKind.String ? setting.GetString()! : throw Fail($"field '{field.Name}' names a setting that is not text");
                    var text = _reader._settings(name) ?? throw Fail($"field '{field.Name}' names the unknown setting '{name}'");
                    field.Set(target, field.Codec.FromSetting(text) ?? throw Fail($"field '{field.Name}': the setting value '{text}' is not a {field.ValueType.Name}"));
                    _settingFields[(component, field.Name)] = name;
                    continue;
                }

                field.Set(target, field.Codec.Read(property.Value, this, field.Name));
            }
        }

        public bool TryGetAsset(string key, out Asset asset) => _assets.TryGetValue(key, out asset!) || _reader._library.TryGet(key, out asset);

        public void AddBinding(Binding binding) => _bindings.Add(binding);

        public SceneObject ObjectById(int id) =>
            _objects.TryGetValue(id, out var o) ? o : throw Fail($"refers to object id {id}, which the scene does not have");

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

        public SceneDataException Fail(string message) =>
            new($"scene '{_scene}': {(_where.Length > 0 ? _where + ": " : string.Empty)}{message}");
    }
}
