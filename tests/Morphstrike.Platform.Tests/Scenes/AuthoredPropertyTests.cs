/*
 * Checks authored properties from discovery to arrival. ComponentTypeInfo lists or refuses them by
 * type, and Watched then receives values by loading, copying or reuse. Its setters write to Heard,
 * so a test can tell a value that came through the setter from one put straight into storage. One
 * template with values unlike the defaults feeds all three routes, which share the same final
 * checks.
 */
using System.Numerics;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Scenes;

/// <summary>
/// A property marked authored is one more authored value beside the public fields: it keeps its
/// place in declaration order, and every way a value arrives (loading, copying, resetting a reused
/// copy) goes through its setter, which is how a component hears of it.
/// </summary>
public sealed class AuthoredPropertyTests
{
    [Fact]
    public void Authored_properties_stand_among_the_fields_in_declaration_order()
    {
        // Fields and properties alternate in Watched, so listing one kind after the other would
        // fail. Heard is absent because it is neither a public field nor marked.
        var names = ComponentTypeInfo.Of(typeof(Watched)).Fields.Select(m => m.Name);
        Assert.Equal(new[] { "before", "speed", "between", "offset", "after" }, names);
    }

    [Theory]
    [InlineData(typeof(ReadOnlyMarked))]
    [InlineData(typeof(StoredElsewhere))]
    public void A_marked_property_that_cannot_be_authored_is_refused_by_name(Type type)
    {
        var e = Assert.ThrowsAny<Exception>(() => ComponentTypeInfo.Of(type));
        // The refusal may come wrapped in another exception, so one level is unwrapped before
        // looking for the member's name.
        Assert.Contains(".value", (e.InnerException ?? e).Message, StringComparison.Ordinal);
    }

    public static TheoryData<string> Arrivals => new() { "load", "copy", "reset of a reused copy" };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Every_arrival_of_a_value_goes_through_the_setter(string arrival)
    {
        var template = new SceneObject("Template");
        var authored = template.AddComponent<Watched>();
        authored.speed = 4f;
        authored.offset = new Vector3(1, 2, 3);
        authored.before = 1;
        authored.after = 2;

        Watched result;
        switch (arrival)
        {
            case "load":
            {
                var registry = ComponentRegistry.FromAssemblies(typeof(Watched).Assembly, typeof(Runtime).Assembly);
                var json = SceneDocumentWriter.Write(new SceneDefinition("Watched", new[] { template }), new AssetLibrary());
                // Makes sure the document really carries the value, so that the load is tested on
                // data from the file.
                Assert.Contains("\"speed\": 4", json, StringComparison.Ordinal);
                result = new SceneDocumentReader(registry, new AssetLibrary(), _ => null).Read("Watched", json, null).Roots[0].GetComponent<Watched>()!;
                break;
            }

            case "copy":
                result = ObjectCloner.Clone(template).GetComponent<Watched>()!;
                break;

            default:
            {
                var sim = new Simulation();
                var first = sim.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
                var old = first.GetComponent<Watched>()!;
                sim.Step();
                // Dirties the live copy, so that the reset has something to undo: speed must go
                // from 9 back to 4 and offset from zero back to <1, 2, 3>.
                old.speed = 9f;
                old.offset = Vector3.Zero;
                // Heard survives reuse. Without this the entries from the first spawn would
                // satisfy the final checks even if the reset bypassed the setters.
                old.Heard.Clear();
                sim.Runtime.Remove(first);
                // The step lets the removal finish; the next spawn can then take up the same
                // object.
                sim.Step();
                var next = sim.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
                // Proves that the object was reused. A fresh copy would also hold the right values
                // and the test would show nothing about resetting.
                Assert.Same(first, next);
                result = next.GetComponent<Watched>()!;
                Assert.Same(old, result);
                break;
            }
        }

        Assert.Equal((4f, new Vector3(1, 2, 3), 1, 2), (result.speed, result.offset, result.before, result.after));
        Assert.Contains("speed 4", result.Heard);
        Assert.Contains("offset <1, 2, 3>", result.Heard);
    }

    public sealed class Watched : Component
    {
        public int before;

        /// <summary>
        /// The initial 1 goes straight into the backing field without running the setter. That
        /// matters because Heard is initialised later and would still be null at that point.
        /// </summary>
        [Authored]
        public float speed
        {
            get;
            set
            {
                field = value;
                Heard.Add($"speed {value}");
            }
        } = 1f;

        public int between;

        [Authored]
        public Vector3 offset
        {
            get;
            set
            {
                field = value;
                Heard.Add($"offset {value}");
            }
        }

        public int after;

        /// <summary>What the setters heard; a reused copy keeps its list, which the test empties before the reuse.</summary>
        [field: KeptOnReuse]
        public List<string> Heard { get; } = new();
    }

    /// <summary>
    /// Without a setter there is no way to deliver a value, so the mark is refused.
    /// </summary>
    public sealed class ReadOnlyMarked : Component
    {
        [Authored]
        public float value { get; } = 1f;
    }

    /// <summary>
    /// Has both accessors but keeps its value in a separate hand-written field, unlike Watched,
    /// whose properties use their own backing field. That difference is enough to be refused.
    /// </summary>
    public sealed class StoredElsewhere : Component
    {
        private float _value;

        [Authored]
        public float value
        {
            get => _value;
            set => _value = value;
        }
    }
}
