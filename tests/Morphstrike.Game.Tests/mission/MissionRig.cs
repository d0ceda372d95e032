using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Content.Levels;
using Morphstrike.Content.Levels.Missions;
using Morphstrike.Game.Cameras;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Analytics;
using Timer = Morphstrike.Game.Mission.Timer;

namespace Morphstrike.Game.Tests.Mission;

/// <summary>
/// A small mission level with the real level interface: three spawn points, two mission start points,
/// two objective groups (the first with <see cref="TargetCount"/> plain targets), a floating player, a
/// follow camera and a test dragon. Targets are killed the way the enemies will do it: they leave the
/// group and report to the game manager. At 50 frames a second one frame is one typewriter beat.
/// </summary>
internal sealed class MissionRig : IDisposable
{
    public const string SceneName = "MissionTest";
    public const int TargetCount = 2;

    public static readonly Vector3[] Spawns = { new(0f, 1f, 0f), new(20f, 1f, 0f), new(40f, 1f, 0f) };

    public MissionRig(GameVariant variant, string platform = "desktop", Action<SavedProgress>? progress = null, bool dragonActive = true)
    {
        Variant = variant;
        Game = new HeadlessGame(framesPerSecond: 50, platform: platform);
        Progress = new SavedProgress(Game.Store);
        progress?.Invoke(Progress);

        var b = new SceneBuilder(SceneName);
        var spawns = b.Add("SpawnPoints");
        for (var i = 0; i < Spawns.Length; i++)
        {
            b.Add("Spawn " + i, Spawns[i], spawns, new Vector3(0f, 90f * i, 0f));
        }

        var sites = b.Add("MissionStartPoints");
        var objectives = b.Add("Objectives");
        for (var i = 0; i < 2; i++)
        {
            b.Add("MissionSite " + i, new Vector3(100f + (30f * i), 0f, 0f), sites);
            var group = b.Add("Mission " + i, Vector3.Zero, objectives);
            for (var t = 0; i == 0 && t < TargetCount; t++)
            {
                b.Add("Target " + t, new Vector3(t, 0f, 50f), group);
            }
        }

        var player = b.Add("Player", new Vector3(-50f, 1f, -50f)).Tagged("Player");
        player.Add<Rigidbody>(r => r.useGravity = false);
        player.Add<CapsuleCollider>();
        player.Add<Platform.Animation.Animator>();
        player.Add<ThirdPersonUserControl>();
        player.Add<ThirdPersonCharacter>();
        player.AddTwin<PlayerController>(variant);
        player.AddTwin<PlaneController>(variant);

        var camera = b.Add("Main Camera", new Vector3(0f, 5f, -10f));
        camera.Add<SmoothFollow>(f => f.target = player);
        var dragon = b.Add("Dragon", new Vector3(0f, 30f, 80f));
        if (!dragonActive)
        {
            dragon.SetActive(false);
        }

        var style = (variant == GameVariant.VLM ? VelmoraLevel.Style : QuorixanLevel.Style) with { SceneName = SceneName };
        var manager = LevelMissions.AddTo(b, style, spawns, sites, objectives, player, camera, null, Game.Services.Assets);
        manager.GetComponent<UIManager1>()!.Dragon = dragon;

        Game.AddToBuild(b.Build());
        foreach (var other in new[] { "VLM_GamePlay", "QRX_GamePlay", "VLM_MainMenu", "QRX_MainMenu", "FreeKillMode", "Main" })
        {
            Game.AddToBuild(new SceneBuilder(other).Build());
        }
    }

    public GameVariant Variant { get; }

    public HeadlessGame Game { get; }

    public SavedProgress Progress { get; }

    public Runtime Runtime => Game.Runtime;

    public GameManager Manager => Runtime.Find(LevelMissions.ManagerName)!.GetComponent<GameManager>()!;

    public Timer Timer => Manager.GetComponent<Timer>()!;

    public UIManager1 UI => Manager.GetComponent<UIManager1>()!;

    public SceneObject Player => Runtime.Find("Player")!;

    public SceneObject Group(int mission) => Obj("Mission " + mission);

    public float TimeScale => Runtime.Clock.TimeScale;

    public string? ActiveScene => Runtime.Scenes.ActiveScene?.Name;

    public IReadOnlyList<string> Events =>
        ((FileAnalyticsService)Game.Services.Analytics).Events.Select(e => e.Name).ToArray();

    public IReadOnlyList<string> AdCalls => Game.Ads.Calls.Select(c => c.Text).ToArray();

    /// <summary>Opens the level and runs its first frame, so every before-first-frame step has run.</summary>
    public MissionRig Open()
    {
        Runtime.Scenes.Open(SceneName);
        Game.Sim.Step(1);
        return this;
    }

    public void Step(int frames) => Game.Sim.Step(frames);

    /// <summary>Frames at 50 a second for some seconds of game time at time scale 1.</summary>
    public void Seconds(double seconds) => Game.Sim.Step((int)Math.Round(seconds * 50));

    /// <summary>An object of the running scene by name, shown or hidden.</summary>
    public SceneObject Obj(string name)
    {
        foreach (var root in Runtime.Roots)
        {
            if (root.Name == name)
            {
                return root;
            }

            if (root.FindChild(name) is { } child)
            {
                return child;
            }
        }

        throw new InvalidOperationException($"no object named '{name}'");
    }

    public bool Shown(string name) => Obj(name).ActiveInHierarchy;

    public void Click(string button) => Obj(button).GetComponent<Platform.UI.Button>()!.Click();

    /// <summary>A target dies as the enemies do it: it leaves its group and reports.</summary>
    public void Kill(int target)
    {
        Runtime.Remove(Runtime.Find("Target " + target));
        Manager.updateSubObjective();
    }

    /// <summary>Opens mission 0's dialog and accepts it once its buttons are there.</summary>
    public void AcceptMission()
    {
        Manager.ActiveMissionDailog(0, "Go");
        Seconds(7.6);
        Click("AcceptButton");
    }

    /// <summary>Steps until the mission text reads <paramref name="text"/>, at most a minute.</summary>
    public void StepUntilTyped(string text) => Game.Sim.StepUntil(() => Manager.missionText!.text == text, 3000, "the mission text typed");

    public void Dispose() => Game.Dispose();
}
