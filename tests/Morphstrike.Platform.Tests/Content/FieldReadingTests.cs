/*
 * Checks that a SceneDocumentReader filling fields through its compiled plan and one filling them
 * by reflection agree on the same scene JSON. One theory writes scenes from FieldCodecTests' cases
 * and reads them back; the other splices hand-written field text into a one-object document
 * holding a ReadingProbe, and expects either a given description or a refusal. Both hand the two
 * scenes to AssertSameObjects, which first pairs up the object trees and then walks the fields
 * through SameFields and Same, which call each other for nested data. The pairing must be complete
 * before fields are compared, because a field may refer to an object found later in the tree.
 */
using System.Collections;
using System.Numerics;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Content.Fields;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Content;

/// <summary>
/// The reader fills fields through a plan compiled per type (here compiling every field at once); the
/// plain way (each codec's value stored through reflection) is the reference. Every value kind, good
/// or bad, must give the same objects or the same refusal both ways.
/// </summary>
public sealed class FieldReadingTests
{
    /// <summary>
    /// Needs both assemblies: the test one supplies ReadingProbe, the platform one the components
    /// that ship with Runtime.
    /// </summary>
    private static readonly ComponentRegistry Registry = ComponentRegistry.FromAssemblies(typeof(FieldReadingTests).Assembly, typeof(Runtime).Assembly);

    /// <summary>
    /// Forwards the shared list because MemberData looks its source up by name on this class.
    /// </summary>
    public static TheoryData<string> Kinds() => FieldCodecTests.Kinds_();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_value_kind_written_by_the_writer_reads_the_same_both_ways(string kind)
    {
        var original = FieldCodecTests.World.Build(FieldCodecTests.Cases[kind].Set);
        var json = SceneDocumentWriter.Write(original.Definition, original.Assets);

        var fast = Read(json, original.Assets, plainFields: false);
        var plain = Read(json, original.Assets, plainFields: true);
        // Leaves the reader's own compile setting in place, where the other two pass compileAfter:
        // 0, so the default behaviour is held to the same result.
        var adaptive = new SceneDocumentReader(Registry, original.Assets, _ => null).Read("Kinds", json, null);

        AssertSameObjects(plain, fast);
        AssertSameObjects(plain, adaptive);
        // Agreement alone would let both ways be wrong together, so the case's own check also runs
        // on what came back.
        var back = FieldCodecTests.World.Of(fast.Roots[0], fast.Templates[0], original.Library, original.Assets);
        FieldCodecTests.Cases[kind].Check(back.Kinds, back);
    }

    // Field values of a ReadingProbe as the document holds them; null where both ways must refuse them, else
    // what the fields then hold (checked on the plan's objects; the plain ones must be the same).
    public static TheoryData<string, string?> Values => new()
    {
        { "\"mode\": \"Fast\", \"small\": \"Two\", \"wide\": \"Far\"", "Fast Two Far" },
        { "\"mode\": \"1\"", "Fast One Near" },
        { "\"mode\": \"Nope\"", null },
        { "\"mode\": \"fast\"", null },
        { "\"mode\": 1", null },
        { "\"mode\": null", null },
        { "\"mode\": \"5\"", null },
        { "\"small\": \"Nope\"", null },
        { "\"count\": 7, \"speed\": -2.5, \"flag\": true, \"text\": \"é\"", "count 7 speed -2.5 flag True text é" },
        { "\"text\": null", "text <null>" },
        { "\"count\": 2.5", null },
        { "\"count\": \"3\"", null },
        { "\"count\": null", null },
        { "\"flag\": 1", null },
        { "\"speed\": \"fast\"", null },
        { "\"text\": 3", null },
        { "\"offset\": [1, 2, 3], \"tint\": [1, 0.5, 0, 1], \"turn\": [0, 0, 0, 1], \"flat\": [4, 5]", "offset <1, 2, 3> tint 1,0.5,0,1 flat <4, 5>" },
        { "\"offset\": [1, 2]", null },
        { "\"offset\": [1, 2, 3, 4]", null },
        { "\"offset\": [1, 2, \"x\"]", null },
        { "\"offset\": [1, 2, 1e39]", null },
        { "\"offset\": {\"x\": 1}", null },
        { "\"offset\": null", null },
        { "\"radius\": 3", "radius 3 set 1" },
        { "\"radius\": \"big\"", null },
        { "\"spot\": {\"at\": [0, 1, 0], \"weight\": 2}", "spot <0, 1, 0> 2" },
        { "\"spot\": {\"at\": [0, 1]}", null },
        { "\"spot\": {\"nowhere\": 1}", null },
        { "\"numbers\": [3, 1, 2], \"modes\": [\"Fast\", \"Slow\"]", "numbers 3,1,2 modes Fast,Slow" },
        { "\"numbers\": [1, \"x\"]", null },
        { "\"modes\": [\"Fast\", \"Nope\"]", null },
        { "\"other\": {\"object\": 1}, \"place\": {\"transform\": 1}", "other Holder place Holder" },
        { "\"other\": {\"object\": 9}", null },
        { "\"other\": {\"transform\": 1}", null },
        { "\"count\": 1, \"count\": 2", "count 2" },
        { "\"nothing\": 1", null },
    };

