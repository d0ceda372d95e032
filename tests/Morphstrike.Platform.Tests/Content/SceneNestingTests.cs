/*
 * Writes scene text by hand, so a chain of any depth can be tested without building its objects
 * first. Chain produces the text and Reader loads it: one test expects a refusal just past
 * SceneNesting.MaxDepth and far past it, the other opens a chain of exactly that depth. Both run
 * root first and leaf first; in the second order each parent id is named before its object
 * appears.
 */
using System.Text;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Content;

/// <summary>Scene data that nests objects deeper than the bound is refused when it is read, in any order of the document.</summary>
public sealed class SceneNestingTests
{
    private static readonly SceneDocumentReader Reader = new(ComponentRegistry.FromAssemblies(typeof(Runtime).Assembly), new AssetLibrary(), _ => null);

    /// <summary>A chain of objects, each the child of the one before; listed from the root down or from the leaf up.</summary>
    private static string Chain(int depth, bool leafFirst)
    {
        var text = new StringBuilder("{\"format\":1,\"objects\":[");
        var ids = Enumerable.Range(0, depth);
        foreach (var id in leafFirst ? ids.Reverse() : ids)
        {
            // Only the first object follows the opening bracket, so it alone gets no comma.
            text.Append(text[^1] == '[' ? "" : ",");
            text.Append("{\"id\":").Append(id).Append(",\"name\":\"n").Append(id).Append('"');
            // Object 0 is the root. Chain(2, false) lists n0 without a parent, then n1 with parent
            // 0.
            if (id > 0)
            {
                text.Append(",\"parent\":").Append(id - 1);
            }

            text.Append('}');
        }

        return text.Append("]}").ToString();
    }

    /// <summary>
    /// A recursive walk over 40,000 levels could overflow the stack, which ends the process and
    /// cannot be caught by Assert.Throws.
    /// </summary>
    [Theory]
    [InlineData(SceneNesting.MaxDepth + 1, false)]
    [InlineData(SceneNesting.MaxDepth + 1, true)]
    [InlineData(40_000, false)]
    [InlineData(40_000, true)]
    public void Objects_nested_deeper_than_the_bound_fail_the_load_with_a_message(int depth, bool leafFirst)
    {
        var e = Assert.Throws<SceneDataException>(() => Reader.Read("Deep", Chain(depth, leafFirst), null));

        Assert.Contains("scene 'Deep'", e.Message, StringComparison.Ordinal);
        Assert.Contains($"nest deeper than {SceneNesting.MaxDepth} levels", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_as_deep_as_the_bound_loads_and_opens_whole(bool leafFirst)
    {
        var scene = Reader.Read("AtTheBound", Chain(SceneNesting.MaxDepth, leafFirst), null);
        var sim = new Simulation();
        sim.Runtime.Scenes.AddToBuild(scene);
        sim.Runtime.Scenes.Open("AtTheBound");
        sim.Step();

        var depth = 0;
        // Ids start at 0, so the deepest object is n(MaxDepth - 1). Counting it and its parents up
        // to the root must give MaxDepth.
        for (var o = sim.Runtime.Find("n" + (SceneNesting.MaxDepth - 1)); o is not null; o = o.Parent)
        {
            depth++;
        }

        Assert.Equal(SceneNesting.MaxDepth, depth);
    }
}
