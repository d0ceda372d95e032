/*
 * Checks that copying object trees keeps values, shape and references. One test nests objects far
 * deeper than recursion could follow, and sends the same tree through the document writer. The
 * other copies the same roots twice, before and after copy plans exist for their component types,
 * and expects equal results. Describe turns a tree into text for comparing values, while separate
 * identity checks settle which object a reference points at.
 */
using System.Text.Json;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Scenes;

public sealed class ObjectClonerTests
{
    [Fact]
    public void A_hierarchy_nested_deeper_than_the_call_stack_reaches_is_copied_and_written_whole()
    {
        // Scene documents list objects flat with parent ids, so data can nest them this deep.
        const int depth = 40_000;
        var root = new SceneObject("level 0");
        var deepest = root;
        for (var i = 1; i < depth; i++)
        {
            var next = new SceneObject($"level {i}");
            next.SetParentRaw(deepest);
            deepest = next;
        }

        // A reference from the very bottom to the very top: the copy must point at the copied
        // root, not at this one.
        deepest.AddComponent<Pointer>().at = root;

        var copy = ObjectCloner.Clone(root);
        // Starts at 1 to count the root. Each object has a single child, so following child 0
        // visits the whole tree without recursion.
        var levels = 1;
        var walk = copy;
        while (walk.Children.Count > 0)
        {
            walk = walk.GetChild(0);
            levels++;
        }

        Assert.Equal((depth, $"level {depth - 1}"), (levels, walk.Name));
        Assert.Same(copy, walk.GetComponent<Pointer>()!.at);

        // JsonDocument by default refuses nesting beyond 64 levels, so parsing also shows that the
        // objects are written as a flat list.
        using var doc = JsonDocument.Parse(SceneDocumentWriter.Write(new SceneDefinition("deep", new[] { root }), new AssetLibrary()));
        var objects = doc.RootElement.GetProperty("objects");
        Assert.Equal(depth, objects.GetArrayLength());
        // The object at index 39,999 names parent 39,999, although its parent stands at index
        // 39,998. Ids thus run one ahead of list positions.
        Assert.Equal(depth - 1, objects[depth - 1].GetProperty("parent").GetInt32());
    }

    [Fact]
    public void Roots_copied_before_their_types_have_copy_plans_come_out_as_copies_made_once_the_plans_exist()
    {
        var outside = new SceneObject("outside");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var a1 = new SceneObject("a1");
        a1.SetParentRaw(a);
        var gauge = a.AddComponent<FirstGauge>();
        (gauge.level, gauge.marks, gauge.next) = (2.5f, [3, 1, 4], a1);
        a1.AddComponent<FirstMarker>().number = 7;
        var beacon = b.AddComponent<FirstBeacon>();
        (beacon.label, beacon.watched, beacon.far) = ("north", gauge, outside);
        b.AddComponent<FirstMarker>().number = 9;
        SceneObject[] roots = [a, b];
        // Guards the premise that no plan exists yet. FirstMarker sits on two objects but is
        // listed once, and sorting by name makes the order certain.
        Assert.Equal(
            new[] { typeof(FirstBeacon), typeof(FirstGauge), typeof(FirstMarker) },
            ObjectCloner.TypesWithoutPlans(roots).OrderBy(t => t.Name));

        var first = ObjectCloner.Clone(roots);
        // The first copy left plans behind for all three types, so the second one is made with
        // them.
        Assert.Empty(ObjectCloner.TypesWithoutPlans(roots));
        var second = ObjectCloner.Clone(roots);

        Assert.Equal(Describe(roots), Describe(first));
        Assert.Equal(Describe(first), Describe(second));
        foreach (var copies in new[] { first, second })
        {
            var copiedGauge = copies[0].GetComponent<FirstGauge>()!;
            var copiedBeacon = copies[1].GetComponent<FirstBeacon>()!;
            // Text shows references only by name, and a copy has the same names as its source, so
            // identity is checked here. References within the copied roots, even from b over to a,
            // must lead to the copies.
            Assert.Same(copies[0].GetChild(0), copiedGauge.next);
            Assert.Same(copiedGauge, copiedBeacon.watched);
            // This object is not under either root, so the copy keeps pointing at the original.
            Assert.Same(outside, copiedBeacon.far);
            // The list must be a new one, or changing the marks of a copy would change the source
            // too.
            Assert.NotSame(gauge.marks, copiedGauge.marks);
        }
    }

    /// <summary>Each object of the subtrees with its components' values, references shown by the name of what they point at.</summary>
    private static string Describe(IReadOnlyList<SceneObject> roots)
    {
        var lines = new List<string>();
        // A stack gives back the last item first, so the roots go in reversed and the first root
        // comes out first.
        var pending = new Stack<(SceneObject Object, int Depth)>(roots.Reverse().Select(r => (r, 0)));
        while (pending.TryPop(out var next))
        {
            var (obj, depth) = next;
            lines.Add($"{new string(' ', depth)}{obj.Name}");
            foreach (var component in obj.Components)
            {
                lines.Add(component switch
                {
                    FirstGauge g => $"gauge {g.level} [{string.Join(",", g.marks)}] -> {g.next?.Name}",
                    FirstBeacon c => $"beacon {c.label} -> {c.watched?.SceneObject.Name} / {c.far?.Name}",
                    FirstMarker m => $"marker {m.number}",
                    _ => component.GetType().Name,
                });
            }

            // Children are pushed last to first for the same reason. For the roots a and b the
            // order is a, a1, b, with a1 indented by one space.
            for (var i = obj.Children.Count - 1; i >= 0; i--)
            {
                pending.Push((obj.GetChild(i), depth + 1));
            }
        }

        return string.Join("\n", lines);
    }

    // Types no other copy in the run meets, so the first copy above is surely made before their plans exist.
    public sealed class FirstGauge : Component
    {
        public float level;
        public List<int> marks = new();
        public SceneObject? next;
    }

    public sealed class FirstBeacon : Component
    {
        public string label = "";
        public FirstGauge? watched;
        public SceneObject? far;
    }

    public sealed class FirstMarker : Component
    {
        public int number;
    }

    public sealed class Pointer : Component
    {
        public SceneObject? at;
    }
}
