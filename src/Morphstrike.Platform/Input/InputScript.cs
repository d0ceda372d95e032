/*
 * Plays a list of parsed script steps, turning them into pointer, key, button and axis feeds as
 * Feed is called. Feed runs the current step through Run until Run returns false, meaning the step
 * needs another frame; a finished step lets the next one start in the same call. Progress inside a
 * step lives in shared fields such as _sub and _counter, which Feed clears between steps. A step
 * fails by throwing InvalidOperationException, which Feed hands to Fail, and the Error set there
 * ends playback.
 */
using System.Numerics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Platform.Input;

/// <summary>
/// Plays an input script as the first thing in each frame's input phase, so what it presses or
/// clicks is delivered and latched in the same frame. Clicks and drags are real pointer events at
/// the named object's screen position and go through hit testing, so a covered, hidden or disabled
/// button is not pressed. A step that cannot be carried out stops the script with an error naming its
/// line; the runner reports it.
/// </summary>
public sealed partial class InputScript : IInputFeed
{
    /// <summary>The pointer the script drives; devices use 0 (mouse) and up.</summary>
    public const int ScriptPointer = 900;

    /// <summary>
    /// The key step passes this id to both ActionDown and ActionUp, so the release matches its
    /// press.
    /// </summary>
    private const int ScriptKey = -900;
    private const int DefaultShownWait = 600;
    private const int DefaultDragFrames = 10;

    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly Runtime _runtime;
    private int _index;
    private int _sub;
    private int _counter;
    private float _elapsed;
    /// <summary>
    /// Where the pointer went down. Click and drag finish from this point even if the object has
    /// since moved or gone.
    /// </summary>
    private Vector2 _start;

    public InputScript(Runtime runtime, IReadOnlyList<ScriptStep> steps)
    {
        _runtime = runtime;
        _steps = steps;
    }

    /// <summary>Called with the file name of each screenshot step; without it the step is logged and skipped.</summary>
    public Action<string>? ScreenshotHook { get; set; }

    public bool IsFinished => _index >= _steps.Count || Error is not null;

    public bool QuitRequested { get; private set; }

    /// <summary>Why the script stopped early, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Parses a script and plays it on a runtime from the next frame on.</summary>
    public static InputScript Attach(Runtime runtime, string text, string sourceName = "script")
    {
        // Parsing comes first, so a script that cannot be read throws before any feed is added.
        var script = new InputScript(runtime, InputScriptParser.Parse(text, sourceName));
        UISystem.Install(runtime).AddFeed(script);
        return script;
    }

    public void Feed(UISystem ui)
    {
        while (!IsFinished)
        {
            var step = _steps[_index];
            // AtFrame is -1 when no frame was given. A frame already past does not skip the step;
            // it runs as soon as its turn comes.
            if (step.AtFrame >= 0 && _runtime.Clock.FrameCount < step.AtFrame)
            {
                return;
            }

            bool done;
            try
            {
                // The ifshown test applies only while both counters are 0, so an object that
                // vanishes midway cannot cut a click off between its press and release. A skipped
                // step counts as done.
                done = (_sub == 0 && _counter == 0 && step.IfShown is { } needed && Nearest(needed, Vector3.Zero) is null) || Run(step, ui);
            }
            catch (InvalidOperationException e)
            {
                Fail(step, e.Message);
                return;
            }

            if (!done)
            {
                return;
            }

            _index++;
            // Without this reset, a click following a click would start with _sub at 2 and send
            // only a pointer-up.
            _sub = 0;
            _counter = 0;
            _detour = 0;
            _detours = 0;
            _follow = 0;
            _target = null;
        }
    }

