using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Enemies;

/// <summary>
/// A civilian's hurt and death, the part that weapons reach: each hurt costs 50, the first makes the
/// civilian scream and run, the second kills. The component does not walk the civilian anywhere, and
/// no level places civilians.
/// </summary>
public abstract class CiviliansAI : Component, IVariantComponent
{
    public const float HurtDamage = 50f;
    public const float RunSeconds = 6f;

    public AudioClip? scream;

    public AudioClip? death;

    [NotAuthored]
    public AudioSource? deathAudio;

    [NotAuthored]
    public AudioSource? myAudio;

    public float health = 100f;

    [NotAuthored]
    public bool isDead;

    public abstract GameVariant Variant { get; }

    public void GetDamage()
    {
        health -= HurtDamage;
        Runtime?.Log.Info("Coming here to give damage ");
        if (health > 0f)
        {
            Run();
        }
        else
        {
            Death();
        }
    }

    public void Run()
    {
        myAudio?.PlayOneShot(scream);
        GetComponent<Animator>()?.SetBool("isRun", true);
        Schedule(nameof(EndRun), RunSeconds);
    }

    public void EndRun() => GetComponent<Animator>()?.SetBool("isRun", false);

    public void Death()
    {
        if (isDead)
        {
            return;
        }

        isDead = true;
        deathAudio?.PlayOneShot(death);
        Runtime?.Log.Info("Coming here for death ");
        GetComponent<Animator>()?.SetTrigger("Dead");
    }

    protected override void OnFirstFrame()
    {
        deathAudio = SceneObject.GetComponentInChildren<AudioSource>();
        myAudio = GetComponent<AudioSource>();
    }
}