    /// <summary>
    /// A null expected value means refusal. Rows are raw text rather than built JSON, so they can
    /// hold things a writer wouldn't produce, such as "count" twice, where the later value wins and
    /// the text must read "count 2".
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void A_field_value_gives_the_same_object_or_the_same_refusal_both_ways(string fields, string? expected)
    {
        var json = "{\"format\":1,\"objects\":[{\"id\":1,\"name\":\"Holder\",\"components\":[{\"type\":\"ReadingProbe\",\"fields\":{" + fields + "}}]}]}";

        var fast = Attempt(json, plainFields: false);
        var plain = Attempt(json, plainFields: true);

        if (expected is null)
        {
            // The reference must refuse first; equal messages alone would also hold if neither way
            // had failed and both errors were null.
            Assert.NotNull(plain.Error);
            Assert.StartsWith("scene 'ReadingProbe': object 'Holder', ReadingProbe: ", plain.Error, StringComparison.Ordinal);
            // Comparing whole messages makes the two ways agree on where and why a value is
            // refused, not just that it is.
            Assert.Equal(plain.Error, fast.Error);
            return;
        }

        Assert.Null(plain.Error);
        Assert.Null(fast.Error);
        AssertSameObjects(plain.Scene!, fast.Scene!);
        var probe = fast.Scene!.Roots[0].GetComponent<ReadingProbe>()!;
        Assert.Equal(expected, Describe(probe, fields));
        // Equal values don't show how they were stored. The counter shows that radius went through
        // its setter equally often on both sides.
        Assert.Equal(probe.setterCalls, plain.Scene!.Roots[0].GetComponent<ReadingProbe>()!.setterCalls);
    }

    [Fact]
    public void Each_type_has_one_plan_with_a_reader_for_every_authored_field()
    {
        var fields = FieldSet.OfComponent(typeof(ReadingProbe));
        var plan = ReadPlan.For(typeof(ReadingProbe), fields);

        // The field set is asked for a second time here, yet the very same plan must come back:
        // plans are kept per type, not built per call.
        Assert.Same(plan, ReadPlan.For(typeof(ReadingProbe), FieldSet.OfComponent(typeof(ReadingProbe))));
        Assert.NotSame(plan, ReadPlan.For(typeof(FieldCodecTests.Spot), FieldSet.OfData(typeof(FieldCodecTests.Spot))));
        // Guards the probe itself: at least one authored field must be a property, as radius is,
        // or the setter route would go untested.
        Assert.Contains(fields.Fields, f => f.Property is not null);
    }

    /// <summary>
    /// plainFields picks the way of reading, and compileAfter: 0 makes the plan compile at once
    /// instead of after some use.
    /// </summary>
    private static SceneDefinition Read(string json, AssetLibrary assets, bool plainFields) =>
        new SceneDocumentReader(Registry, assets, _ => null, plainFields, compileAfter: 0).Read("Kinds", json, null);

    /// <summary>
    /// Turns a refusal into a value so that both can be compared. Only SceneDataException counts as
    /// one; any other exception escapes and fails the test.
    /// </summary>
    private static (SceneDefinition? Scene, string? Error) Attempt(string json, bool plainFields)
    {
        try
        {
            return (new SceneDocumentReader(Registry, new AssetLibrary(), _ => null, plainFields, compileAfter: 0).Read("ReadingProbe", json, null), null);
        }
        catch (SceneDataException e)
        {
            return (null, e.Message);
        }
    }

