using System.Numerics;
using Morphstrike.Game.Cameras;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Enemies;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Content.Tests.Play;

/// <summary>
/// Plays one mission of a level the way a player would: walks into its start point, accepts it with
/// the dialog's button, then goes to each target in turn (by teleport) and destroys it with the
/// robot's moves: a stomp for soldiers and barrels, the gun in aim mode for armoured vehicles,
/// missiles for sharks and the dragon. Everything is stepped frame by frame.
/// </summary>
internal sealed class MissionPlayer : IDisposable
{
    /// <summary>How far from a target the robot stands to shoot it.</summary>
    private static readonly float[] ShootingRanges = { 14f, 20f, 26f, 10f, 32f };

    private readonly List<string> _notes = new();

    public MissionPlayer(string level, IProgressStore? store = null)
    {
        Game = new HeadlessGame(store: store);
        var scene = PackScenes.Build(level, Game.Services.Assets);
        Game.Runtime.Scenes.AddToBuild(Game.Services.Reader.Read(level, SceneDocumentWriter.Write(scene, Game.Services.Assets), null));
        Game.Runtime.Scenes.Open(level);
        Game.Sim.Step();
        Player = Game.Runtime.FindWithTag("Player")!;
        Controller = Player.GetComponent<PlayerController>()!;
        Manager = GameManager.instance!;
        Interface = Manager.GetComponent<UIManager1>()!;
        Input = Game.Runtime.Services.Get<VirtualInput>()!;
    }

    public HeadlessGame Game { get; }

    public SceneObject Player { get; }

    public PlayerController Controller { get; }

    public GameManager Manager { get; }

    public UIManager1 Interface { get; }

    public VirtualInput Input { get; }

    /// <summary>What the player did, for the message of a failed play-through.</summary>
    public string Notes => string.Join("\n", _notes);

    public SceneObject Group(int mission) => Manager.objectives[mission];

    /// <summary>Walks into the start point and clicks Accept once the dialog offers it.</summary>
    public void Accept(int mission)
    {
        var point = Manager.missionStartPoints!.GetChild(mission);
        Teleport(point.Transform.Position + new Vector3(0f, 0.2f, 0f), Player.Transform.Forward);
        var script = InputScript.Attach(Game.Runtime, "waitshown AcceptButton 900\nclick AcceptButton\n", "accept");
        for (var f = 0; f < 1000 && !script.IsFinished; f++)
        {
            Game.Sim.Step();
        }

        Assert.True(script.IsFinished && script.Error is null, script.Error ?? "the dialog never offered Accept");
        Game.Sim.Step();
    }

    /// <summary>Destroys every target of the group in turn; gives up on one after a frame budget.</summary>
    public void ClearGroup(int mission, int framesPerTarget = 60 * 40)
    {
        var group = Group(mission);
        var given = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);

