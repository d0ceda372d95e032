using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.Timing;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Player;

/// <summary>
/// The flight model the shark and the plane share: the body flies without gravity, the horizontal
/// stick yaws it and banks the model, the vertical stick pitches it within ±50°, and the throttle
/// pushes it forward with an acceleration force. All per-step amounts are per physics step. The two
/// guns fire at the point under the screen centre. It works on the controller's fields.
/// </summary>
internal sealed class Flight
{
    /// <summary>A stick further out than this steers or pitches; anything between 0 and this does nothing.</summary>
    public const float StickThreshold = 0.8f;

    public const float PitchLimit = 50f;

    /// <summary>The roll the clamped bank holds while steering right, and its limit steering left.</summary>
    public const float BankLimit = 30f;

    public const float AimRayLength = 1000f;

    private readonly PlaneController _owner;

    public Flight(PlaneController owner) => _owner = owner;

    private VirtualInput? Input => _owner.Runtime?.Services.Get<VirtualInput>();

    /// <summary>The crosshair goes over the aimed point and both guns turn to it.</summary>
    public void Aim(Runtime runtime)
    {
        var o = _owner;
        if (o.mainCam is not { } cam)
        {
            return;
        }

        if (!PhysicsWorld.For(runtime).Raycast(cam.Position, cam.Forward, AimRayLength, o.layerMask, out var found))
        {
            return;
        }

        o.hit = found;
        PlaceCrossHair(runtime, cam, found.Point);
        if (o.bullets.Length >= 2 && o.bullets[0] is { IsRemoved: false } first && o.bullets[1] is { IsRemoved: false } second)
        {
            first.Transform.LookAt(found.Point);
            second.Transform.LookAt(found.Point);
        }
    }

    public void Step()
    {
        var o = _owner;
        if (o.transforming)
        {
            return;
        }

        var input = Input;
        Guns(input?.GetButton(ButtonNames.FireBullets) ?? false);
        o.h = input?.GetAxis(InputNames.Horizontal) ?? 0f;
        Steer(o.h);
        o.v = input?.GetAxis(InputNames.Vertical) ?? 0f;
        Pitch(o.v);
        Thrust();
    }

    /// <summary>Each frame: the missile button's sound starts as it goes down and stops as it comes up.</summary>
    public void MissileSound()
    {
        if (Input is not { } input)
        {
            return;
        }

        if (input.GetButtonDown(ButtonNames.FireMissile))
        {
            _owner.fireAudio?.Play();
        }
        else if (input.GetButtonUp(ButtonNames.FireMissile))
        {
            _owner.fireAudio?.Stop();
        }
    }

    /// <summary>Only the first gun's damage follows the gun level.</summary>
    public void SetFireValue()
    {
        var o = _owner;
        var script = o.bullets.Length > 0 ? o.bullets[0]?.GetComponent<BulletScript>() : null;
        var store = o.Runtime?.Services.Get<IProgressStore>();
        if (script is null || store is null)
        {
            return;
        }

        var level = new SavedProgress(store).GetInt(ProgressKeys.For(o.Variant).GunLevel);
        script.damage = level switch
        {
            1 => 5f,
            2 => 6f,
            3 => 8f,
            _ => script.damage,
        };
    }

    private void Guns(bool fireHeld)
    {
        var o = _owner;
        if (fireHeld && !o.airShooting)
        {
            o.airShooting = true;
            foreach (var gun in o.bullets)
            {
                gun?.GetComponent<ParticleSystem>()?.Play();
            }

            FirstGunSound()?.Play();
        }
        else if (!fireHeld && o.airShooting)
        {
            o.airShooting = false;
            foreach (var gun in o.bullets)
            {
                gun?.GetComponent<ParticleSystem>()?.Stop();
            }

            FirstGunSound()?.Stop();
            foreach (var gun in o.bullets)
            {
                if (gun is { ChildCount: > 0 })
                {
                    gun.GetChild(0).Transform.LocalPosition = Vector3.Zero;
                }
            }
        }
    }

    private AudioSource? FirstGunSound() => _owner.bullets.Length > 0 ? _owner.bullets[0]?.GetComponent<AudioSource>() : null;

