/*
 * Runs one table of field values through the scene writer and reader and through the object
 * cloner. Each entry of Cases pairs an action that sets fields on a fresh World with a check that
 * compares a Kinds component with the World around it. A test builds a World, sends it through a
 * document or a clone, wraps the outcome in a second World and runs the same check there.
 * References are therefore judged against the objects of the result, not those of the source.
 */
using System.Numerics;
using System.Text.Json;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Content;

/// <summary>
/// Each field value kind goes through the three things scene data does with it: written and read
/// back, copied for an instance (references into the copied objects remapped, references outside
/// kept), and left out of the document while it holds a new component's value.
/// </summary>
public sealed class FieldCodecTests
{
    /// <summary>
    /// Covers the assembly with the probe components below and the platform's own.
    /// </summary>
    private static readonly ComponentRegistry Registry = ComponentRegistry.FromAssemblies(typeof(Kinds).Assembly, typeof(Runtime).Assembly);

    /// <summary>
    /// An entry added here is picked up by both theories. Set should choose values that differ from
    /// a new component's, or the check would pass even if the field were lost. Check must take its
    /// expected objects from the World it is given, since that may be the loaded or the copied one.
    /// </summary>
    internal static readonly Dictionary<string, (Action<World> Set, Action<Kinds, World> Check)> Cases = new()
    {
        ["primitive"] = (
            w => (w.Kinds.text, w.Kinds.flag, w.Kinds.count, w.Kinds.big, w.Kinds.speed, w.Kinds.precise) = ("é \"quoted\"", true, -7, 1L << 40, 2.5f, 0.1),
            (k, _) => Assert.Equal(("é \"quoted\"", true, -7, 1L << 40, 2.5f, 0.1), (k.text, k.flag, k.count, k.big, k.speed, k.precise))),
        ["enum"] = (w => w.Kinds.mode = Mode.Fast, (k, _) => Assert.Equal(Mode.Fast, k.mode)),
        ["vector"] = (
            w => (w.Kinds.flat, w.Kinds.offset, w.Kinds.wide, w.Kinds.turn) = (new Vector2(1, -2), new Vector3(0.5f, 0, 3), new Vector4(1, 2, 3, 4), Rotation.Euler(10, 20, 30)),
            (k, _) => Assert.Equal((new Vector2(1, -2), new Vector3(0.5f, 0, 3), new Vector4(1, 2, 3, 4), Rotation.Euler(10, 20, 30)), (k.flat, k.offset, k.wide, k.turn))),
        ["colour"] = (w => w.Kinds.tint = new Color(1, 0.5f, 0.25f, 0.75f), (k, _) => Assert.Equal(new Color(1, 0.5f, 0.25f, 0.75f), k.tint)),
        ["object reference"] = (
            w => (w.Kinds.other, w.Kinds.place, w.Kinds.spawnable) = (w.Child, w.Child.Transform, w.Template),
            (k, w) => Assert.True(ReferenceEquals(w.Child, k.other) && ReferenceEquals(w.Child.Transform, k.place) && ReferenceEquals(w.Template, k.spawnable))),
        ["component reference"] = (w => w.Kinds.target = w.ProbeTarget, (k, w) => Assert.Same(w.ProbeTarget, k.target)),
        ["asset reference"] = (
            w => (w.Kinds.clip, w.Kinds.shared) = (new ProbeClip { name = "boom", length = 1.5f }, w.Library),
            (k, w) =>
            {
                // Compared by value, because this clip is not in the library and comes back from
                // the document as a new object.
                Assert.Equal(("boom", 1.5f), (k.clip!.name, k.clip.length));
                // The library holds this clip, so the reference must lead back to the very same
                // instance.
                Assert.Same(w.Library, k.shared);
            }),
        ["binding"] = (
            w => w.Kinds.call = Binding.To(w.ProbeTarget, nameof(ProbeTarget.Pick), w.Child),
            (k, w) => Assert.True(ReferenceEquals(w.ProbeTarget, k.call!.target) && k.call.operation == nameof(ProbeTarget.Pick) && k.call.argument == BindingArgument.Object && ReferenceEquals(w.Child, k.call.obj))),
        ["event"] = (
            w => w.Kinds.clicked.bindings.AddRange(new[] { Binding.To(w.ProbeTarget, nameof(ProbeTarget.Hit)), Binding.To(w.ProbeTarget, nameof(ProbeTarget.Scale), 0.25f), Binding.To(w.ProbeTarget, nameof(ProbeTarget.Named), "GamePlay") }),
            (k, w) =>
            {
                // Each string is operation, argument kind, text and number. The double space
                // appears where a binding has no text.
                Assert.Equal(new[] { "Hit None  0", "Scale Number  0.25", "Named Text GamePlay 0" }, k.clicked.bindings.Select(b => $"{b.operation} {b.argument} {b.text} {b.number}"));
                Assert.All(k.clicked.bindings, b => Assert.Same(w.ProbeTarget, b.target));
            }),
        ["list"] = (
            w => (w.Kinds.numbers, w.Kinds.objects) = (new List<int> { 3, 1, 2 }, new[] { w.Child, w.Root, w.Template }),
            (k, w) =>
            {
                Assert.Equal(new[] { 3, 1, 2 }, k.numbers);
                // Child and Root lie inside the tree and must become the result's own objects,
                // while Template lies outside it. The order must survive as well.
                Assert.Equal(new[] { w.Child, w.Root, w.Template }, k.objects);
            }),
        ["authored data"] = (
            w => (w.Kinds.entry, w.Kinds.spot) = (new Entry { number = 3, where = w.Child, more = { new Entry { number = 4 } } }, new Spot { at = Vector3.UnitY, weight = 2 }),
            (k, w) =>
            {
                Assert.Equal((3, 4), (k.entry!.number, k.entry.more[0].number));
                Assert.Same(w.Child, k.entry.where);
                Assert.Equal(new Spot { at = Vector3.UnitY, weight = 2 }, k.spot);
            }),
    };

