/*
 * Alternates walking and kicking through one flag: the repeating Kick clears it and schedules
 * WalkOn, which sets it again. OnFrame reads the flag to drive the animator's "Forward" value and
 * to turn the figure while it walks. The foot and kick methods are bindable handlers that count
 * and play sounds, without affecting the cycle.
 */
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Demo;

/// <summary>
/// Walks an animated figure round a circle by root motion, stops and kicks, and walks on: the
/// animation showcase of the world demo.
/// </summary>
public sealed class WalkAndKick : Component
{
    public float walkSeconds = 4f;
    public float turnDegreesPerSecond = 30f;
    public AudioClip? stepSound;
    public AudioClip? kickSound;

    private Animator? _animator;
    private bool _walking = true;

    public int Kicks { get; private set; }

    /// <summary>Foot contacts reported by the walk clip's events.</summary>
    public int Steps { get; private set; }

    public int KickHits { get; private set; }

    [Bindable]
    public void LeftFoot() => Step();

    [Bindable]
    public void RightFoot() => Step();

    [Bindable]
    public void KickHit()
    {
        KickHits++;
        GetComponent<AudioSource>()?.PlayOneShot(kickSound);
    }

    public void Kick()
    {
        _walking = false;
        Kicks++;
        // Drops to 0 at once, without the damping OnFrame uses, so the kick starts from a
        // standstill.
        _animator?.SetFloat("Forward", 0f);
        _animator?.SetTrigger("Kick");
        Schedule(nameof(WalkOn), 1.2);
    }

    public void WalkOn() => _walking = true;

    private void Step()
    {
        Steps++;
        GetComponent<AudioSource>()?.PlayOneShot(stepSound);
    }

    protected override void OnFirstFrame()
    {
        _animator = GetComponent<Animator>();
        // The period includes the 1.2 s pause: by default kicks come at 4, 9.2 and 14.4 s, leaving
        // 4 s of walking between.
        ScheduleRepeating(nameof(Kick), walkSeconds, walkSeconds + 1.2);
    }

    protected override void OnFrame()
    {
        if (_animator is null)
        {
            return;
        }

        var delta = Runtime!.Clock.DeltaTime;
        _animator.SetFloat("Forward", _walking ? 1f : 0f, 0.2f, delta);
        if (_walking)
        {
            var angles = Transform.EulerAngles;
            // Turning the heading bends the walk into a circle: 30 degrees per second over 4 s is
            // 120 degrees.
            angles.Y += turnDegreesPerSecond * delta;
            Transform.EulerAngles = angles;
        }
    }
}