        // The soldiers who shoot back go first, the dragon that takes longest after them, barrels last.
        while (LiveTargets(group).Where(t => !given.Contains(t)).OrderBy(Order).FirstOrDefault() is { } target)
        {
            given.Add(target);
            var start = Game.Runtime.Clock.FrameCount;
            var how = Destroy(target, group, framesPerTarget);
            _notes.Add($"{target.Name} ({target.Tag}) by {how}: {(Gone(target, group) ? "gone" : "still there")} after {Game.Runtime.Clock.FrameCount - start} frames; robot health {Manager.playerHealth}, lost {Interface.gameLoseDailog!.ActiveSelf}, target at {target.Transform.Position}, robot at {Player.Transform.Position}");
        }
    }

    /// <summary>Steps until the win screen is up or the frame budget runs out.</summary>
    public bool StepUntilWon(int frames)
    {
        for (var f = 0; f < frames && !Interface.gameWinDailog!.ActiveSelf; f++)
        {
            Game.Sim.Step();
        }

        return Interface.gameWinDailog!.ActiveSelf;
    }

    public void Dispose() => Game.Dispose();

    private static IEnumerable<SceneObject> LiveTargets(SceneObject group) => group.Children.Where(c => c.IsLive).ToList();

    private static int Order(SceneObject target) => target.GetComponentInChildren<Barrels>() is not null ? 3 : Choose(target) switch
    {
        "stomp" => 0,
        "gun" => 1,
        _ => 2,
    };

    private static bool Gone(SceneObject target, SceneObject group) => target.IsRemoved || target.Parent != group;

    private string Destroy(SceneObject target, SceneObject group, int budget)
    {
        var end = Game.Runtime.Clock.FrameCount + budget;
        var how = Choose(target);
        while (!Gone(target, group) && Game.Runtime.Clock.FrameCount < end)
        {
            if (how == "stomp")
            {
                Stomp(target);
            }
            else
            {
                Shoot(target, group, how == "gun", end);
            }

            WaitForRemoval(target, group, 60 * 4);
        }

        return how;
    }

    /// <summary>Armour only yields to bullets, what swims or flies is reached with missiles, the rest is stomped.</summary>
    private static string Choose(SceneObject target)
    {
        var hit = target.GetComponentInChildren<Collider>()?.SceneObject ?? target;
        if (hit.CompareTag(Tags.Enemy) && hit.GetComponent<CarDamage>() is not null)
        {
            return "gun";
        }

        return target.GetComponentInChildren<EnemyShark>() is not null || target.GetComponentInChildren<DragonHealth>() is not null ? "missile" : "stomp";
    }

    private void Stomp(SceneObject target)
    {
        LeaveAimMode();
        var at = target.Transform.Position;
        var away = Flat(Player.Transform.Position - at);

        // A barrel bursts where it stands: the stomp reaches it from the edge of its range.
        var distance = target.GetComponentInChildren<Barrels>() is null ? 2f : PlayerController.StompRange - 0.5f;
        Teleport(at + (away * distance), -away);
        Game.Sim.Step(2);
        Controller.Stomping();
        for (var f = 0; f < 180 && Controller.transforming; f++)
        {
            Game.Sim.Step();
        }
    }

    /// <summary>Stands where the aim's ray reaches the target, aims at it with the look and fires until it goes.</summary>
    private void Shoot(SceneObject target, SceneObject group, bool gun, long end)
    {
        if (!FindFiringSpot(target))
        {
            _notes.Add($"no firing spot for {target.Name}");
            Game.Sim.Step(30);
            return;
        }

        EnterAimMode();
        var look = Controller.mainCam!.SceneObject.GetComponent<SmoothMouseLook>()!;
        for (var f = 0; f < 60 * 6 && !Gone(target, group) && Game.Runtime.Clock.FrameCount < end; f++)
        {
            AimAt(look, AimPoint(target));
            if (f < 30)
            {
                Game.Sim.Step();
                continue;
            }

            if (gun)
            {
                Input.PressButton(ButtonNames.FireBullets, this);
            }
            else if (f % 20 == 0)
            {
                Input.PressButton(ButtonNames.FireMissile, this);
            }
            else
            {
                Input.ReleaseButton(ButtonNames.FireMissile, this);
            }

            Game.Sim.Step();
        }

        Input.ReleaseButton(ButtonNames.FireBullets, this);
        Input.ReleaseButton(ButtonNames.FireMissile, this);
        Game.Sim.Step();
    }

    private void EnterAimMode()
    {
        if (!Controller.shootingMode)
        {
            Controller.GroundShootingMode();
        }
    }

    private void LeaveAimMode()
    {
        if (Controller.shootingMode)
        {
            Controller.GroundShootingMode();
        }
    }

    /// <summary>Turns the look (as a drag would) so the camera's forward passes through the point.</summary>
    private void AimAt(SmoothMouseLook look, Vector3 point)
    {
        var camera = Controller.mainCam!;
        var local = Vector3.Transform(Vector3.Normalize(point - camera.Position), Quaternion.Inverse(look.originalRotation));
        look.rotationX = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        look.rotationY = MathF.Asin(Math.Clamp(local.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>A spot on open ground from which a ray at the aim camera's height reaches the target first.</summary>
    private bool FindFiringSpot(SceneObject target)
    {
        LeaveAimMode();
        var physics = PhysicsWorld.For(Game.Runtime);
        var aim = AimPoint(target);
        var eye = Controller.camTargetObject[1].Transform.LocalPosition;
        foreach (var range in ShootingRanges)
        {
            for (var i = 0; i < 24; i++)
            {
                var angle = i * MathF.PI * 2f / 24f;
                var flat = new Vector3(aim.X + (MathF.Sin(angle) * range), 0f, aim.Z + (MathF.Cos(angle) * range));
                if (!physics.Raycast(flat + new Vector3(0f, 60f, 0f), -Vector3.UnitY, 120f, LevelLayers.AimMask, out var ground) || ground.Point.Y < -0.5f || ground.Point.Y > 12f)
                {
                    continue;
                }

                var stand = ground.Point + new Vector3(0f, 0.1f, 0f);
                var facing = Flat(aim - stand);
                var turn = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(facing.X, facing.Z), 0f, 0f);
                var from = stand + Vector3.Transform(eye, turn);
                if (physics.Linecast(stand + new Vector3(0f, 1f, 0f), stand + new Vector3(0f, 5f, 0f), LevelLayers.AimMask, out _))
                {
                    continue;
                }

                if (physics.Raycast(from, Vector3.Normalize(aim - from), 200f, LevelLayers.AimMask, out var seen) && Belongs(seen.SceneObject, target))
                {
                    Teleport(stand, facing);
                    Game.Sim.Step(2);
                    return true;
                }
            }
        }

        return false;
    }

    private static bool Belongs(SceneObject hit, SceneObject target)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o == target)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector3 AimPoint(SceneObject target)
    {
        var collider = target.GetComponentInChildren<Collider>();
        if (collider is null)
        {
            return target.Transform.Position + new Vector3(0f, 1f, 0f);
        }

        var (min, max) = collider.Bounds;
        return (min + max) / 2f;
    }

    private void WaitForRemoval(SceneObject target, SceneObject group, int frames)
    {
        for (var f = 0; f < frames && !Gone(target, group); f++)
        {
            Game.Sim.Step();
        }
    }

    private void Teleport(Vector3 position, Vector3 facing)
    {
        var body = Player.GetComponent<Rigidbody>()!;
        var yaw = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(facing.X, facing.Z), 0f, 0f);
        body.Velocity = Vector3.Zero;
        body.Position = position;
        Player.Transform.Rotation = yaw;
        body.MoveRotation(yaw);
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(flat);
    }
}
