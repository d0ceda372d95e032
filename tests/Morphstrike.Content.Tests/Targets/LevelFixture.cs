using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content.Tests.Targets;

/// <summary>A gameplay level as the game loads it (written and read back), headless, with helpers to start a fight.</summary>
internal sealed class LevelFixture : IDisposable
{
    public LevelFixture(string level)
    {
        Game = new HeadlessGame();
        var scene = PackScenes.Build(level, Game.Services.Assets);
        var read = Game.Services.Reader.Read(level, SceneDocumentWriter.Write(scene, Game.Services.Assets), null);
        Game.Runtime.Scenes.AddToBuild(read);
        Game.Runtime.Scenes.Open(level);
        Game.Sim.Step();
        Variant = level == VelmoraLevel.SceneName ? GameVariant.VLM : GameVariant.QRX;
    }

    public HeadlessGame Game { get; }

    public GameVariant Variant { get; }

    public Runtime Runtime => Game.Runtime;

    public SceneObject Player => Runtime.FindWithTag("Player")!;

    public SceneObject Level => Runtime.Roots.Single(r => r.Name == "Level");

    public IReadOnlyList<SceneObject> Groups => Level.Children.Single(c => c.Name == "Objectives").Children;

    public int Score => new SavedProgress(Game.Store).GetInt(ProgressKeys.For(Variant).Score);

    /// <summary>Shows a mission's group, as its start does.</summary>
    public SceneObject Show(int mission)
    {
        var group = Groups[mission];
        group.SetActive(true);
        return group;
    }

    /// <summary>Puts the player at a point of the level's own frame, standing still.</summary>
    public void PlacePlayer(Vector3 levelPosition)
    {
        var world = Vector3.Transform(levelPosition, Level.Transform.Rotation);
        Player.Transform.Position = world;
        var body = Player.GetComponent<Rigidbody>()!;
        body.isKinematic = true;
        body.Position = world;
    }

    public Vector3 World(Vector3 levelPosition) => Vector3.Transform(levelPosition, Level.Transform.Rotation);

    public void Seconds(double seconds) => Game.Sim.StepSeconds(seconds);

    public void Dispose() => Game.Dispose();
}