    private bool Run(ScriptStep s, UISystem ui)
    {
        var input = ui.Input;
        switch (s.Verb)
        {
            case "wait":
                return Count(s.Count(0, 0));
            case "waitshown":
                if (_runtime.Find(s.Arg(0)) is not null)
                {
                    return true;
                }

                var limit = s.Count(1, DefaultShownWait);
                // With a limit of 2, two feeds wait and the third throws. A limit of 0 throws on
                // the first feed that finds nothing.
                if (_counter++ >= limit)
                {
                    throw new InvalidOperationException($"'{s.Arg(0)}' was not shown within {limit} frames");
                }

                return false;
            case "press":
                // The script is the source, so release must name the same one. Press and release
                // steps played in a single feed still read as one held frame, because the latch
                // remembers the press.
                input.PressButton(s.Arg(0), this);
                return true;
            case "release":
                input.ReleaseButton(s.Arg(0), this);
                return true;
            case "axis":
                input.SetAxis(s.Arg(0), s.Number(1), this);
                return true;
            case "hold":
                if (_sub++ == 0)
                {
                    input.PressButton(s.Arg(0), this);
                    _elapsed = 0f;
                    return false;
                }

                _elapsed += _runtime.Clock.UnscaledDeltaTime;
                // The small tolerance keeps float rounding from adding a frame: at 0.05 s per
                // frame, a hold of 0.1 presses on one feed and releases two feeds later. Unscaled
                // time keeps the length independent of the time scale.
                if (_elapsed + 1e-4f < s.Number(1))
                {
                    return false;
                }

                input.ReleaseButton(s.Arg(0), this);
                return true;
            case "click":
                if (_sub++ == 0)
                {
                    _start = CentreOf(s.Arg(0), ui);
                    ui.PointerDown(ScriptPointer, _start);
                    return false;
                }

                ui.PointerUp(ScriptPointer, _start);
                return true;
            case "drag":
                // At least one move is sent before the release. A drag by 100 over 10 frames takes
                // 12 feeds: down, moves at 10, 20 and so on to 100, then up at 100.
                var frames = Math.Max(1, s.Count(3, DefaultDragFrames));
                var delta = new Vector2(s.Number(1), s.Number(2));
                if (_sub == 0)
                {
                    _start = CentreOf(s.Arg(0), ui);
                    ui.PointerDown(ScriptPointer, _start);
                }
                else if (_sub <= frames)
                {
                    ui.PointerMove(ScriptPointer, _start + (delta * (_sub / (float)frames)));
                }
                else
                {
                    ui.PointerUp(ScriptPointer, _start + delta);
                    return true;
                }

                _sub++;
                return false;
            case "key":
                if (_sub++ == 0)
                {
                    ui.ActionDown(s.Arg(0), ScriptKey);
                    return false;
                }

                ui.ActionUp(ScriptKey);
                return true;
            case "keydown":
                // The id is derived from the name, so a later keyup with that name releases this
                // key.
                ui.ActionDown(s.Arg(0), HeldKey(s.Arg(0)));
                return true;
            case "keyup":
                ui.ActionUp(HeldKey(s.Arg(0)));
                return true;
            case "screenshot":
                if (ScreenshotHook is { } hook)
                {
                    hook(s.Arg(0));
                }
                else
                {
                    _runtime.Log.Info($"script line {s.Line}: no window, screenshot '{s.Arg(0)}' skipped");
                }

                return true;
            case "log":
                _runtime.Log.Info(s.Arg(0));
                return true;
            case "walkto":
                return WalkTo(s, ui);
            case "aimat":
                return AimAt(s, input);
            case "waitgone":
                return WaitGone(s);
            case "steerat":
                return SteerAt(s, input);
            case "hunt":
                return Hunt(s, input);
            case "status":
                LogStatus();
                return true;
            case "quit":
                QuitRequested = true;
                // Jumping past the last step finishes the script; returning false then makes Feed
                // leave without advancing the index again.
                _index = _steps.Count;
                return false;
            default:
                throw new InvalidOperationException($"step '{s.Verb}' cannot be played");
        }
    }

    private bool Count(int frames)
    {
        if (_sub++ == 0)
        {
            _counter = frames;
        }

        // A wait of 2 returns false twice and true on the third feed, while 0 finishes at once.
        return _counter-- <= 0;
    }

    private Vector2 CentreOf(string name, UISystem ui)
    {
        // The lookup happens when the pointer goes down, so the object must be shown by then;
        // otherwise the throw becomes the script's Error.
        var obj = _runtime.Find(name) ?? throw new InvalidOperationException($"no shown object named '{name}'");
        return ui.TryGetScreenRect(obj, out var rect)
            ? rect.Center
            : throw new InvalidOperationException($"'{name}' is not on a screen canvas");
    }

    private void Fail(ScriptStep step, string why)
    {
        ReleaseSteering(_runtime.Services.Get<VirtualInput>());
        Error = $"script line {step.Line} ({step.Verb}): {why}";
        _runtime.Log.Error(Error);
    }
}
