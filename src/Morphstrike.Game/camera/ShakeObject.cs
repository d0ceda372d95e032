using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Cameras;

/// <summary>
/// Camera shake on demand. Each frame of a shake nudges the camera by a random step in x and y; the
/// steps are left in place, because the follow camera's own easing pulls the camera back.
/// </summary>
public abstract class ShakeObject : Component
{
    /// <summary>Remaining shake time; the camera shakes while this is 0 or more.</summary>
    public float shakeTimer;

    /// <summary>Radius of each shake step.</summary>
    public float shakeAmount;

    public void ShakeCamera(float shakePower, float shakeDuration)
    {
        shakeTimer = shakeDuration;
        shakeAmount = shakePower;
    }

    protected override void OnFrame()
    {
        if (shakeTimer < 0f)
        {
            return;
        }

        var step = Runtime!.Random.InsideUnitCircle() * shakeAmount;
        var p = Transform.Position;
        p.X += step.X;
        p.Y += step.Y;
        Transform.Position = p;
        shakeTimer -= Runtime.Clock.DeltaTime;
    }
}
