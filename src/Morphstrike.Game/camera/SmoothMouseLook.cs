using System.Numerics;
using Morphstrike.Game.Player;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Cameras;

/// <summary>
/// The aim-mode look: turns the camera by the look deltas of the input mapping, yaw without end and
/// pitch within ±85°, easing towards the wanted view at the same real-time speed whatever the time
/// scale, and never rolling. For a second after it is switched on it ignores the look, so the touch
/// that switched aim mode on does not jerk the view. While it runs it keeps the cursor locked.
/// </summary>
public abstract class SmoothMouseLook : Component, ILookControl
{
    public const float EnableTouchDelay = 1f;

    public InputControl? InputComponent;

    public float sensitivity = 4f;

    public float sensitivityAmt = 4f;

    public float minimumX = -360f;

    public float maximumX = 360f;

    public float minimumY = -85f;

    public float maximumY = 85f;

    public float rotationX;

    /// <summary>Accumulated pitch in degrees; positive looks up.</summary>
    public float rotationY;

    public Quaternion xQuaternion = Quaternion.Identity;

    public Quaternion yQuaternion = Quaternion.Identity;

    /// <summary>Share of the remaining gap closed per sixtieth of a second.</summary>
    public float smoothSpeed = 0.35f;

    /// <summary>Within 0.1 s after this game time the view snaps instead of easing.</summary>
    public float playerMovedTime;

    public Quaternion originalRotation = Quaternion.Identity;

    public float recoilX;

    public float recoilY;

    /// <summary>While set the look input is ignored.</summary>
    public bool dzAiming;

    public bool invertVerticalLook;

    /// <summary>Compute the angles without turning the object.</summary>
    public bool thirdPerson;

    /// <summary>The remainder by 360, keeping the angle's sign, then clamped: the yaw wraps, the pitch stops.</summary>
    public static float ClampAngle(float angle, float min, float max) => Math.Clamp(angle % 360f, min, max);

    [Bindable]
    public void EnableTouch() => dzAiming = false;

    protected override void OnEnabled()
    {
        InputComponent = GetComponent<InputControl>();
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.freezeRotation = true;
        }

        originalRotation = Rotation.AngleAxis(Transform.EulerAngles.Y, Vector3.UnitY);
        sensitivityAmt = sensitivity;
        if (Input is { } input)
        {
            input.CursorVisible = false;
        }

        dzAiming = true;
        Schedule(nameof(EnableTouch), EnableTouchDelay);
    }

    /// <summary>The next enabling starts level, from the camera's heading at that time.</summary>
    protected override void OnDisabled()
    {
        rotationX = 0f;
        rotationY = 0f;
        recoilX = 0f;
        recoilY = 0f;
    }

    protected override void OnFrame()
    {
        var clock = Runtime!.Clock;
        var s = clock.TimeScale;
        var input = Input;
        if (s <= 0f || clock.SmoothDeltaTime <= 0f)
        {
            if (input is not null)
            {
                input.CursorLocked = false;
                input.CursorVisible = true;
            }

            return;
        }

        if (input is not null)
        {
            input.CursorLocked = true;
            input.CursorVisible = false;
        }

        var lookX = InputComponent?.lookX ?? 0f;
        var lookY = InputComponent?.lookY ?? 0f;
        if (!dzAiming)
        {
            rotationX += lookX * sensitivityAmt * s;
            rotationY += (invertVerticalLook ? -1f : 1f) * lookY * sensitivityAmt * s;
        }

        if (maximumY - (lookY * sensitivityAmt * s) < recoilY)
        {
            rotationY += recoilY;
            recoilY = 0f;
        }

        if (maximumX - (lookX * sensitivityAmt * s) < recoilX)
        {
            rotationX += recoilX;
            recoilX = 0f;
        }

        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY - recoilY, maximumY - recoilY);
        xQuaternion = Rotation.AngleAxis(rotationX + recoilX, Vector3.UnitY);
        yQuaternion = Rotation.AngleAxis(rotationY + recoilY, -Vector3.UnitX);
        if (thirdPerson)
        {
            return;
        }

        var wanted = originalRotation * xQuaternion * yQuaternion;
        var rotation = clock.Time > playerMovedTime + 0.1
            ? Mathx.Slerp(Transform.Rotation, wanted, smoothSpeed * clock.SmoothDeltaTime * 60f / s)
            : wanted;
        var euler = Rotation.ToEuler(rotation);
        Transform.Rotation = Rotation.Euler(euler.X, euler.Y, 0f);
    }

    private VirtualInput? Input => Runtime?.Services.Get<VirtualInput>();
}
