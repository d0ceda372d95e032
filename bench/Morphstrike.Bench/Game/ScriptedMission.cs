using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Bench.Game;

/// <summary>
/// A level opened as the game reads it, its first mission accepted through the dialog's button, and
/// then (when playing) an eight-second loop of what a player does in a fight: walk and turn, stomp,
/// kick, aim, hold fire, launch a missile, leave aim mode. Idle keeps the accepted mission running
/// with nothing pressed, the baseline of the same level.
/// </summary>
internal sealed class ScriptedMission : IDisposable
{
    public const int LoopFrames = 480;

    private readonly bool _play;
    private readonly VirtualInput _input;
    private readonly PlayerController _pc;
    private long _frame;

    public ScriptedMission(string level, bool play)
    {
        _play = play;
        Game = new HeadlessGame();
        var scene = BuiltInContent.MainPack(Game.Services.Assets).Scenes.Single(s => s.Name == level);
        Game.Runtime.Scenes.AddToBuild(Game.Services.Reader.Read(level, SceneDocumentWriter.Write(scene, Game.Services.Assets), null));
        Game.Runtime.Scenes.Open(level);
        Game.Sim.Step();
        var player = Game.Runtime.FindWithTag("Player")!;
        _pc = player.GetComponent<PlayerController>()!;
        _input = Game.Runtime.Services.Get<VirtualInput>()!;
        Accept(player);
    }

    public HeadlessGame Game { get; }

    public Runtime Runtime => Game.Runtime;

    /// <summary>Which part of the loop the next frame is in, for sorting what a frame allocates.</summary>
    public string Phase => (_frame % LoopFrames) switch
    {
        < 120 => "walk",
        < 300 => "melee",
        < 440 => "aim and fire",
        _ => "leave aim",
    };

    /// <summary>Feeds this frame's input; the caller steps or draws the frame.</summary>
    public void Input()
    {
        var t = _frame++ % LoopFrames;
        if (!_play)
        {
            return;
        }

        switch (t)
        {
            case 0:
                _input.SetAxis(InputNames.Vertical, 1f, this);
                _input.SetAxis(InputNames.Horizontal, 0.35f, this);
                break;
            case 120:
                _input.SetAxis(InputNames.Vertical, 0f, this);
                _input.SetAxis(InputNames.Horizontal, 0f, this);
                _pc.Stomping();
                break;
            case 220:
                _pc.Kick();
                break;
            case 300:
                SetAim(true);
                break;
            case 330:
                _input.PressButton(ButtonNames.FireBullets, this);
                break;
            case 360:
                _input.PressButton(ButtonNames.FireMissile, this);
                break;
            case 362:
                _input.ReleaseButton(ButtonNames.FireMissile, this);
                break;
            case 420:
                _input.ReleaseButton(ButtonNames.FireBullets, this);
                break;
            case 440:
                SetAim(false);
                break;
        }
    }

    public void Step()
    {
        Input();
        Game.Sim.Step();
    }

    public void Dispose() => Game.Dispose();

    private void SetAim(bool on)
    {
        if (_pc.shootingMode != on)
        {
            _pc.GroundShootingMode();
        }
    }

    private void Accept(SceneObject player)
    {
        var gm = GameManager.instance!;
        var point = gm.missionStartPoints!.GetChild(0).Transform.Position + new Vector3(0f, 0.2f, 0f);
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
