using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Bench.Game;

/// <summary>
/// A level opened as the game reads it, its first mission accepted through the dialog's button, and a
/// robot that fights it as a player would with a stick and a mouse: it goes into aim mode at the
/// start point, turns its view onto the nearest target left in the mission's group through the look
/// axes, and holds fire while the view is on it, with a missile now and then. Soldiers close in and
/// shoot back, so the frames carry projectiles, hits, explosions and wrecks. <see cref="IsLive"/> says
/// whether a frame is one worth timing: the robot alive, time running at scale 1, the fight on.
/// </summary>
internal sealed class LiveFight : IDisposable
{
    /// <summary>The view counts as on target within this many degrees across and up.</summary>
    private const float FireTolerance = 4f;

    private const float LookGain = 0.04f;
    private const float MaxLookPerFrame = 1.5f;
    private const int MissileEvery = 150;

    private readonly VirtualInput _input;
    private readonly PlayerController _pc;
    private readonly GameManager _manager;
    private readonly UIManager1 _ui;
    private readonly SceneObject _group;
    private long _frames;
    private bool _firing;

    public LiveFight(string level)
    {
        Level = level;
        Game = new HeadlessGame();
        var scene = PackScenes.Build(level, Game.Services.Assets);
        Game.Runtime.Scenes.AddToBuild(Game.Services.Reader.Read(level, SceneDocumentWriter.Write(scene, Game.Services.Assets), null));
        Game.Runtime.Scenes.Open(level);
        Game.Sim.Step();
        var player = Game.Runtime.FindWithTag("Player")!;
        _pc = player.GetComponent<PlayerController>()!;
        _input = Game.Runtime.Services.Get<VirtualInput>()!;
        _manager = GameManager.instance!;
        _ui = _manager.GetComponent<UIManager1>()!;
        Accept(player);
        _group = _manager.objectives[_manager.currentMissionNumb];
    }

    public string Level { get; }

    public HeadlessGame Game { get; }

    public Runtime Runtime => Game.Runtime;

    /// <summary>Targets of the mission still standing.</summary>
    public int TargetsLeft => _group.ChildCount;

    /// <summary>Why the fight is not live, or null while it is.</summary>
    public string? NotLive
    {
        get
        {
            if (_manager.playerHealth <= 0f || !_manager.deadOnce)
            {
                return "the robot is dead";
            }

            if (Runtime.Clock.TimeScale != 1f)
            {
                return $"time runs at scale {Runtime.Clock.TimeScale}";
            }

            if (!_manager.callOnce || _ui.gameWinDailog?.ActiveSelf == true || _ui.gameLoseDailog?.ActiveSelf == true)
            {
                return "the mission is over";
            }

            if (!_group.ActiveInHierarchy || _group.ChildCount == 0)
            {
                return "no target is left";
            }

            return null;
        }
    }

    public bool IsLive => NotLive is null;

    public float Health => _manager.playerHealth;

    /// <summary>Where the robot stands and how far the nearest target is, for a trace.</summary>
    public string Where => Nearest() is { } t
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"robot at {_pc.SceneObject.Transform.Position:F1}, nearest target {Vector3.Distance(t.Transform.Position, _pc.SceneObject.Transform.Position):F1} away")
        : "no target";

    /// <summary>Feeds this frame's input; the caller steps (and draws) the frame.</summary>
    public void Input()
    {
        _frames++;
        if (!_pc.shootingMode)
        {
            _pc.GroundShootingMode();
            return;
        }

        var target = Nearest();
        var view = _pc.mainCam;
        if (target is null || view is null)
        {
            Fire(false);
            return;
        }

        var (yaw, pitch) = InputScript.AimError(view, AimPoint(target));
        _input.AddAxisDelta(InputNames.MouseX, Math.Clamp(yaw * LookGain, -MaxLookPerFrame, MaxLookPerFrame));
        _input.AddAxisDelta(InputNames.MouseY, Math.Clamp(pitch * LookGain, -MaxLookPerFrame, MaxLookPerFrame));
        var onTarget = MathF.Abs(yaw) <= FireTolerance && MathF.Abs(pitch) <= FireTolerance;
        Fire(onTarget);
        if (onTarget && _frames % MissileEvery == 0)
        {
            _input.PressButton(ButtonNames.FireMissile, this);
        }
        else
        {
            _input.ReleaseButton(ButtonNames.FireMissile, this);
        }
    }

    public void Step()
    {
        // A profile on the runtime (see FrameProfile) charges the robot's aiming to the bench, apart from the game.
        Runtime.Probe?.Enter(Platform.Scenes.FramePhase.Idle, "the bench's robot");
        Input();
        Runtime.Probe?.Leave();
        Game.Sim.Step();
    }

    public void Dispose() => Game.Dispose();

    private void Fire(bool on)
    {
        if (on == _firing)
        {
            return;
        }

        _firing = on;
        if (on)
        {
            _input.PressButton(ButtonNames.FireBullets, this);
        }
        else
        {
            _input.ReleaseButton(ButtonNames.FireBullets, this);
        }
    }

    /// <summary>
    /// The middle of what can be hit of the target, as a player sees it: the centre of its first
    /// box, capsule or sphere collider placed by its transform. Asking the physics world for the
    /// collider's bounds would make it take every move of the frame at once, an extra sync in each
    /// frame that no player's aiming causes; other colliders fall back to that.
    /// </summary>
    private static Vector3 AimPoint(SceneObject target)
    {
        var collider = target.GetComponentInChildren<Collider>();
        Vector3? center = collider switch
        {
            BoxCollider box => box.center,
            CapsuleCollider capsule => capsule.center,
            SphereCollider sphere => sphere.center,
            _ => null,
        };

        return center is { } local && collider!.IsInPhysics ? collider.Transform.TransformPoint(local) : InputScript.AimPoint(target);
    }

    private SceneObject? Nearest()
    {
        var from = _pc.SceneObject.Transform.Position;
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var child in _group.Children)
        {
            if (!child.IsLive || !child.ActiveSelf)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(from, child.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = child;
            }
        }

        return best;
    }

    private void Accept(SceneObject player)
    {
        var point = _manager.missionStartPoints!.GetChild(0).Transform.Position + new Vector3(0f, 0.2f, 0f);
        player.Transform.Position = point;
        player.GetComponent<Rigidbody>()!.Position = point;
        var script = InputScript.Attach(Game.Runtime, "waitshown AcceptButton 900\nclick AcceptButton\n", "accept");
        for (var f = 0; f < 1200 && !script.IsFinished; f++)
        {
            Game.Sim.Step();
        }

        if (script.Error is not null || !script.IsFinished)
        {
            throw new InvalidOperationException("the mission dialog never offered Accept: " + script.Error);
        }
    }
}
