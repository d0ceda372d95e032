using Morphstrike.Platform.Device;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Player;

/// <summary>
/// Drag-to-orbit for a touch panel: a finger dragging over this element turns one object in yaw and
/// another in pitch, without touching the camera's look. It belongs where an object is shown off and
/// turned by hand (a gun on display), not on the aim panel, which already feeds the look.
/// </summary>
public abstract class TouchAim : Component, IPointerHandler
{
    public const int TargetFrameRate = 60;

    public Transform? objectToRotateH;

    public Transform? objectToRotateV;

    public float minOrbitY = -20f;

    public float maxOrbitY = 80f;

    /// <summary>Degrees per pixel of drag.</summary>
    public float smoothing = 0.02f;

    /// <summary>Kept with the other orbit values; the drag turns by <see cref="smoothing"/> alone.</summary>
    public float orbitXSpeed = 10f;

    public float orbitYSpeed = 10f;

    public float orbitX;

    public float orbitY;

    protected override void OnFirstFrame()
    {
        if (Runtime!.Services.Get<DeviceServices>() is { } device)
        {
            device.TargetFrameRate = TargetFrameRate;
        }

        orbitX = objectToRotateH?.LocalEulerAngles.Y ?? 0f;

        // Angles read back in 0..360; a pitch below the horizon is negative on the orbit's scale.
        orbitY = objectToRotateV is null ? 0f : Mathx.DeltaAngle(0f, objectToRotateV.LocalEulerAngles.X);
    }

    public void OnDrag(PointerEvent e)
    {
        orbitX += e.Delta.X * smoothing;
        orbitY = Math.Clamp(orbitY - (e.Delta.Y * smoothing), minOrbitY, maxOrbitY);
        if (objectToRotateH is not null)
        {
            objectToRotateH.Rotation = Rotation.Euler(0f, orbitX, 0f);
        }

        if (objectToRotateV is not null)
        {
            var angles = objectToRotateV.LocalEulerAngles;
            objectToRotateV.LocalEulerAngles = new System.Numerics.Vector3(orbitY, angles.Y, angles.Z);
        }
    }
}
