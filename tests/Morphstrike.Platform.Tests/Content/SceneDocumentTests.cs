/*
 * Takes a scene to JSON and back and checks that nothing is lost or wrongly accepted. Sample
 * builds one scene whose Holder component carries many kinds of field, SceneDocumentWriter turns
 * it into text, and a reader from Reader turns that text into new objects, which are inspected,
 * opened in a Simulation or written again. The failure cases start from the same text and damage
 * one spot before reading. Since Sample ties one field to the setting "dlcUrl", a reader of its
 * text has to be given that setting.
 */
using System.Numerics;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Content;

public sealed class SceneDocumentTests
{
    /// <summary>
    /// Holder's assembly supplies the test components and Runtime's the platform's own. Without the
    /// first, the reader would not know the types that Sample uses.
    /// </summary>
    private static readonly ComponentRegistry Registry = ComponentRegistry.FromAssemblies(typeof(Holder).Assembly, typeof(Runtime).Assembly);

    /// <summary>
    /// Missing settings and a missing dictionary both give null from the lookup, which the reader
    /// reports as an unknown setting.
    /// </summary>
    private static SceneDocumentReader Reader(Dictionary<string, string>? settings = null) =>
        new(Registry, new AssetLibrary(), n => settings is not null && settings.TryGetValue(n, out var v) ? v : null);

    /// <summary>
    /// Builds a new object graph on each call, so no test sees changes made by another.
    /// </summary>
    private static SceneDefinition Sample()
    {
        var root = new SceneObject("Root") { Tag = "Player", Layer = 9 };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        var child = new SceneObject("Child");
        child.SetParent(root);
        child.SetActive(false);
        var target = child.AddComponent<Target>();
        var holder = root.AddComponent<Holder>();
        holder.count = 7;
        holder.speed = 2.5f;
        holder.label = "hello";
        holder.mode = Mode.Fast;
        holder.offset = new Vector3(0, 1, 0);
        holder.tint = new Color(1, 0.5f, 0, 1);
        // These references point back into the same tree, so loading has to restore the identity
        // of objects and not merely equal copies.
        holder.other = child;
        holder.targetRef = target;
        holder.points = new List<Vector3> { Vector3.One, Vector3.UnitZ };
        holder.objects = new[] { root, child };
        holder.entries.Add(new Entry { number = 3, text = "three", where = child });
        holder.clicked.bindings.Add(Binding.To(target, nameof(Target.Hit)));
        holder.clicked.bindings.Add(Binding.To(target, nameof(Target.Named), "GamePlay"));
        holder.sound = new Clip { name = "boom", length = 1.5f };
        var template = new SceneObject("BulletTemplate");
        template.AddComponent<Target>();
        // The template has no parent and is not among the roots; it reaches the scene only through
        // the second array below.
        holder.spawnable = template;
        holder.address = "file:///packs/main";
        var scene = new SceneDefinition("Sample", new[] { root }, new[] { template });
        // Ties the address field to a setting. The text then names "dlcUrl", and the loaded value
        // comes from the reader's lookup, not from the literal assigned above.
        scene.SettingFields[(holder, nameof(Holder.address))] = "dlcUrl";
        return scene;
    }

    [Fact]
    public void Loading_what_the_writer_wrote_gives_the_same_objects_fields_references_and_bindings()
    {
        var settings = new Dictionary<string, string> { ["dlcUrl"] = "file:///packs/main" };
        var json = SceneDocumentWriter.Write(Sample(), new AssetLibrary());
        var loaded = Reader(settings).Read("Sample", json, null);
        // Comparing the rewritten text covers whatever the writer puts out. A field that the
        // writer itself left out would be missing from both texts, so the checks below look at the
        // objects directly.
        Assert.Equal(json, SceneDocumentWriter.Write(loaded, new AssetLibrary()));

        var root = Assert.Single(loaded.Roots);
        var holder = root.GetComponent<Holder>()!;
        var child = root.GetChild(0);
        Assert.Equal(("Player", 9, false), (root.Tag, root.Layer, child.ActiveSelf));
        Assert.Same(child, holder.other);
        Assert.Same(child.GetComponent<Target>(), holder.targetRef);
        Assert.Same(child, holder.entries[0].where);
        Assert.Same(loaded.Templates[0], holder.spawnable);
        Assert.Equal(Mode.Fast, holder.mode);
        Assert.Equal(1.5f, holder.sound!.length);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
    }

    [Fact]
    public void A_setting_is_read_again_at_every_load()
    {
        var json = SceneDocumentWriter.Write(Sample(), new AssetLibrary());
        // The address differs from the one in Sample, so it can only have come from the lookup
        // given to this reader.
        var loaded = Reader(new() { ["dlcUrl"] = "https://packs.example/main" }).Read("Sample", json, null);
        Assert.Equal("https://packs.example/main", loaded.Roots[0].GetComponent<Holder>()!.address);
    }

    [Fact]
    public void Opening_a_loaded_scene_runs_bindings_on_the_live_copies()
    {
        var json = SceneDocumentWriter.Write(Sample(), new AssetLibrary());
        var definition = Reader(new() { ["dlcUrl"] = "x" }).Read("Sample", json, null);
        var sim = new Simulation();
        sim.Runtime.Scenes.AddToBuild(definition);
        sim.Runtime.Scenes.Open(0);
        var holder = sim.Runtime.Roots[0].GetComponent<Holder>()!;
        holder.clicked.Invoke();
        // Reached through the live holder, so this is the live Target only if opening the scene
        // also redirected references to the copies.
        var live = (Target)holder.targetRef!;
        Assert.Equal(new[] { "Hit", "Named:GamePlay" }, live.Calls);
        // The definition's own Target must stay untouched, or one run of the scene would leak into
        // the next opening.
        Assert.Empty(definition.Roots[0].GetChild(0).GetComponent<Target>()!.Calls);
    }

