using System.Numerics;
using Morphstrike.Content;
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
    private const int MousePointer = 0;
    private const int LeftMouseKey = -1;
    private const int RightMouseKey = -2;
    private const int TriggerKey = -3;

    private readonly HashSet<KeyboardKey> _heldKeys = new();
    private readonly HashSet<GamepadButton> _heldPad = new();
    private readonly HashSet<KeyboardKey> _tapped = new();
    private bool _firstFrame = true;
    private bool _locked;
    private bool _leftAsPointer;
    private bool _leftAsAction;
    private bool _right;
    private bool _trigger;

    public void Sample(Runtime runtime)
    {
        var ui = UISystem.Install(runtime);
        var input = ui.Input;
        ui.SetScreenSize(GetScreenWidth(), GetScreenHeight());
        var dt = Math.Min(GetFrameTime(), 0.1f);

        var cursor = CursorPolicy.Resolve(runtime);
        var skipDelta = _firstFrame;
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

    private static int KeyId(KeyboardKey key) => -(1000 + (int)key);

    private static int PadId(GamepadButton b) => -(2000 + (int)b);

    private static float DeadZone(float v) => MathF.Abs(v) < DesktopBindings.StickDeadZone ? 0f : v;

    private void Keyboard(UISystem ui, VirtualInput input, float dt)
    {
        // Presses shorter than a frame only show up in the key queue.
        _tapped.Clear();
        for (var k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            _tapped.Add((KeyboardKey)k);
        }

        foreach (var (key, action) in DesktopBindings.ActionKeys)
        {
            var down = IsKeyDown(key);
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

    private void Mouse(UISystem ui, VirtualInput input, bool skipDelta)
    {
        var position = GetMousePosition();
        var delta = skipDelta ? Vector2.Zero : GetMouseDelta();
        var leftDown = IsMouseButtonDown(MouseButton.Left);
        var leftPressed = IsMouseButtonPressed(MouseButton.Left) || (leftDown && !_leftAsPointer && !_leftAsAction);

        if (_locked)
        {
            input.AddAxisDelta(InputNames.MouseX, delta.X * VirtualInput.LookAxisPerPixel);
            input.AddAxisDelta(InputNames.MouseY, -delta.Y * VirtualInput.LookAxisPerPixel);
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
            ui.PointerMove(MousePointer, position);
        }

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
            foreach (var name in new[] { InputNames.JoystickMoveX, InputNames.JoystickMoveY, InputNames.JoystickLookX, InputNames.JoystickLookY, InputNames.LeftTrigger, InputNames.RightTrigger, InputNames.DpadX, InputNames.DpadY })
            {
                input.SetAxis(name, 0f, this);
            }

            input.SetAxis(InputNames.Horizontal, 0f, _heldPad);
            input.SetAxis(InputNames.Vertical, 0f, _heldPad);
            return;
        }

        var mx = DeadZone(GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        var my = -DeadZone(GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        input.SetAxis(InputNames.JoystickMoveX, mx, this);
        input.SetAxis(InputNames.JoystickMoveY, my, this);
        input.SetAxis(InputNames.Horizontal, mx, _heldPad);
        input.SetAxis(InputNames.Vertical, my, _heldPad);
        input.SetAxis(InputNames.JoystickLookX, DeadZone(GetGamepadAxisMovement(pad, GamepadAxis.RightX)), this);
        input.SetAxis(InputNames.JoystickLookY, -DeadZone(GetGamepadAxisMovement(pad, GamepadAxis.RightY)), this);

        // Triggers rest at -1 or 0 depending on the pad; only the pulled half counts.
        var lt = Math.Max(0f, GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger));
        var rt = Math.Max(0f, GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger));
        input.SetAxis(InputNames.LeftTrigger, lt, this);
        input.SetAxis(InputNames.RightTrigger, rt, this);
        ui.NudgeAction(GameActions.Throttle, (rt - lt) * dt);

        var dx = (IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight) ? 1f : 0f) - (IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft) ? 1f : 0f);
        var dy = (IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp) ? 1f : 0f) - (IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown) ? 1f : 0f);
        input.SetAxis(InputNames.DpadX, dx, this);
        input.SetAxis(InputNames.DpadY, dy, this);

        foreach (var (button, action) in DesktopBindings.PadButtons)
        {
            var down = IsGamepadButtonDown(pad, button);
            if (down && _heldPad.Add(button))
            {
                ui.ActionDown(action, PadId(button));
            }
            else if (!down && _heldPad.Remove(button))
            {
                ui.ActionUp(PadId(button));
            }
        }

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