    /// <summary>
    /// Full right yaws right and banks the model to −30 at once; full left banks it 10 more per step up
    /// to 30. Velmora's plane skips the clamp and keeps rolling. A half-way stick changes nothing; only
    /// a centred stick levels the bank.
    /// </summary>
    private void Steer(float stick)
    {
        var o = _owner;
        var body = o.Transform;
        var model = o.planeBody;
        if (stick == 0f)
        {
            if (model is not null)
            {
                var roll = model.LocalEulerAngles.Z;
                model.LocalRotation = Rotation.Euler(0f, 0f, Mathx.LerpAngle(roll, 0f, GameClock.FixedStep * o.tiltBackSpeedMesh));
            }

            return;
        }

        var clamp = !o.BanksFreely;
        if (stick > StickThreshold)
        {
            var e = body.EulerAngles;
            body.Rotation = Rotation.Euler(e.X, e.Y + o.rotationSpeedH, 0f);
            if (model is not null)
            {
                model.LocalRotation = Rotation.Euler(0f, 0f, model.LocalEulerAngles.Z - o.tiltSpeedMesh);
                if (clamp)
                {
                    var a = model.LocalEulerAngles;
                    model.LocalEulerAngles = new Vector3(a.X, a.Y, a.Z - o.tiltSpeedMesh < 0f ? 0f : -BankLimit);
                }
            }
        }
        else if (stick < -StickThreshold)
        {
            var e = body.EulerAngles;
            body.Rotation = Rotation.Euler(e.X, e.Y - o.rotationSpeedH, 0f);
            if (model is not null)
            {
                model.LocalRotation = Rotation.Euler(0f, 0f, model.LocalEulerAngles.Z + o.tiltSpeedMesh);
                if (clamp)
                {
                    var a = model.LocalEulerAngles;
                    model.LocalEulerAngles = new Vector3(a.X, a.Y, Math.Clamp(a.Z + o.tiltSpeedMesh, 0f, BankLimit));
                }
            }
        }
    }

    /// <summary>A centred stick levels pitch and roll smoothly; full forward dives and full back climbs, each up to 50°.</summary>
    private void Pitch(float stick)
    {
        var o = _owner;
        var body = o.Transform;
        var e = body.LocalEulerAngles;
        if (stick == 0f)
        {
            var t = GameClock.FixedStep * o.tiltBackSpeed;
            body.LocalRotation = Rotation.Euler(Mathx.LerpAngle(e.X, 0f, t), e.Y, Mathx.LerpAngle(e.Z, 0f, t));
        }

        if (stick > StickThreshold && PlaneController.ClampAngle(e.X) < PitchLimit)
        {
            body.Rotation = Rotation.Euler(e.X + o.rotationSpeedV, e.Y, 0f);
        }

        if (stick < -StickThreshold && PlaneController.ClampAngle(e.X) > -PitchLimit)
        {
            body.Rotation = Rotation.Euler(e.X - o.rotationSpeedV, e.Y, 0f);
        }
    }

    /// <summary>Acceleration mode: the mass is ignored, so the same throttle feels the same in every form.</summary>
    private void Thrust()
    {
        var o = _owner;
        var thrusting = o.forwardInput > 0f;
        if (thrusting)
        {
            o.rb?.AddForce(o.Transform.Forward * (o.moveSpeed * o.forwardInput * GameClock.FixedStep), ForceMode.Acceleration);
        }

        o.ShowThrust(thrusting, o.forwardInput);
    }

    private void PlaceCrossHair(Runtime runtime, Transform cam, Vector3 point)
    {
        var cross = _owner.crossHair;
        if (cross?.GetComponent<UIRect>() is not { } rect || cam.SceneObject.GetComponent<Camera>() is not { } view || runtime.GetSystem<UISystem>() is not { } ui)
        {
            return;
        }

        var screen = view.WorldToScreenPoint(point, ui.ScreenWidth, ui.ScreenHeight);
        if (!screen.InFront || cross.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }

        var centre = new Vector2(ui.ScreenWidth, ui.ScreenHeight) / 2f;
        rect.anchoredPosition = ui.ScreenToCanvas(canvas, screen.Position - centre);
    }
}
