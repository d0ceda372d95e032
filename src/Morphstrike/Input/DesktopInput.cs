/*
 * Turns polled raylib keyboard, mouse and gamepad state into calls on the interface and values on
 * the virtual axes. Sample is the entry point: it hooks the settings once they exist, applies the
 * cursor rule, then runs Keyboard, Mouse and Gamepad in turn. Most presses and releases are found
 * by comparing this frame's state with the held sets and flags kept from the last one. A press and
 * its release are paired by a numeric id, which must be the same in both calls. A changed key
 * binding is only flagged by the settings event and takes effect at the next keyboard pass.
 */
using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;
using static Raylib_cs.Raylib;
using GamepadAxis = Raylib_cs.GamepadAxis;
using GamepadButton = Raylib_cs.GamepadButton;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;

namespace Morphstrike.Input;

/// <summary>
/// Reads the keyboard, mouse and first gamepad once per frame, before the runtime's frame, and feeds
/// the interface and the virtual controls (see <see cref="DesktopBindings"/>). It also applies the
/// desktop cursor rule. Must run on the window's thread.
/// </summary>
public sealed class DesktopInput
{
    /// <summary>
    /// The mouse and trigger ids lie between 0 and -3, clear of the ranges KeyId and PadId produce,
    /// so one control's release does not end another's press.
    /// </summary>
    private const int MousePointer = 0;
    private const int LeftMouseKey = -1;
    private const int RightMouseKey = -2;
    private const int TriggerKey = -3;

    /// <summary>
    /// Keys that count as already down. Membership does not prove that an ActionDown was sent: key
    /// capture and Rebind add keys just to keep them silent until release.
    /// </summary>
    private readonly HashSet<KeyboardKey> _heldKeys = new();
    /// <summary>
    /// Pad buttons that count as already down. The set object also serves as the stick's source for
    /// the Horizontal and Vertical axes, so it must stay the same instance.
    /// </summary>
    private readonly HashSet<GamepadButton> _heldPad = new();
    private readonly HashSet<KeyboardKey> _tapped = new();
    private bool _firstFrame = true;
    private bool _locked;
    /// <summary>
    /// How the current left press was routed. At most one of these two flags is set, and both are
    /// cleared when the button is up.
    /// </summary>
    private bool _leftAsPointer;
    private bool _leftAsAction;
    private bool _right;
    private bool _trigger;
    private bool _stickNavigated;
    private SettingsEditor? _editor;
    private KeyBindings? _keys;
    private List<(KeyboardKey Key, string Action)> _actionKeys = DesktopBindings.ActionKeys.ToList();
    /// <summary>
    /// Starts true so that the first keyboard pass runs Rebind and reads the saved keys if the
    /// settings are already registered.
    /// </summary>
    private bool _bindingsChanged = true;

    public void Sample(Runtime runtime)
    {
        var ui = UISystem.Install(runtime);
        // Looks again each frame until the editor is registered. Setting _editor then closes this
        // block, which keeps the Changed handler from being added twice.
        if (_editor is null && runtime.Services.Get<SettingsEditor>() is { } editor)
        {
            _editor = editor;
            _keys = runtime.Services.Get<KeyBindings>();
            // The |= keeps a pending key change alive when an unrelated setting changes after it.
            editor.Changed += (name, _) => _bindingsChanged |= name.StartsWith(KeyBindings.Prefix, StringComparison.Ordinal);
        }
        var input = ui.Input;
        ui.SetScreenSize(GetScreenWidth(), GetScreenHeight());
        // A long stall counts as at most 0.1 s: after a 2 s hitch, a throttle key of rate 1 moves
        // the slider by 0.1 of its range, not by 2.
        var dt = Math.Min(GetFrameTime(), 0.1f);

        var cursor = CursorPolicy.Resolve(runtime);
        var skipDelta = _firstFrame;
        // The lock is applied only when it changes, and once at the start. Switching it can move
        // the pointer, so that frame's mouse delta is dropped rather than read as a sudden look.
        if (cursor.Locked != _locked || _firstFrame)
        {
            if (cursor.Locked)
            {
                DisableCursor();
            }
            else
            {
                EnableCursor();
            }

            _locked = cursor.Locked;
            skipDelta = true;
        }

        // Visibility can change without the lock changing, so it is set every unlocked frame. It
        // must not be touched while locked: raylib keeps normal, hidden and disabled as one cursor
        // mode, so either call would undo the lock.
        if (!_locked)
        {
            if (cursor.Visible)
            {
                ShowCursor();
            }
            else
            {
                HideCursor();
            }
        }

        _firstFrame = false;
        Keyboard(ui, input, dt);
        Mouse(ui, input, skipDelta);
        Gamepad(ui, input, dt);
    }