    /// <summary>
    /// Hands out only the keys, and the tests look the delegates up again by name.
    /// </summary>
    public static TheoryData<string> Kinds_() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Kinds_))]
    public void A_value_written_and_read_back_is_the_same_with_references_into_the_loaded_scene(string kind)
    {
        var original = World.Build(Cases[kind].Set);
        var json = SceneDocumentWriter.Write(original.Definition, original.Assets);
        var loaded = new SceneDocumentReader(Registry, original.Assets, _ => null).Read("Kinds", json, null);

        // Library and assets are the original ones, as the document refers to library clips
        // without replacing them. Root and template come from the loaded scene.
        var back = World.Of(Assert.Single(loaded.Roots), loaded.Templates[0], original.Library, original.Assets);
        Cases[kind].Check(back.Kinds, back);
        // Writing the loaded scene again must give the same text, which also catches differences
        // the case's own check does not look at.
        Assert.Equal(json, SceneDocumentWriter.Write(loaded, original.Assets));
    }

    [Theory]
    [MemberData(nameof(Kinds_))]
    public void A_copied_value_is_the_same_with_references_into_the_copy_remapped_and_others_kept(string kind)
    {
        var original = World.Build(Cases[kind].Set);
        // The template is the original's, because it is not part of the cloned tree and references
        // to it must be kept.
        var copy = World.Of(ObjectCloner.Clone(original.Root), original.Template, original.Library, original.Assets);

        Cases[kind].Check(copy.Kinds, copy);
        // Checking the source again shows that remapping changed the copy's references and not the
        // original's.
        Cases[kind].Check(original.Kinds, original);
    }

    [Fact]
    public void Copies_own_their_lists_events_and_authored_data_and_share_assets()
    {
        // The four cases set different fields, so they can be combined on one World without
        // overwriting each other.
        var original = World.Build(w =>
        {
            Cases["list"].Set(w);
            Cases["event"].Set(w);
            Cases["authored data"].Set(w);
            Cases["asset reference"].Set(w);
        });
        var copy = ObjectCloner.Clone(original.Root).GetComponent<Kinds>()!;

        copy.numbers.Add(9);
        // Writes into an array slot, which would show up in the original if the two shared the
        // array.
        copy.objects[0] = null!;
        copy.clicked.bindings.Clear();
        copy.entry!.more.Clear();
        // Three numbers, three bindings and one nested entry must remain after the copy was
        // changed.
        Assert.Equal((3, 3, 1), (original.Kinds.numbers.Count, original.Kinds.clicked.bindings.Count, original.Kinds.entry!.more.Count));
        Assert.Same(original.Kinds.objects[0], original.Child);
        Assert.Same(original.Kinds.clip, copy.clip);
    }

    [Fact]
    public void A_component_at_its_new_values_writes_no_fields()
    {
        var obj = new SceneObject("plain");
        obj.AddComponent<Kinds>();
        using var doc = JsonDocument.Parse(SceneDocumentWriter.Write(new SceneDefinition("plain", new[] { obj }), new AssetLibrary()));

        // The fields object is still written, only empty. As speed, turn and tint start at values
        // other than zero, leaving them out has to be judged against a new component rather than
        // against zero.
        var fields = doc.RootElement.GetProperty("objects")[0].GetProperty("components")[0].GetProperty("fields");
        Assert.Empty(fields.EnumerateObject());
    }

    public enum Mode
    {
        /// <summary>
        /// The first member is the default of an enum field, so the enum case uses the other one to
        /// have something to write.
        /// </summary>
        Slow,
        Fast,
    }

    public sealed class ProbeClip : Asset
    {
        public float length;
    }

    [AuthoredData]
    public sealed class Entry
    {
        public int number;
        public SceneObject? where;
        /// <summary>
        /// Entries can nest, which makes the codec handle authored data inside a list inside
        /// authored data.
        /// </summary>
        public List<Entry> more = new();
    }

    /// <summary>
    /// The value-type counterpart of Entry; it is compared as a whole by its fields.
    /// </summary>
    [AuthoredData]
    public struct Spot
    {
        public Vector3 at;
        public float weight;
    }

    /// <summary>
    /// Holds at least one field for each kind in Cases. The initialisers are the baseline that
    /// decides what is left out of a document, so changing one changes which values get written.
    /// </summary>
    public sealed class Kinds : Component
    {
        public string text = "";
        public bool flag;
        public int count;
        public long big;
        public float speed = 1f;
        public double precise;
        public Mode mode;
        public Vector2 flat;
        public Vector3 offset;
        public Vector4 wide;
        public Quaternion turn = Quaternion.Identity;
        public Color tint = Color.White;
        public SceneObject? other;
        public Transform? place;
        public SceneObject? spawnable;
        public ProbeTarget? target;
        public ProbeClip? clip;
        public ProbeClip? shared;
        public Binding? call;
        public SceneEvent clicked = new();
        public List<int> numbers = new();
        public SceneObject[] objects = System.Array.Empty<SceneObject>();
        public Entry? entry;
        public Spot spot;
    }

    /// <summary>
    /// Offers one operation for each argument form the cases use: none, number, text and object.
    /// The bodies are empty because the tests inspect the bindings and do not invoke them.
    /// </summary>
    public sealed class ProbeTarget : Component
    {
        [Bindable]
        public void Hit()
        {
        }

        [Bindable]
        public void Scale(float factor)
        {
        }

        [Bindable]
        public void Named(string name)
        {
        }

        [Bindable]
        public void Pick(SceneObject obj)
        {
        }
    }

    /// <summary>A root holding every kind, a child with a bindable target, a template outside the tree, a library clip.</summary>
    public sealed record World(SceneObject Root, SceneObject Template, ProbeClip Library, AssetLibrary Assets)
    {
        /// <summary>
        /// Looked up from Root on each use, like Child and ProbeTarget, so the same properties
        /// serve a built, a loaded and a cloned tree.
        /// </summary>
        public Kinds Kinds => Root.GetComponent<Kinds>()!;

        /// <summary>
        /// Relies on the child being the first one under the root, as Build arranges it.
        /// </summary>
        public SceneObject Child => Root.GetChild(0);

        public ProbeTarget ProbeTarget => Child.GetComponent<ProbeTarget>()!;

        /// <summary>
        /// Passes the template separately from the roots; after reading it is found again as the
        /// first of Templates.
        /// </summary>
        public SceneDefinition Definition => new("Kinds", new[] { Root }, new[] { Template });

        /// <summary>
        /// Finishes the tree, template and library before calling set, because the case actions
        /// already refer to the child, its target and the library clip.
        /// </summary>
        public static World Build(Action<World> set)
        {
            var root = new SceneObject("Root");
            root.AddComponent<Kinds>();
            var child = new SceneObject("Child");
            child.SetParent(root);
            child.AddComponent<ProbeTarget>();
            var library = new ProbeClip { name = "shared", length = 4f };
            var assets = new AssetLibrary();
            assets.Add(library);
            var world = new World(root, new SceneObject("Template"), library, assets);
            set(world);
            return world;
        }

        /// <summary>
        /// Wraps existing objects without setting any values, so a check sees just what the reader
        /// or the cloner produced.
        /// </summary>
        public static World Of(SceneObject root, SceneObject template, ProbeClip library, AssetLibrary assets) => new(root, template, library, assets);
    }
}