    /// <summary>The fields a row sets, as text.</summary>
    private static string Describe(ReadingProbe p, string fields)
    {
        // What is printed depends on the names found in the row's text, and the order is fixed
        // here, not taken from the row. Names are searched with both quotes, so "mode" doesn't
        // match a row that sets "modes".
        var parts = new List<string>();
        if (fields.Contains("\"mode\"", StringComparison.Ordinal) || fields.Contains("\"small\"", StringComparison.Ordinal))
        {
            // The three enums are printed together, so a row that sets one also pins the defaults
            // of the others: "mode": "1" must give "Fast One Near".
            parts.Add($"{p.mode} {p.small} {p.wide}");
        }

        if (fields.Contains("\"count\"", StringComparison.Ordinal))
        {
            parts.Add($"count {p.count}");
        }

        if (fields.Contains("\"speed\"", StringComparison.Ordinal))
        {
            // The invariant culture keeps -2.5 from becoming -2,5 on some machines. Text is
            // printed here too, which is why the branch for text alone is an else: otherwise it
            // would appear twice.
            parts.Add(FormattableString.Invariant($"speed {p.speed} flag {p.flag} text {p.text}"));
        }
        else if (fields.Contains("\"text\"", StringComparison.Ordinal))
        {
            parts.Add($"text {p.text ?? "<null>"}");
        }

        if (fields.Contains("\"offset\"", StringComparison.Ordinal))
        {
            // Vectors format their numbers and separators by culture as well, so the invariant
            // form is needed to get "<1, 2, 3>" everywhere.
            parts.Add(FormattableString.Invariant($"offset {p.offset} tint {p.tint.R},{p.tint.G},{p.tint.B},{p.tint.A} flat {p.flat}"));
        }

        if (fields.Contains("\"radius\"", StringComparison.Ordinal))
        {
            // The setter count is part of the text: "radius": 3 must read "radius 3 set 1", so a
            // second assignment or a bypassed setter fails the row.
            parts.Add(FormattableString.Invariant($"radius {p.radius} set {p.setterCalls}"));
        }

        if (fields.Contains("\"spot\"", StringComparison.Ordinal))
        {
            parts.Add(FormattableString.Invariant($"spot {p.spot.at} {p.spot.weight}"));
        }

        if (fields.Contains("\"numbers\"", StringComparison.Ordinal))
        {
            parts.Add($"numbers {string.Join(',', p.numbers)} modes {string.Join(',', p.modes)}");
        }

        if (fields.Contains("\"other\"", StringComparison.Ordinal))
        {
            // Both references go by the name of the object they lead to. Id 1 is the probe's own
            // holder, hence "other Holder place Holder".
            parts.Add($"other {p.other?.Name} place {p.place?.SceneObject.Name}");
        }

        return string.Join(' ', parts);
    }

    /// <summary>
    /// Two readings of one document hold the same objects: the same names, poses and components, and
    /// every authored field the same, references pointing at the counterpart in their own reading.
    /// </summary>
    internal static void AssertSameObjects(SceneDefinition expected, SceneDefinition actual)
    {
        // Maps each expected object, transform and component to its counterpart. Keys go by
        // identity, so two distinct things that happen to compare equal keep separate entries.
        var pairs = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var objects = new List<(SceneObject Expected, SceneObject Actual)>();
        // Walks both trees in step, matching by position. The counts are asserted before indexing,
        // so a missing object shows as a failed count and not as an index error.
        void Pair(IReadOnlyList<SceneObject> e, IReadOnlyList<SceneObject> a)
        {
            Assert.Equal(e.Count, a.Count);
            for (var i = 0; i < e.Count; i++)
            {
                pairs[e[i]] = a[i];
                pairs[e[i].Transform] = a[i].Transform;
                objects.Add((e[i], a[i]));
                Assert.Equal(e[i].Components.Count, a[i].Components.Count);
                for (var c = 0; c < e[i].Components.Count; c++)
                {
                    pairs[e[i].Components[c]] = a[i].Components[c];
                }

                Pair(e[i].Children, a[i].Children);
            }
        }

        Pair(expected.Roots, actual.Roots);
        // Templates go into the same map as roots, so a reference from one tree into the other can
        // be resolved.
        Pair(expected.Templates, actual.Templates);
        foreach (var (e, a) in objects)
        {
            Assert.Equal((e.Name, e.Tag, e.Layer, e.ActiveSelf), (a.Name, a.Tag, a.Layer, a.ActiveSelf));
            Assert.Equal((e.Transform.LocalPosition, e.Transform.LocalRotation, e.Transform.LocalScale), (a.Transform.LocalPosition, a.Transform.LocalRotation, a.Transform.LocalScale));
            for (var c = 0; c < e.Components.Count; c++)
            {
                var (ec, ac) = (e.Components[c], a.Components[c]);
                // Must come before SameFields, which takes its field set from the expected type
                // and uses it to read both components.
                Assert.Equal(ec.GetType(), ac.GetType());
                Assert.Equal(ec.Enabled, ac.Enabled);
                SameFields(ec, ac, FieldSet.OfComponent(ec.GetType()), pairs, $"{e.Name}.{ec.GetType().Name}");
            }
        }
    }

