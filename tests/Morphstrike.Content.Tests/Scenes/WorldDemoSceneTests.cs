/*
 * Runs the world demo for eight simulated seconds and checks that its blast, walker, spray and
 * trigger pad all had an effect. The scene is written to JSON and read back before it is opened,
 * so a reference or value lost in scene data shows up as a part that does nothing. Starting
 * positions are taken before the first step, and the assertions compare against them after the
 * loop.
 */
using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Content.Scenes;
using Morphstrike.Game.Demo;
using Morphstrike.Platform.Content;

namespace Morphstrike.Content.Tests.Scenes;

public sealed class WorldDemoSceneTests
{
    [Fact]
    public void The_world_demo_blasts_walks_kicks_sprays_and_lights_its_pad_after_a_trip_through_scene_data()
    {
        using var game = new HeadlessGame();
        var assets = BuiltInContent.Assets();
        var json = SceneDocumentWriter.Write(WorldDemoScene.Build(assets), assets);
        var scene = game.Services.Reader.Read(WorldDemoScene.Name, json, null);
        game.Runtime.Scenes.AddToBuild(scene);
        game.Runtime.Scenes.Open(WorldDemoScene.Name);

        var blaster = game.Runtime.Find("Blaster")!.GetComponent<BlastLoop>()!;
        var walker = game.Runtime.Find("Walker")!;
        var walk = walker.GetComponent<WalkAndKick>()!;
        var sparks = game.Runtime.Find("Nozzle")!.GetComponent<HitSparks>()!;
        var lamp = game.Runtime.Find("Pad Volume")!.GetComponent<TriggerLamp>()!;
        var crate = game.Runtime.Find("Crate 0")!;
        var crateStart = crate.Transform.Position;
        var walkerStart = walker.Transform.Position;

        var litSeen = false;
        var crateMoved = 0f;
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            game.Sim.Step();
            // The lamp may be empty again by the last frame, so a visit is latched when it
            // happens.
            litSeen |= lamp.Inside > 0;
            // The greatest distance is kept rather than the final one, so a crate that is thrown
            // and rolls back still counts.
            crateMoved = MathF.Max(crateMoved, Vector3.Distance(crate.Transform.Position, crateStart));
        }

        Assert.True(blaster.Blasts >= 1);
        Assert.True(crateMoved > 1f, $"the crate moved only {crateMoved} m");
        Assert.True(walk.Steps >= 4 && walk.Kicks >= 1 && walk.KickHits >= 1, $"steps {walk.Steps}, kicks {walk.Kicks}, kick hits {walk.KickHits}");
        Assert.True(Vector3.Distance(walker.Transform.Position, walkerStart) > 1f);
        Assert.True(sparks.Hits > 0);
        Assert.True(litSeen);
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == Platform.Diagnostics.LogLevel.Error);
    }
}