    /// <summary>
    /// Key 32 (space) becomes -1032 and pad button 1 becomes -2001, so the two ranges stay apart.
    /// </summary>
    private static int KeyId(KeyboardKey key) => -(1000 + (int)key);

    private static int PadId(GamepadButton b) => -(2000 + (int)b);

    /// <summary>
    /// Works on each axis alone and does not rescale: 0.19 becomes 0, while 0.2 passes through as
    /// 0.2.
    /// </summary>
    private static float DeadZone(float v) => MathF.Abs(v) < DesktopBindings.StickDeadZone ? 0f : v;

    private void Keyboard(UISystem ui, VirtualInput input, float dt)
    {
        // Presses shorter than a frame only show up in the key queue.
        _tapped.Clear();
        for (var k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            _tapped.Add((KeyboardKey)k);
        }

        // Runs before the capture and action steps, because it rebuilds the held set that both of
        // them use.
        if (_bindingsChanged)
        {
            Rebind(ui);
        }

        if (ui.IsCapturingKey)
        {
            // The settings screen waits for a key to bind: the first one pressed goes there, not to an action.
            foreach (var key in _tapped)
            {
                ui.KeyPressed(key.ToString());
                // Counted as already held, so the key does not also act (Esc would close the screen).
                _heldKeys.Add(key);
                break;
            }
        }

        foreach (var (key, action) in _actionKeys)
        {
            var down = IsKeyDown(key);
            // A key tapped between two frames is not down here but is in _tapped: it gets
            // ActionDown now, and the next check sends ActionUp in the same pass, so the tap still
            // acts once.
            if (!_heldKeys.Contains(key) && (down || _tapped.Contains(key)))
            {
                _heldKeys.Add(key);
                ui.ActionDown(action, KeyId(key));
            }

            if (_heldKeys.Contains(key) && !down)
            {
                _heldKeys.Remove(key);
                ui.ActionUp(KeyId(key));
            }
        }

        var move = Vector2.Zero;
        // The key is passed as the holder, so W and Up each hold "Forward" separately and letting
        // go of one does not speak for the other.
        foreach (var (key, button, x, y) in DesktopBindings.MoveKeys)
        {
            if (IsKeyDown(key))
            {
                move += new Vector2(x, y);
                input.PressButton(button, key);
            }
            else
            {
                input.ReleaseButton(button, key);
            }
        }

        // W and Up together sum to 2 and are clamped to 1; W and S cancel to 0. A diagonal stays
        // (1, 1), as the vector is not normalised here.
        input.SetAxis(InputNames.Horizontal, Math.Clamp(move.X, -1f, 1f), this);
        input.SetAxis(InputNames.Vertical, Math.Clamp(move.Y, -1f, 1f), this);

        foreach (var (key, rate) in DesktopBindings.ThrottleKeys)
        {
            if (IsKeyDown(key))
            {
                ui.NudgeAction(GameActions.Throttle, rate * dt);
            }
        }
    }

    /// <summary>
    /// Takes the player's keys from the settings. Keys held across the change are let go of and stay
    /// silent until released, so the key just bound does not act on the frame it was bound.
    /// </summary>
    private void Rebind(UISystem ui)
    {
        _bindingsChanged = false;
        // Releases go out before the table changes, since a key that loses its action is no longer
        // visited by the loop that would notice its release.
        foreach (var held in _heldKeys)
        {
            ui.ActionUp(KeyId(held));
        }

        _heldKeys.Clear();
        if (_keys is { } keys)
        {
            // Builds from the defaults, not from the current table, so an action whose saved key
            // name is missing or unknown falls back to its default key.
            _actionKeys = DesktopBindings.ActionKeys
                .Select(d => (DesktopBindings.KeyNamed(keys.KeyOf(d.Action)) ?? d.Key, d.Action))
                .ToList();
        }

        // Goes through the new table, so a held key that has only now gained an action is also
        // marked.
        foreach (var (key, _) in _actionKeys)
        {
            if (IsKeyDown(key))
            {
                _heldKeys.Add(key);
            }
        }
    }

