/*
 * Writes scene objects to a JSON scene document, reads that back, writes the result again and
 * expects the same text both times. One test does this for a bare instance of each component type
 * in the default registry, the other for a complete animated figure. Writer and reader share one
 * set of built-in assets, so references are resolved against the same collection in both
 * directions.
 */
using Morphstrike.Content;
using Morphstrike.Content.Levels;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Data;

/// <summary>
/// Every component type that scenes may create must survive being written and read back with its
/// default values: a field of a type scene data cannot hold would otherwise surface only when some
/// scene first sets it.
/// </summary>
public sealed class EveryComponentIsSceneDataTests
{
    /// <summary>
    /// The cases come from the registry, so a newly registered component is covered without
    /// touching this test. Ordinal sorting keeps the case order stable, and the test finds the type
    /// again by its short name.
    /// </summary>
    public static TheoryData<string> ComponentTypes()
    {
        var data = new TheoryData<string>();
        foreach (var type in GameServices.DefaultRegistry().ComponentTypes.OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            data.Add(type.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ComponentTypes))]
    public void A_default_component_round_trips_through_a_scene_document(string typeName)
    {
        var registry = GameServices.DefaultRegistry();
        Assert.True(registry.TryGetComponent(typeName, out var type));
        var obj = new SceneObject("holder");
        obj.AddComponent(type);
        var assets = BuiltInContent.Assets();
        var json = SceneDocumentWriter.Write(new SceneDefinition("probe", new[] { obj }), assets);
        var back = new SceneDocumentReader(registry, assets, _ => null).Read("probe", json, null);
        // The holder was given one component, so index 0 must be that component, of exactly the
        // same type.
        Assert.IsType(type, back.Roots[0].Components[0]);
        // Comparing the two texts checks the written fields together, without naming any of them.
        Assert.Equal(json, SceneDocumentWriter.Write(back, assets));
    }

    [Fact]
    public void An_animated_figure_with_its_clips_and_controller_travels_inside_the_scene_document()
    {
        var clips = PrimitiveFigure.CreateClips();
        var figure = PrimitiveFigure.CreateTemplate(clips);
        var assets = BuiltInContent.Assets();
        var json = SceneDocumentWriter.Write(new SceneDefinition("figure", new[] { figure }), assets);
        var back = new SceneDocumentReader(GameServices.DefaultRegistry(), assets, _ => null).Read("figure", json, null);
        var animator = back.Roots[0].GetComponent<Animator>()!;
        var original = figure.GetComponent<Animator>()!;
        // The controller must come back with its states in place. The text comparison at the end
        // then covers the rest of what was written.
        Assert.Equal(original.controller!.states.Count, animator.controller!.states.Count);
        Assert.Equal(original.controller.states[0].name, animator.controller.states[0].name);
        Assert.Equal(json, SceneDocumentWriter.Write(back, assets));
    }
}
