/*
 * Checks that a scene added by name stays unread until a request needs it. Each factory notes its
 * own run in a list, so the test can see which scenes were read and how often, whichever way the
 * request came in. A second test covers a factory whose scene carries the wrong name.
 */
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Scenes;

/// <summary>Built-in scenes added by name are read when first wanted, once, and only the one wanted.</summary>
public sealed class BuildListTests
{
    /// <summary>
    /// The wanted scene is the middle one, at index 1, so reading from the start of the list or
    /// reading all three would be noticed.
    /// </summary>
    public static TheoryData<string, string> Requests => new()
    {
        { "open by index", "second" },
        { "open by name", "second" },
        { "load at the end of the frame", "second" },
        { "load asynchronously", "second" },
        { "look up", "second" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Only_the_scene_asked_for_is_read_and_only_once(string request, string wanted)
    {
        var sim = new Simulation();
        var reads = new List<string>();
        foreach (var name in new[] { "first", "second", "third" })
        {
            sim.Runtime.Scenes.AddToBuild(name, () =>
            {
                reads.Add(name);
                return new SceneDefinition(name, new[] { new SceneObject(name + " root") });
            });
        }

        Assert.Equal(3, sim.Runtime.Scenes.BuildCount);
        // Adding and counting must not run a factory.
        Assert.Empty(reads);

        // Asks twice, since only a repeated request can show that the first reading is kept.
        for (var time = 0; time < 2; time++)
        {
            switch (request)
            {
                case "open by index": sim.Runtime.Scenes.Open(1); break;
                case "open by name": sim.Runtime.Scenes.Open(wanted); break;
                // The load waits for the end of the frame, so a step is needed before the scene is
                // there.
                case "load at the end of the frame": sim.Runtime.Scenes.LoadScene(1); sim.Step(); break;
                case "load asynchronously":
                    var op = sim.Runtime.Scenes.LoadSceneAsync(1);
                    sim.StepUntil(() => op.IsDone, 10);
                    break;
                default:
                    Assert.True(sim.Runtime.Scenes.TryFind(wanted, out var found, out var index));
                    Assert.Equal((wanted, 1), (found.Name, index));
                    break;
            }
        }

        Assert.Equal(new[] { wanted }, reads);
        // A look-up hands out the definition without opening it, so there is no active scene to
        // check.
        if (request != "look up")
        {
            Assert.Equal(wanted, sim.Runtime.Scenes.ActiveScene!.Name);
            Assert.NotNull(sim.Runtime.Find(wanted + " root"));
        }
    }

    [Fact]
    public void A_scene_read_under_another_name_is_refused()
    {
        var sim = new Simulation();
        sim.Runtime.Scenes.AddToBuild("menu", () => new SceneDefinition("level", Array.Empty<SceneObject>()));

        // The names are compared on the first read, not when the factory is added, and the failed
        // open leaves no scene active.
        var e = Assert.Throws<InvalidOperationException>(() => sim.Runtime.Scenes.Open(0));
        Assert.Contains("'menu'", e.Message);
        Assert.Null(sim.Runtime.Scenes.ActiveScene);
    }
}