    private void Mouse(UISystem ui, VirtualInput input, bool skipDelta)
    {
        var position = GetMousePosition();
        var delta = skipDelta ? Vector2.Zero : GetMouseDelta();
        var leftDown = IsMouseButtonDown(MouseButton.Left);
        // The second half catches a button that is down but belongs to neither route, as happens
        // one frame after the lock takes a held press away from the pointer.
        var leftPressed = IsMouseButtonPressed(MouseButton.Left) || (leftDown && !_leftAsPointer && !_leftAsAction);

        if (_locked)
        {
            var sensitivity = _editor?.GetNumber(PlayerSettings.MouseSensitivity, VirtualInput.LookAxisPerPixel) ?? VirtualInput.LookAxisPerPixel;
            input.AddMouseLook(delta.X, delta.Y, sensitivity, _editor?.GetSwitch(PlayerSettings.InvertLook) ?? false);
            // Locking ends a pointer press at once. If the button stays down, leftPressed is still
            // false in this frame and becomes true in the next, which then starts the action.
            if (_leftAsPointer)
            {
                ui.PointerUp(MousePointer, position);
                _leftAsPointer = false;
            }

            if (leftPressed && !_leftAsAction)
            {
                ui.ActionDown(DesktopBindings.LeftMouseAction, LeftMouseKey);
                _leftAsAction = true;
            }
        }
        else if (leftPressed && !_leftAsPointer && !_leftAsAction)
        {
            // The interface decides in the frame whether it takes the press or passes it to the binding.
            ui.PointerDown(MousePointer, position, DesktopBindings.LeftMouseAction);
            _leftAsPointer = true;
        }
        else if (_leftAsPointer && delta != Vector2.Zero)
        {
            // Moves are sent only during a drag; the press itself already carried its position.
            ui.PointerMove(MousePointer, position);
        }

        // Stands outside the locked and unlocked branches so that a press ends on the route it
        // began on, even if the cursor mode changed in between.
        if (!leftDown)
        {
            if (_leftAsPointer)
            {
                ui.PointerUp(MousePointer, position);
            }

            if (_leftAsAction)
            {
                ui.ActionUp(LeftMouseKey);
            }

            _leftAsPointer = false;
            _leftAsAction = false;
        }

        var rightDown = IsMouseButtonDown(MouseButton.Right);
        if (rightDown && !_right)
        {
            ui.ActionDown(DesktopBindings.RightMouseAction, RightMouseKey);
        }
        else if (!rightDown && _right)
        {
            ui.ActionUp(RightMouseKey);
        }

        _right = rightDown;
        input.AddAxisDelta(InputNames.MouseScrollWheel, GetMouseWheelMove());
    }

