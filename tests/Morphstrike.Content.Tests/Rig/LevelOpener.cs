using Morphstrike.Content.Levels;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Rig;

/// <summary>Opens a level the way the game gets it: written as a scene document and read back from it.</summary>
internal static class LevelOpener
{
    public static TheoryData<string> Levels => new() { VelmoraLevel.SceneName, QuorixanLevel.SceneName };

    public static HeadlessGame Open(string level)
    {
        var game = new HeadlessGame();
        var scene = PackScenes.Build(level, game.Services.Assets);
        var read = game.Services.Reader.Read(level, SceneDocumentWriter.Write(scene, game.Services.Assets), null);
        game.Runtime.Scenes.AddToBuild(read);
        game.Runtime.Scenes.Open(level);
        game.Sim.Step();
        return game;
    }

    /// <summary>A bone of the robot's model by its path of child names.</summary>
    public static SceneObject Bone(SceneObject model, string path)
    {
        var bone = model;
        foreach (var step in path.Split('/'))
        {
            bone = bone.Children.Single(c => c.Name == step);
        }

        return bone;
    }
}
