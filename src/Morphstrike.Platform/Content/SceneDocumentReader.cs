/*
 * Turns the JSON text of a scene into a SceneDefinition whose objects, components and assets are
 * filled in but not yet opened. Read parses the text and hands it to a new Pass, which holds the
 * state of that one read: objects by id, embedded assets, bindings, and the place to name in an
 * error. The pass works in a fixed order: objects with their bare components, parent links,
 * nesting depth, assets, component fields, and last the bindings. Later steps look up what earlier
 * ones stored, so the order matters. A mistake found on the way ends the read with a
 * SceneDataException, and no definition is returned.
 */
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
    /// <summary>
    /// Gives the text of a setting by its name; null means there is no such setting, which fails
    /// the read.
    /// </summary>
    private readonly Func<string, string?> _settings;
    private readonly bool _plainFields;
    private readonly int _compileAfter;

    public SceneDocumentReader(ComponentRegistry registry, AssetLibrary library, Func<string, string?> settings)
        : this(registry, library, settings, plainFields: false, ReadPlan.DefaultCompileAfter)
    {
    }

    /// <param name="plainFields">
    /// Fill fields only the plain way, each codec's boxed value stored through reflection, instead of
    /// through the <see cref="ReadPlan"/> of each type; both must give the same objects.
    /// </param>
    /// <param name="compileAfter">Reads of a field that set it the plain way before the plan compiles it; 0 compiles at once.</param>
    internal SceneDocumentReader(ComponentRegistry registry, AssetLibrary library, Func<string, string?> settings, bool plainFields, int compileAfter)
    {
        _registry = registry;
        _library = library;
        _settings = settings;
        _plainFields = plainFields;
        _compileAfter = compileAfter;
    }

    /// <summary>
    /// The origin is not looked at here; it goes into the definition as given. A pack's scene
    /// passes its pack, and turns the SceneDataException thrown here into the error text it keeps.
    /// </summary>
    public SceneDefinition Read(string sceneName, string json, object? origin)
    {
        JsonDocument doc;
        try
        {
            // Text nested deeper than 64 levels makes the parser throw a JsonException, so it is
            // refused by the first catch below.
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

        // The pass keeps JsonElements between its steps, and these can only be read while the
        // document is open. Run must therefore finish inside this block, and no element may be
        // stored in the definition.
        using (doc)
        {
            // Made outside the try, so that the catch can ask the pass how far it had come and
            // name that place.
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

    /// <summary>
    /// The changing state of one read. It is never cleared, so a second document needs a new pass;
    /// the reader around it keeps only what the constructor gave it.
    /// </summary>
    private sealed class Pass : IFieldReadContext
    {
        private static readonly string TooDeep = $"objects nest deeper than {SceneNesting.MaxDepth} levels";

        private readonly SceneDocumentReader _reader;
        private readonly string _scene;
        private readonly object? _origin;
        private readonly Dictionary<int, SceneObject> _objects = new();
        private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
        private readonly List<Binding> _bindings = new();
        /// <summary>
        /// Which component fields took their value from a setting, and from which one; handed to
        /// the definition at the end of Run.
        /// </summary>
        private readonly Dictionary<(Component, string), string> _settingFields = new();

        // Where the pass is, for error messages; the text is only made when something fails.
        private At _at;
        /// <summary>
        /// Set only while objects are being made. After that loop it still holds the last object's
        /// id, so later steps must use a place that does not print it.
        /// </summary>
        private int _atId;
        private SceneObject? _atObject;
        private Component? _atComponent;
        private string _atText = "";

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

            // The kind is tested before TryGetInt32, which throws on a value that is no number. A
            // format written as the text "1" is refused here, just as a missing one is.
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != SceneDocumentFormat.Version)
            {
                throw Fail($"unsupported or missing format (expected {SceneDocumentFormat.Version})");
            }

            var objects = Array(root, "objects");
            var templateRoots = new List<SceneObject>();
            var roots = new List<SceneObject>();
            var components = new List<(Component Component, JsonElement Fields)>();

            // Objects and components first, so references can point anywhere in the document.
            var placed = new List<(SceneObject Object, JsonElement Parent, JsonElement Template)>();
            // Parent and template are only set aside in this loop, and component fields too,
            // because they may depend on objects further down the document.
            foreach (var o in objects)
            {
                // One pass over the object's properties; the values are then checked in a fixed order.
                var e = new ObjectProperties(o);
                var id = Int(e.Id, "id");
                (_at, _atId) = (At.Id, id);
                if (_objects.ContainsKey(id))
                {
                    throw Fail("the id is used twice");
                }

                var obj = new SceneObject(Text(e.Name, "name", "Object"));
                (_at, _atObject) = (At.ObjectWithId, obj);
                obj.Tag = Text(e.Tag, "tag", SceneObject.Untagged);
                obj.Layer = Has(e.Layer) ? RangedInt(e.Layer, 0, 31, "layer") : 0;
                // An object is active unless the document says otherwise: a missing value gives
                // true without asking Bool, which would refuse it.
                obj.SetActiveSelfRaw(!Has(e.Active) || Bool(e.Active));
                obj.Transform.LocalPosition = Has(e.Position) ? FieldCodecs.Vector3.ReadVector(e.Position, this, "position") : Vector3.Zero;
                obj.Transform.LocalRotation = Has(e.Rotation) ? FieldCodecs.Quaternion.ReadVector(e.Rotation, this, "rotation") : Quaternion.Identity;
                obj.Transform.LocalScale = Has(e.Scale) ? FieldCodecs.Vector3.ReadVector(e.Scale, this, "scale") : Vector3.One;
                _objects[id] = obj;
                placed.Add((obj, e.Parent, e.Template));

                if (Has(e.Components))
                {
                    foreach (var c in Elements(e.Components, "components"))
                    {
                        var typeName = Str(c, "type", "");
                        if (!_reader._registry.TryGetComponent(typeName, out var type))
                        {
                            throw Fail($"unknown component type '{typeName}'");
                        }

                        var component = (Component)Activator.CreateInstance(type)!;
                        // Needed before the component's fields are read, since Fail takes the
                        // object's name from here when a field is wrong.
                        component.SceneObject = obj;
                        component.EnabledRaw = !c.TryGetProperty("enabled", out var en) || Bool(en);
                        obj.ComponentList.Add(component);
                        // Without "fields" a default element is stored. Its kind is Undefined, so
                        // the later loop passes over the component and it stays as it was created.
                        components.Add((component, c.TryGetProperty("fields", out var f) ? f : default));
                    }
                }
            }

            // Places the objects in document order. Only those without a parent enter a list of
            // roots; a child is reached through its parent, so its template flag is checked for
            // its kind but has no other effect.
            foreach (var (obj, parentId, template) in placed)
            {
                (_at, _atObject) = (At.Object, obj);
                var isTemplate = Has(template) && Bool(template);
                if (Has(parentId))
                {
                    var parent = ObjectById(Int(parentId, "parent"));
                    var steps = 0;
                    // Walks up from the new parent before linking, so a link that would close a
                    // ring is never made and the walk always ends. If object 1 names parent 2 and
                    // object 2 names parent 1, the first link passes; for object 2 the walk goes
                    // to 1, then to 2 itself, and fails. An object naming itself fails at the
                    // first step.
                    for (var a = parent; a is not null; a = a.Parent)
                    {
                        if (a == obj)
                        {
                            throw Fail("it is its own ancestor");
                        }

                        // Counts the ancestors linked so far. Were MaxDepth 3, an object with two
                        // ancestors would pass as the third level, and one with three would fail
                        // when steps reaches 3.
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
                (_at, _atObject) = (At.Object, tooDeep);
                throw Fail(TooDeep);
            }

            // The list may be missing. It is read before the component fields, so that an asset
            // lookup made while those are read finds the embedded assets.
            if (root.TryGetProperty("assets", out var assets))
            {
                ReadAssets(assets);
            }

            foreach (var (component, fields) in components)
            {
                (_at, _atComponent) = (At.Component, component);
                if (fields.ValueKind == JsonValueKind.Object)
                {
                    var type = component.GetType();
                    ReadFields(component, type, FieldSet.OfComponent(type), fields);
                }
            }

            // Checked only now, when the fields of assets and components are all set; the first
            // problem ends the read. Validate must not add a binding: changing the list during the
            // loop throws an InvalidOperationException, which Read would report as a value of the
            // wrong kind.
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
            // Two rounds: the first makes and registers the assets, the second fills their fields,
            // so an asset can refer to one that comes later in the list.
            var pending = new List<(Asset Asset, JsonElement Fields)>();
            foreach (var a in Elements(assets, "assets"))
            {
                var kind = Str(a, "kind", "");
                var name = Str(a, "name", "");
                // Kind "Material" and name "Rock" give "Material/Rock". Keys are compared
                // ordinally, so "Material/rock" is another asset.
                var key = $"{kind}/{name}";
                (_at, _atText) = (At.Text, $"asset {key}");
                if (!_reader._registry.TryGetAsset(kind, out var type))
                {
                    throw Fail($"unknown asset kind '{kind}'");
                }

                var asset = (Asset)Activator.CreateInstance(type)!;
                asset.name = name;
                if (!_assets.TryAdd(key, asset))
                {
                    // Keeping either would silently drop the other's fields; the writer embeds each asset once.
                    throw Fail("the document holds two assets of this kind and name");
                }

                pending.Add((asset, a.TryGetProperty("fields", out var f) ? f : default));
            }

            foreach (var (asset, fields) in pending)
            {
                (_at, _atText) = (At.Text, $"asset {asset}");
                if (fields.ValueKind == JsonValueKind.Object)
                {
                    var type = asset.GetType();
                    ReadFields(asset, type, FieldSet.OfData(type), fields);
                }
            }
        }

        /// <summary>
        /// The way in through IFieldReadContext. Objects filled through it share this pass, so
        /// their bindings, asset lookups and error places belong to the same read.
        /// </summary>
        public void ReadFields(object target, FieldSet fields, JsonElement json) => ReadFields(target, target.GetType(), fields, json);

        private void ReadFields(object target, Type type, FieldSet fields, JsonElement json)
        {
            // Null for assets and other plain data. For those, a value with a "setting" property
            // is not treated specially and goes to the field's codec.
            var component = target as Component;
            var plan = _reader._plainFields ? null : ReadPlan.For(type, fields);
            // Handed by reference from one Find to the next, so it has to outlive the loop's
            // single steps and start afresh for each target.
            var hint = -1;
            foreach (var property in json.EnumerateObject())
            {
                var reader = plan?.Find(property, ref hint);
                // With a plan, a name the plan does not find fails at once; the field set is
                // searched only in plain mode. A field named twice is set twice, in document
                // order.
                var field = reader?.Field ?? (plan is null ? fields.Find(property.Name) : null)
                    ?? throw Fail(component is null ? $"unknown field '{property.Name}' of {target.GetType().Name}" : $"unknown field '{property.Name}'");
                // A component field can name a setting instead of holding a value: {"setting":
                // "speed"} looks up "speed", and the codec turns its text, say "4.5", into the
                // field's value. This comes before the split between plan and plain mode, so both
                // treat it alike. It also means that a component field's own data cannot have a
                // property called "setting".
                if (component is not null && property.Value.ValueKind == JsonValueKind.Object && property.Value.TryGetProperty("setting", out var setting))
                {
                    var name = setting.ValueKind == JsonValueKind.String ? setting.GetString()! : throw Fail($"field '{field.Name}' names a setting that is not text");
                    var text = _reader._settings(name) ?? throw Fail($"field '{field.Name}' names the unknown setting '{name}'");
                    // A null from FromSetting means the text does not fit the field, and fails the
                    // read rather than leaving a default.
                    field.Set(target, field.Codec.FromSetting(text) ?? throw Fail($"field '{field.Name}': the setting value '{text}' is not a {field.ValueType.Name}"));
                    _settingFields[(component, field.Name)] = name;
                    continue;
                }

                if (reader is not null)
                {
                    reader.Read(target, property.Value, this, _reader._compileAfter);
                }
                else
                {
                    field.Set(target, field.Codec.Read(property.Value, this, field.Name));
                }
            }
        }

        /// <summary>
        /// The document's own assets come first, so an embedded asset hides a library asset with
        /// the same key.
        /// </summary>
        public bool TryGetAsset(string key, out Asset asset) => _assets.TryGetValue(key, out asset!) || _reader._library.TryGet(key, out asset);

        public void AddBinding(Binding binding) => _bindings.Add(binding);

        /// <summary>
        /// Knows the ids of this document only, and is complete only once the loop that makes the
        /// objects has ended.
        /// </summary>
        public SceneObject ObjectById(int id) =>
            _objects.TryGetValue(id, out var o) ? o : throw Fail($"refers to object id {id}, which the scene does not have");

        private JsonElement.ArrayEnumerator Array(JsonElement e, string name) =>
            e.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : throw Fail($"'{name}' is missing or not a list");

        /// <summary>
        /// Takes the list itself, where Array takes the object holding it. The body is no iterator,
        /// so a wrong kind fails at the call and not at the first step of the loop.
        /// </summary>
        private IEnumerable<JsonElement> Elements(JsonElement e, string name) =>
            e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Fail($"'{name}' must be a list");

        /// <summary>A whole number, <paramref name="v"/> being the value of the property <paramref name="name"/> (or missing).</summary>
        private int Int(JsonElement v, string name) =>
            v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Fail($"'{name}' must be a whole number");

        /// <summary>
        /// A JSON null counts as present, because its kind is Null and not Undefined. So "parent":
        /// null is refused as no whole number; a root has to leave the property out.
        /// </summary>
        private static bool Has(JsonElement value) => value.ValueKind != JsonValueKind.Undefined;

        /// <summary>Text, <paramref name="v"/> being the value of the property <paramref name="name"/> (or missing).</summary>
        private string Text(JsonElement v, string name, string fallback) =>
            !Has(v) ? fallback : v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail($"'{name}' must be text");

        /// <summary>
        /// Both ends are allowed: for a layer, 0 and 31 pass, while 32 and 1.5 fail.
        /// </summary>
        private int RangedInt(JsonElement e, int min, int max, string name) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) && i >= min && i <= max ? i : throw Fail($"'{name}' must be {min}..{max}");

        /// <summary>
        /// A missing value fails as well, so callers test for an optional one first.
        /// </summary>
        private bool Bool(JsonElement e) =>
            e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Fail("expected true or false");

        /// <summary>
        /// If the entry is not an object, TryGetProperty throws an InvalidOperationException, which
        /// Read turns into a refusal.
        /// </summary>
        private string Str(JsonElement e, string name, string fallback) =>
            Text(e.TryGetProperty(name, out var v) ? v : default, name, fallback);

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
        /// inside an expression. The place comes from the last _at set: a bad layer on object 7
        /// gives "scene 'Level': object 'Door' (id 7): 'layer' must be 0..31".
        /// </summary>
        public SceneDataException Fail(string message)
        {
            var where = _at switch
            {
                At.Id => $"object {_atId}",
                At.ObjectWithId => $"object '{_atObject!.Name}' (id {_atId})",
                At.Object => $"object '{_atObject!.Name}'",
                At.Component => $"object '{_atComponent!.SceneObject.Name}', {_atComponent.GetType().Name}",
                At.Text => _atText,
                _ => "",
            };
            return new($"scene '{_scene}': {(where.Length > 0 ? where + ": " : string.Empty)}{message}");
        }

        /// <summary>
        /// The properties of an object entry, found in one pass; a property named twice counts with
        /// its last value, as a lookup by name would find it. Missing ones are left undefined.
        /// </summary>
        private readonly struct ObjectProperties
        {
            public readonly JsonElement Id, Name, Tag, Layer, Active, Position, Rotation, Scale, Components, Parent, Template;

            /// <summary>
            /// Names are compared as UTF-8 bytes, without making a string for each. A name not in
            /// this chain is passed over without an error, unlike an unknown component field.
            /// </summary>
            public ObjectProperties(JsonElement o)
            {
                foreach (var p in o.EnumerateObject())
                {
                    var v = p.Value;
                    if (p.NameEquals("id"u8))
                    {
                        Id = v;
                    }
                    else if (p.NameEquals("name"u8))
                    {
                        Name = v;
                    }
                    else if (p.NameEquals("tag"u8))
                    {
                        Tag = v;
                    }
                    else if (p.NameEquals("layer"u8))
                    {
                        Layer = v;
                    }
                    else if (p.NameEquals("active"u8))
                    {
                        Active = v;
                    }
                    else if (p.NameEquals("position"u8))
                    {
                        Position = v;
                    }
                    else if (p.NameEquals("rotation"u8))
                    {
                        Rotation = v;
                    }
                    else if (p.NameEquals("scale"u8))
                    {
                        Scale = v;
                    }
                    else if (p.NameEquals("components"u8))
                    {
                        Components = v;
                    }
                    else if (p.NameEquals("parent"u8))
                    {
                        Parent = v;
                    }
                    else if (p.NameEquals("template"u8))
                    {
                        Template = v;
                    }
                }
            }
        }

        /// <summary>
        /// Each value except Nowhere tells Fail which of the _at fields to read, so those must be
        /// set together with it; Nowhere leaves the place out of the message.
        /// </summary>
        private enum At
        {
            Nowhere,
            Id,
            ObjectWithId,
            Object,
            Component,
            Text,
        }
    }
}