    /// <summary>
    /// Extends the path at each level, so a failure names its spot, for example
    /// "Holder.ReadingProbe.numbers[1]".
    /// </summary>
    private static void SameFields(object expected, object actual, FieldSet fields, Dictionary<object, object> pairs, string where)
    {
        foreach (var f in fields.Fields)
        {
            Same(f.Get(expected), f.Get(actual), pairs, $"{where}.{f.Name}");
        }
    }

    /// <summary>
    /// The order of the cases matters: references and assets are settled before the general list,
    /// data and equality checks. A reference found in the map is compared but not entered, so a
    /// probe that points at its own holder doesn't send this round in circles.
    /// </summary>
    private static void Same(object? expected, object? actual, Dictionary<object, object> pairs, string where)
    {
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{where}: {expected ?? "null"} against {actual ?? "null"}");
            return;
        }

        switch (expected)
        {
            // A reference that isn't in the map falls through to the plain equality at the end.
            case SceneObject or Transform or Component when pairs.TryGetValue(expected, out var counterpart):
                Assert.True(ReferenceEquals(counterpart, actual), $"{where}: refers to another object");
                return;
            case Asset asset when !ReferenceEquals(asset, actual):
                // Each reading makes its own copy of an embedded asset; a library asset is shared.
                Assert.Equal(AssetLibrary.KeyOf(asset), AssetLibrary.KeyOf((Asset)actual));
                SameFields(asset, actual, FieldSet.OfData(asset.GetType()), pairs, where);
                return;
            case SceneEvent e:
                Same(e.bindings, ((SceneEvent)actual).bindings, pairs, where);
                return;
            // The plain values are compared directly, while target and obj go back through Same,
            // since they may refer to objects that differ between the readings.
            case Binding b:
                var other = (Binding)actual;
                Assert.Equal((b.operation, b.argument, b.text, b.number), (other.operation, other.argument, other.text, other.number));
                Same(b.target, other.target, pairs, where + ".target");
                Same(b.obj, other.obj, pairs, where + ".obj");
                return;
            // Covers arrays and List<T> alike; order counts, and elements recurse so that
            // references inside a list are mapped too.
            case IList list:
                var items = (IList)actual;
                Assert.Equal(list.Count, items.Count);
                for (var i = 0; i < list.Count; i++)
                {
                    Same(list[i], items[i], pairs, $"{where}[{i}]");
                }

                return;
        }

        // Marked data types are compared field by field, because their own Equals would compare
        // any reference inside them by the wrong reading's object.
        if (expected.GetType().IsDefined(typeof(AuthoredDataAttribute), inherit: false))
        {
            SameFields(expected, actual, FieldSet.OfData(expected.GetType()), pairs, where);
            return;
        }

        // What is left, such as numbers, strings, enums and vectors, must be exactly equal, with
        // no tolerance for floats.
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Stored in one byte, and Wide in eight, so enum fields are also read at sizes other than the
    /// usual four-byte int.
    /// </summary>
    public enum Small : byte
    {
        One,
        Two,
    }

    public enum Wide : long
    {
        Near,
        Far,
    }

    /// <summary>
    /// Initial values show in Describe's text for fields a row leaves out. Text starts as "" and
    /// not null, so the row that sets null has a visible effect.
    /// </summary>
    public sealed class ReadingProbe : Component
    {
        public int setterCalls;

        public string? text = "";
        public bool flag;
        public int count;
        public float speed = 1f;
        public FieldCodecTests.Mode mode;
        public Small small;
        public Wide wide;
        public Vector2 flat;
        public Vector3 offset;
        public Quaternion turn = Quaternion.Identity;
        public Color tint = Color.White;
        public SceneObject? other;
        public Transform? place;
        public FieldCodecTests.Spot spot;
        public List<int> numbers = new();
        public FieldCodecTests.Mode[] modes = System.Array.Empty<FieldCodecTests.Mode>();

        /// <summary>
        /// The authored member that is a property: its setter has a side effect, which tells a call
        /// of the setter from a direct write to the storage behind it.
        /// </summary>
        [Authored]
        public float radius
        {
            get;
            set
            {
                field = value;
                setterCalls++;
            }
        }
    }
}
