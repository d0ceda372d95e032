using System.Numerics;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Player;

/// <summary>
/// Samples the virtual controls once per frame and publishes them as plain fields: both sticks with
/// a radial dead zone, the look stick with an acceleration curve for fine aiming, the direction
/// buttons, the pad's press edges and the flags of every named button. The touch look reads
/// <see cref="lookX"/> and <see cref="lookY"/>; movement and fire are read from the controls directly.
/// </summary>
public abstract class InputControl : Component
{
    public float deadzone = 0.25f;

    public Vector2 moveInput;
    public Vector2 lookInput;
    public float moveXButton;
    public float moveYButton;
    public float moveX;
    public float moveY;
    public float lookX;
    public float lookY;
    public float mouseWheel;

    public bool leftHold;
    public bool rightHold;
    public bool forwardHold;
    public bool backHold;

    public bool fireHold;
    public bool firePress;
    public bool zoomHold;
    public bool zoomPress;
    public bool reloadPress;
    public bool fireModePress;
    public bool jumpHold;
    public bool jumpPress;
    public bool crouchHold;
    public bool proneHold;
    public bool sprintHold;
    public bool leanLeftHold;
    public bool leanRightHold;
    public bool useHold;
    public bool usePress;
    public bool usePressUp;
    public bool toggleCameraHold;
    public bool toggleCameraDown;
    public bool grenadeHold;
    public bool meleePress;
    public bool flashlightPress;
    public bool holsterPress;
    public bool dropPress;
    public bool bulletTimePress;
    public bool deadzonePress;
    public bool helpPress;
    public bool menuPress;
    public bool pausePress;
    public bool selectNextPress;
    public bool selectPrevPress;
    public bool selectGrenPress;
    public bool selectWeap1Press;
    public bool selectWeap2Press;
    public bool selectWeap3Press;
    public bool selectWeap4Press;
    public bool selectWeap5Press;
    public bool selectWeap6Press;
    public bool selectWeap7Press;
    public bool selectWeap8Press;
    public bool selectWeap9Press;
    public bool selectWeap0Press;

    /// <summary>Kept for the layout of the published flags; nothing feeds them.</summary>
    public bool moveHold;
    public bool movePress;
    public bool throwHold;

    public bool xboxDpadLeftHold;
    public bool xboxDpadRightHold;
    public bool xboxDpadUpHold;
    public bool xboxDpadDownHold;
    public bool xboxDpadLeftPress;
    public bool xboxDpadRightPress;
    public bool xboxDpadUpPress;
    public bool xboxDpadDownPress;

    /// <summary>Edge memory of the pad: set once a direction's press has been published.</summary>
    public bool xbdpLstate;
    public bool xbdpRstate;
    public bool xbdpUstate;
    public bool xbdpDstate;

    /// <summary>
    /// The look stick's curve: input × |input| at 60 frames per second, so small deflections aim
    /// finely and full deflection still turns fast; scaled by the frame time so the turn rate does
    /// not depend on the frame rate.
    /// </summary>
    public float AccelerateInput(float input) =>
        input * 0.25f * (MathF.Abs(input) * 4f) * (Runtime?.Clock.SmoothDeltaTime ?? 0f) * 60f;

    /// <summary>The radial dead zone: nothing inside it, then the rest rescaled so the rim still reads 1.</summary>
    public Vector2 ApplyDeadzone(Vector2 stick)
    {
        var m = stick.Length();
        return m < deadzone ? Vector2.Zero : stick / m * ((m - deadzone) / (1f - deadzone));
    }

