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

        deepest.AddComponent<Pointer>().at = root;

        var copy = ObjectCloner.Clone(root);
        var levels = 1;
        var walk = copy;
        while (walk.Children.Count > 0)
        {
            walk = walk.GetChild(0);
            levels++;
        }

        Assert.Equal((depth, $"level {depth - 1}"), (levels, walk.Name));
        Assert.Same(copy, walk.GetComponent<Pointer>()!.at);

        using var doc = JsonDocument.Parse(SceneDocumentWriter.Write(new SceneDefinition("deep", new[] { root }), new AssetLibrary()));
        var objects = doc.RootElement.GetProperty("objects");
        Assert.Equal(depth, objects.GetArrayLength());
        Assert.Equal(depth - 1, objects[depth - 1].GetProperty("parent").GetInt32());
    }

    public sealed class Pointer : Component
    {
        public SceneObject? at;
    }
}
