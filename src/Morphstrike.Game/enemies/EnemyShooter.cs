using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Minimap;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Enemies;

/// <summary>
/// An enemy soldier or gun post. Within range it faces the player, fires a volley from two muzzles,
/// plays its gun, and, if it may move, walks up to 5 units from him. Its range is compared with the
/// squared distance (30 units is authored as 900). When its health runs out it pays its score once,
/// leaves the minimap and its objective group at once, plays its death and is gone 2 s later.
/// </summary>
public abstract class EnemyShooter : Component, IVariantComponent
{
    /// <summary>A moveable soldier closes in until the squared distance is this (5 units).</summary>
    public const float StandDistanceSquared = 25f;

    public const float WalkSpeed = 1.1f;
    public const float RemoveSeconds = 2f;
    public const float StopMovementSeconds = 7f;
    public const float TextSeconds = 2f;

    public bool isMoveable;

    /// <summary>Keep the soldier upright: after it turns to the player only its heading remains.</summary>
    public bool lockToY = true;

    /// <summary>The muzzles; entries 0 and 1 fire.</summary>
    public List<SceneObject> bulletSpawnLocation = new();

    public SceneObject? target;

    public SceneObject? bullet;

    public SceneObject? mainCanvas;

    public SceneObject? blast;

    public SceneObject? ShowupText;

    public float fireRate = 1f;

    public float fireRateSound = 0.5f;

    public float enemyHealth = 150f;

    /// <summary>Engagement limit on the squared distance to the target.</summary>
    public float maxRange = 900f;

    public int score = 100;

    public AudioClip? gunSound;

    public Slider? healthSlider;

    public Animator? anime;

    [NotAuthored]
    public float nextFireTime;

    [NotAuthored]
    public float nextFireTimeSound;

    [NotAuthored]
    public AudioSource? audioSource;

    [NotAuthored]
    public Vector3 playerPos;

    [NotAuthored]
    public bool dead;

    public abstract GameVariant Variant { get; }

    public void ReduceEnemyHealth(float damage)
    {
        enemyHealth -= damage;
        if (healthSlider is not null)
        {
            healthSlider.Value = enemyHealth;
        }

        if (enemyHealth > 0f || dead)
        {
            return;
        }

        dead = true;
        GetComponent<MinimapItem>()?.Hide();
        AddScore();
        mainCanvas?.SetActive(false);
        Death();
    }

    public void AddScore()
    {
        VariantLookup.AddScore(this, Variant, score);
        ShowupText?.SetActive(true);
        Schedule(nameof(DisableText), TextSeconds);
    }

    public void Death()
    {
        var runtime = Runtime!;
        SceneObject.Detach();
        MissionReports.UpdateSubObjective(Variant);
        anime?.SetTrigger("Dead");
        if (blast is not null)
        {
            runtime.Remove(runtime.Spawn(blast, Transform.Position, Transform.Rotation), RemoveSeconds);
        }

        runtime.Remove(SceneObject, RemoveSeconds);
    }

    public void StopMovement() => anime?.SetBool("Shoot", false);

    public void DisableText() => ShowupText?.SetActive(false);

    protected override void OnFirstFrame()
    {
        audioSource = GetComponent<AudioSource>();
        var own = GetComponent<Animator>();
        if (own is not null)
        {
            anime = own;
            anime.SetBool("Shoot", true);
        }

        Schedule(nameof(StopMovement), StopMovementSeconds);
    }

    protected override void OnFrame()
    {
        if (target is not { IsLive: true })
        {
            return;
        }

        var targetPosition = target.Transform.Position;
        playerPos = targetPosition - Transform.Position;
        var distanceSquared = playerPos.LengthSquared();
        if (!(distanceSquared < maxRange) || dead)
        {
            return;
        }

        anime?.SetBool("Shoot", true);
        if (mainCanvas is not null)
        {
            mainCanvas.Transform.LookAt(targetPosition);
        }

        Transform.LookAt(targetPosition);
        var clock = Runtime!.Clock;
        if (isMoveable)
        {
            if (distanceSquared > StandDistanceSquared)
            {
                Transform.Position += Heading() * (WalkSpeed * clock.DeltaTime);
                anime?.SetBool("Fire", false);
            }
            else
            {
                anime?.SetBool("Fire", true);
            }
        }

        if (lockToY)
        {
            Transform.Rotation = Rotation.Euler(0f, Transform.EulerAngles.Y, 0f);
        }

        for (var i = 0; i < 2 && i < bulletSpawnLocation.Count; i++)
        {
            bulletSpawnLocation[i].Transform.LookAt(targetPosition);
        }

        var now = (float)clock.Time;
        if (now > nextFireTime + fireRate)
        {
            nextFireTime = now;
            if (bullet is not null)
            {
                for (var i = 0; i < 2 && i < bulletSpawnLocation.Count; i++)
                {
                    var muzzle = bulletSpawnLocation[i].Transform;
                    Runtime.Spawn(bullet, muzzle.Position, muzzle.Rotation);
                }
            }

            nextFireTime += fireRate;
        }

        if (now > nextFireTimeSound + fireRateSound)
        {
            nextFireTimeSound = now;
            audioSource?.PlayOneShot(gunSound);
            nextFireTimeSound += fireRateSound;
        }
    }

    /// <summary>
    /// Where a step takes the soldier: its forward, kept level when it stays upright, so a soldier
    /// engaging a point above its feet (the player's chest) walks on the ground instead of climbing.
    /// </summary>
    private Vector3 Heading()
    {
        var forward = Transform.Forward;
        if (!lockToY)
        {
            return forward;
        }

        forward.Y = 0f;
        return forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Zero;
    }

    protected override void OnRootMotion()
    {
        if (anime is not null)
        {
            Transform.Position += Heading() * (anime.GetFloat("WalkSpeed") * Runtime!.Clock.DeltaTime);
        }
    }
}
