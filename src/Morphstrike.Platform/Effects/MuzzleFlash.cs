using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Effects;

/// <summary>
/// A gun's muzzle flash: every time the gun's emitter lets a shot go, the flash object shows for
/// <see cref="flashFrames"/> frames (the shot's frame included), turned a new way about the barrel and
/// a little bigger or smaller each shot, then hides. The flash is one object made with the gun and shown
/// and hidden, never spawned.
/// </summary>
public sealed class MuzzleFlash : Component
{
    /// <summary>The emitter whose shots light the flash; this object's own when not set.</summary>
    public ParticleSystem? gun;

    public SceneObject? flash;

    public int flashFrames = 3;

    private long _seen;
    private int _left;

    /// <summary>Whether the flash is showing now.</summary>
    public bool IsShowing => flash is { ActiveSelf: true };

    protected internal override void OnFirstFrame()
    {
        gun ??= GetComponent<ParticleSystem>();
        _seen = gun?.EmittedTotal ?? 0;
        _left = 0;
        flash?.SetActive(false);
    }

    protected internal override void OnFrame()
    {
        if (gun is null || flash is null)
        {
            return;
        }

        var total = gun.EmittedTotal;
        if (total != _seen)
        {
            _seen = total;
            _left = Math.Max(1, flashFrames);

            // The shot count picks the turn and the size, so the flash varies without a random draw.
            var golden = (total * 0.6180339887498949) % 1.0;
            flash.Transform.LocalRotation = Rotation.Euler(0f, 0f, (float)(golden * 360.0));
            var size = 0.85f + (0.3f * (float)golden);
            flash.Transform.LocalScale = new System.Numerics.Vector3(size, size, size);
            flash.SetActive(true);
            return;
        }

        if (_left > 0 && --_left == 0)
        {
            flash.SetActive(false);
        }
    }

    protected internal override void OnDisabled()
    {
        _left = 0;
        flash?.SetActive(false);
    }
}
