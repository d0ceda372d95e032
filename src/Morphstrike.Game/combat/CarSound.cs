using Morphstrike.Game.Progress;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Combat;

/// <summary>
/// A car's engine: above 2 units per second the driving sound plays with a pitch that rises with
/// speed (1.3 at 10, 1.6 at 20, unbounded), otherwise only the idle sound object is shown. Showing an
/// object already shown does nothing, so setting the idle state every frame never restarts it.
/// </summary>
public abstract class CarSound : Component, IVariantComponent
{
    public const float DrivingSpeed = 2f;

    public SceneObject? idleAudio;

    public Rigidbody? rb;

    [NotAuthored]
    public AudioSource? myAudio;

    public abstract GameVariant Variant { get; }

    /// <summary>The driving sound's pitch at a speed: one more for every 33⅓ units per second.</summary>
    public static float PitchAt(float speed) => (speed * 0.6f / 20f) + 1f;

    protected override void OnFirstFrame() => myAudio = GetComponent<AudioSource>();

    protected override void OnFrame()
    {
        var v = rb?.Velocity.Length() ?? 0f;
        if (v > DrivingSpeed)
        {
            if (myAudio is not null)
            {
                myAudio.pitch = PitchAt(v);
                myAudio.mute = false;
            }

            idleAudio?.SetActive(false);
        }
        else
        {
            idleAudio?.SetActive(true);
            if (myAudio is not null)
            {
                myAudio.mute = true;
            }
        }
    }
}