    private void Gamepad(UISystem ui, VirtualInput input, float dt)
    {
        const int pad = 0;
        if (!IsGamepadAvailable(pad))
        {
            // Zeroes the axes so that a pad unplugged with its stick pushed does not go on
            // steering.
            foreach (var name in new[] { InputNames.JoystickMoveX, InputNames.JoystickMoveY, InputNames.JoystickLookX, InputNames.JoystickLookY, InputNames.LeftTrigger, InputNames.RightTrigger, InputNames.DpadX, InputNames.DpadY })
            {
                input.SetAxis(name, 0f, this);
            }

            input.SetAxis(InputNames.Horizontal, 0f, _heldPad);
            input.SetAxis(InputNames.Vertical, 0f, _heldPad);
            return;
        }

        var mx = DeadZone(GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        // raylib's stick Y grows downwards while the axes count forward as positive: a stick
        // pushed fully up reads -1 and becomes 1.
        var my = -DeadZone(GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        input.SetAxis(InputNames.JoystickMoveX, mx, this);
        input.SetAxis(InputNames.JoystickMoveY, my, this);
        // The keyboard writes these same axes with this as its source; a different source keeps a
        // resting stick from overwriting held keys.
        input.SetAxis(InputNames.Horizontal, mx, _heldPad);
        input.SetAxis(InputNames.Vertical, my, _heldPad);
        input.SetAxis(InputNames.JoystickLookX, DeadZone(GetGamepadAxisMovement(pad, GamepadAxis.RightX)), this);
        input.SetAxis(InputNames.JoystickLookY, -DeadZone(GetGamepadAxisMovement(pad, GamepadAxis.RightY)), this);

        // Triggers rest at -1 or 0 depending on the pad; only the pulled half counts.
        var lt = Math.Max(0f, GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger));
        var rt = Math.Max(0f, GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger));
        input.SetAxis(InputNames.LeftTrigger, lt, this);
        input.SetAxis(InputNames.RightTrigger, rt, this);
        // The triggers work against each other: right at 1, left at 0.25 and dt 0.1 move the
        // throttle by 0.075 of its range.
        ui.NudgeAction(GameActions.Throttle, (rt - lt) * dt);

        var dx = (IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight) ? 1f : 0f) - (IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft) ? 1f : 0f);
        var dy = (IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp) ? 1f : 0f) - (IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown) ? 1f : 0f);
        input.SetAxis(InputNames.DpadX, dx, this);
        input.SetAxis(InputNames.DpadY, dy, this);

        foreach (var (button, x, y) in DesktopBindings.PadDirections)
        {
            // A d-pad button with a form action presses that control when one is up, else moves the focus.
            if (DesktopBindings.PadButtons.Any(p => p.Button == button))
            {
                continue;
            }

            var down = IsGamepadButtonDown(pad, button);
            if (down && _heldPad.Add(button))
            {
                ui.Navigate(new Vector2(x, y));
            }
            else if (!down)
            {
                _heldPad.Remove(button);
            }
        }

        var confirm = IsGamepadButtonDown(pad, DesktopBindings.ConfirmButton);
        if (confirm && _heldPad.Add(DesktopBindings.ConfirmButton))
        {
            // ConfirmDown has no release call of its own here; ActionUp with the same id ends it.
            ui.ConfirmDown(PadId(DesktopBindings.ConfirmButton));
        }
        else if (!confirm && _heldPad.Remove(DesktopBindings.ConfirmButton))
        {
            ui.ActionUp(PadId(DesktopBindings.ConfirmButton));
        }

        // The left stick moves the focus once per push on menus and dialogs (the interface ignores it in a fight).
        var stick = new Vector2(mx, -my);
        // Two thresholds stop a wobbling stick from repeating: a push to 0.7 moves the focus, a
        // dip to 0.5 changes nothing, and only below 0.3 can the next push count. The minus on my
        // restores the downward Y that Navigate takes from the d-pad table.
        if (!_stickNavigated && stick.Length() > DesktopBindings.StickNavigatePress)
        {
            // Only the stronger axis counts, so (0.7, -0.3) moves right by (1, 0). An exact tie
            // goes to the vertical.
            ui.Navigate(MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y)));
            _stickNavigated = true;
        }
        else if (_stickNavigated && stick.Length() < DesktopBindings.StickNavigateRelease)
        {
            _stickNavigated = false;
        }

        foreach (var (button, action) in DesktopBindings.PadButtons)
        {
            var down = IsGamepadButtonDown(pad, button);
            if (down && _heldPad.Add(button))
            {
                var direction = DesktopBindings.PadDirections.FirstOrDefault(d => d.Button == button);
                // With no match, FirstOrDefault returns a tuple whose button is the enum's zero
                // value, so this comparison tells a d-pad button from the others. An entry for
                // that zero value would break it.
                if (direction.Button == button)
                {
                    ui.DirectionDown(action, new Vector2(direction.X, direction.Y), PadId(button));
                }
                else
                {
                    ui.ActionDown(action, PadId(button));
                }
            }
            else if (!down && _heldPad.Remove(button))
            {
                ui.ActionUp(PadId(button));
            }
        }

        // A pull of exactly 0.5 does not count yet. _trigger holds last frame's answer, so a long
        // pull sends one press.
        var pulled = rt > DesktopBindings.TriggerPress;
        if (pulled && !_trigger)
        {
            ui.ActionDown(DesktopBindings.RightTriggerAction, TriggerKey);
        }
        else if (!pulled && _trigger)
        {
            ui.ActionUp(TriggerKey);
        }

        _trigger = pulled;
    }
}