    protected override void OnFrame()
    {
        var input = Runtime!.Services.Get<VirtualInput>();
        if (input is null)
        {
            return;
        }

        leftHold = input.GetButton(ButtonNames.Left);
        rightHold = input.GetButton(ButtonNames.Right);
        forwardHold = input.GetButton(ButtonNames.Forward);
        backHold = input.GetButton(ButtonNames.Back);
        moveXButton = leftHold && !rightHold ? -1f : rightHold && !leftHold ? 1f : 0f;
        moveYButton = forwardHold && !backHold ? 1f : backHold && !forwardHold ? -1f : 0f;

        moveInput = ApplyDeadzone(new Vector2(input.GetAxis(InputNames.JoystickMoveX), input.GetAxis(InputNames.JoystickMoveY)));
        lookInput = ApplyDeadzone(new Vector2(input.GetAxis(InputNames.JoystickLookX), input.GetAxis(InputNames.JoystickLookY)));
        moveX = moveXButton + moveInput.X;
        moveY = moveYButton + moveInput.Y;
        lookX = input.GetAxisRaw(InputNames.MouseX) + AccelerateInput(lookInput.X);
        lookY = input.GetAxisRaw(InputNames.MouseY) + AccelerateInput(lookInput.Y);

        fireHold = input.GetAxisRaw(InputNames.RightTrigger) > 0.1f || input.GetButton(ButtonNames.Fire);
        zoomHold = input.GetAxisRaw(InputNames.LeftTrigger) > 0.1f || input.GetButton(ButtonNames.Zoom);

        Pad(input.GetAxis(InputNames.DpadX), ref xboxDpadRightHold, ref xboxDpadRightPress, ref xbdpRstate, ref xboxDpadLeftHold, ref xboxDpadLeftPress, ref xbdpLstate);
        Pad(input.GetAxis(InputNames.DpadY), ref xboxDpadUpHold, ref xboxDpadUpPress, ref xbdpUstate, ref xboxDpadDownHold, ref xboxDpadDownPress, ref xbdpDstate);

        mouseWheel = input.GetAxis(InputNames.MouseScrollWheel);

        firePress = input.GetButtonDown(ButtonNames.Fire);
        zoomPress = input.GetButtonDown(ButtonNames.Zoom);
        reloadPress = input.GetButtonDown(ButtonNames.Reload);
        fireModePress = input.GetButtonDown(ButtonNames.FireMode);
        jumpHold = input.GetButton(ButtonNames.Jump);
        jumpPress = input.GetButtonDown(ButtonNames.Jump);
        crouchHold = input.GetButton(ButtonNames.Crouch);
        proneHold = input.GetButton(ButtonNames.Prone);
        sprintHold = input.GetButton(ButtonNames.Sprint);
        leanLeftHold = input.GetButton(ButtonNames.LeanLeft);
        leanRightHold = input.GetButton(ButtonNames.LeanRight);
        useHold = input.GetButton(ButtonNames.Use);
        usePress = input.GetButtonDown(ButtonNames.Use);
        usePressUp = input.GetButtonUp(ButtonNames.Use);
        toggleCameraHold = input.GetButton(ButtonNames.ToggleCamera);
        toggleCameraDown = input.GetButtonDown(ButtonNames.ToggleCamera);
        grenadeHold = input.GetButton(ButtonNames.ThrowGrenade);
        meleePress = input.GetButtonDown(ButtonNames.MeleeAttack);
        flashlightPress = input.GetButtonDown(ButtonNames.ToggleFlashlight);
        holsterPress = input.GetButtonDown(ButtonNames.HolsterWeapon);
        dropPress = input.GetButtonDown(ButtonNames.DropWeapon);
        bulletTimePress = input.GetButtonDown(ButtonNames.BulletTime);
        deadzonePress = input.GetButtonDown(ButtonNames.ToggleDeadzoneAiming);
        helpPress = input.GetButtonDown(ButtonNames.Help);
        menuPress = input.GetButtonDown(ButtonNames.MainMenu);
        pausePress = input.GetButtonDown(ButtonNames.Pause);
        selectNextPress = input.GetButtonDown(ButtonNames.SelectNextWeapon);
        selectPrevPress = input.GetButtonDown(ButtonNames.SelectPreviousWeapon);
        selectGrenPress = input.GetButtonDown(ButtonNames.SelectNextGrenade);
        selectWeap1Press = input.GetButtonDown(ButtonNames.SelectWeapon[1]);
        selectWeap2Press = input.GetButtonDown(ButtonNames.SelectWeapon[2]);
        selectWeap3Press = input.GetButtonDown(ButtonNames.SelectWeapon[3]);
        selectWeap4Press = input.GetButtonDown(ButtonNames.SelectWeapon[4]);
        selectWeap5Press = input.GetButtonDown(ButtonNames.SelectWeapon[5]);
        selectWeap6Press = input.GetButtonDown(ButtonNames.SelectWeapon[6]);
        selectWeap7Press = input.GetButtonDown(ButtonNames.SelectWeapon[7]);
        selectWeap8Press = input.GetButtonDown(ButtonNames.SelectWeapon[8]);
        selectWeap9Press = input.GetButtonDown(ButtonNames.SelectWeapon[9]);
        selectWeap0Press = input.GetButtonDown(ButtonNames.SelectWeapon[0]);
    }

    /// <summary>
    /// One pad axis: the positive direction's hold and press, then the negative one's. A press is
    /// published in the first frame the pad points that way, until it is let go or turned round.
    /// </summary>
    private static void Pad(float axis, ref bool posHold, ref bool posPress, ref bool posState, ref bool negHold, ref bool negPress, ref bool negState)
    {
        if (axis > 0f)
        {
            negHold = false;
            posHold = true;
            negState = false;
            posPress = !posState;
            posState = true;
        }
        else if (axis < 0f)
        {
            posHold = false;
            negHold = true;
            posState = false;
            negPress = !negState;
            negState = true;
        }
        else
        {
            posHold = negHold = posPress = negPress = posState = negState = false;
        }
    }
}