    /// <summary>
    /// Each row holds the text to find, its replacement and a part of the expected message. Where a
    /// value is swapped, the old one is moved under a key "x" to keep the JSON well formed:
    /// "position": [1, 2, 3] becomes "position": [1e39, 0, 0], "x": [1, 2, 3]. 1e39 is beyond the
    /// float range, about 3.4e38, so it is not finite as a float.
    /// </summary>
    [Theory]
    [InlineData("\"type\": \"Holder\"", "\"type\": \"Nope\"", "unknown component type 'Nope'")]
    [InlineData("\"count\": 7", "\"cuont\": 7", "unknown field 'cuont'")]
    [InlineData("\"operation\": \"Hit\"", "\"operation\": \"Explode\"", "no bindable operation 'Explode'")]
    [InlineData("\"operation\": \"Hit\"", "\"operation\": \"Secret\"", "no bindable operation 'Secret'")]
    [InlineData("\"other\": {\n", "\"other\": {\"object\": 99},\"x\": {\n", "object id 99")]
    [InlineData("\"setting\": \"dlcUrl\"", "\"setting\": \"nothing\"", "unknown setting 'nothing'")]
    [InlineData("\"mode\": \"Fast\"", "\"mode\": \"Warp\"", "is not a Mode")]
    [InlineData("\"format\": 1", "\"format\": 7", "unsupported or missing format")]
    [InlineData("\"text\": \"GamePlay\"", "\"number\": \"many\", \"text\": \"GamePlay\"", "field 'number' expects a Single")]
    [InlineData("\"component\": [", "\"component\": [\"two\", 0], \"x\": [", "field 'targetRef' expects a component reference")]
    [InlineData("\"position\": [", "\"position\": [1e39, 0, 0], \"x\": [", "'position' expects 3 finite numbers")]
    [InlineData("\"objects\": [", "\"objects\": [[", "not valid JSON")]
    public void Bad_data_fails_the_load_naming_the_scene_and_the_item(string find, string replace, string message)
    {
        var json = SceneDocumentWriter.Write(Sample(), new AssetLibrary());
        // Catches a row whose text the writer no longer produces; ReplaceFirst would otherwise
        // fail on the index -1 with a less helpful error.
        Assert.Contains(find, json, StringComparison.Ordinal);
        var broken = ReplaceFirst(json, find, replace);
        // The setting is supplied so that the row's damage is the only reason to fail.
        var e = Assert.Throws<SceneDataException>(() => Reader(new() { ["dlcUrl"] = "x" }).Read("Sample", broken, null));
        Assert.Contains("scene 'Sample'", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_registered_types_are_created()
    {
        var registry = ComponentRegistry.FromAssemblies(typeof(Runtime).Assembly);
        Assert.False(registry.TryGetComponent(nameof(Holder), out _));
        // The full name of a framework type is not found either, so a scene cannot name arbitrary
        // types.
        Assert.False(registry.TryGetComponent("System.IO.File", out _));
    }

    /// <summary>
    /// Changes the first match only: "aXbX" with X to Y gives "aYbX". The text must occur, since a
    /// negative index throws.
    /// </summary>
    private static string ReplaceFirst(string text, string find, string replace)
    {
        var i = text.IndexOf(find, StringComparison.Ordinal);
        return text[..i] + replace + text[(i + find.Length)..];
    }

    public enum Mode
    {
        Slow,
        Fast,
    }

    /// <summary>
    /// Stored inside the Holder's list, yet its object reference still has to lead to the same
    /// child after loading.
    /// </summary>
    [AuthoredData]
    public sealed class Entry
    {
        public int number;
        public string text = "";
        public SceneObject? where;
    }

    public sealed class Clip : Asset
    {
        public float length;
    }

    /// <summary>
    /// The field names appear as keys in the JSON, so renaming one here breaks the rows above that
    /// search for it.
    /// </summary>
    public sealed class Holder : Component
    {
        public int count;
        /// <summary>
        /// Differs from the 2.5 in Sample, so a value dropped on loading shows up when the texts
        /// are compared.
        /// </summary>
        public float speed = 1f;
        public string label = "";
        public Mode mode;
        public Vector3 offset;
        public Color tint = Color.White;
        public SceneObject? other;
        public Component? targetRef;
        public List<Vector3> points = new();
        public SceneObject[] objects = System.Array.Empty<SceneObject>();
        public List<Entry> entries = new();
        public SceneEvent clicked = new();
        public Clip? sound;
        public SceneObject? spawnable;
        public string address = "";
    }

    public sealed class Target : Component
    {
        [NotAuthored]
        public List<string> Calls = new();

        [Bindable]
        public void Hit() => Calls.Add("Hit");

        [Bindable]
        public void Named(string name) => Calls.Add("Named:" + name);

        /// <summary>
        /// Public but without the Bindable attribute. A row above expects a binding to it to be
        /// refused, so adding the attribute would break that test.
        /// </summary>
        public void Secret() => Calls.Add("Secret");
    }
}
