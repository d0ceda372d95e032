/*
 * Builds a small walking scene, opens it in a headless game and gives tests the player object and
 * the virtual input to drive it. The constructor does the setup and runs the first step; the test
 * then sets axes, steps Game.Sim and must dispose the rig, which disposes the game.
 */
using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Content.Levels;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Tests.Player;

/// <summary>The player rig on a flat floor under a camera, in the whole game headless.</summary>
internal sealed class WalkingRig : IDisposable
{
    public WalkingRig(GameVariant variant = GameVariant.VLM, float cameraYaw = 0f, bool withCamera = true)
    {
        Game = new HeadlessGame();
        var b = new SceneBuilder("Walk");
        // A centre at y -1 and a height of 2 put the top face at y 0, where the player is placed.
        var floor = b.Add("Floor", new Vector3(0f, -1f, 0f)).OnLayer(LevelLayers.Ground);
        floor.Transform.LocalScale = new Vector3(200f, 2f, 200f);
        floor.Add<BoxCollider>();
        var camera = b.Add("Camera", new Vector3(0f, 5f, -10f), euler: new Vector3(0f, cameraYaw, 0f));
        camera.Add<Camera>();
        PlayerRig.Build(b, variant, Vector3.Zero, 0f, camera.Transform);
        var scene = b.Build();
        if (!withCamera)
        {
            // Cleared before the scene is opened, so the control has no camera from its first step
            // on. The camera object itself stays in the scene.
            scene.Roots.First(r => r.Name == PlayerRig.Name).GetComponent<Morphstrike.Game.Player.ThirdPersonUserControl>()!.m_Cam = null;
        }

        Game.Runtime.Scenes.AddToBuild(scene);
        Game.Runtime.Scenes.Open("Walk");
        Game.Sim.Step();
    }

    public HeadlessGame Game { get; }

    public SceneObject Player => Game.Runtime.FindWithTag("Player")!;

    public VirtualInput Input => Game.Runtime.Services.Get<VirtualInput>()!;

    public void Dispose() => Game.Dispose();
}
