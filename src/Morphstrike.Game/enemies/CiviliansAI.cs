using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Navigation;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Enemies;

/// <summary>
/// A civilian: walks its loop of "civilpoint" markers on the walkable network, screams and flees
/// for a while when hurt, and dies on the second hurt. Civilians are scenery: they pay nothing and
/// tell the game manager nothing.
/// </summary>
public abstract class CiviliansAI : Component, IVariantComponent
{
    public const float HurtDamage = 50f;
    public const double RunSeconds = 6;
    public const double FreezeSeconds = 0.8;
    public const float FleeSpeed = 0.8f;
    public const float AfterRunSpeed = 0.1f;
    public const double RemoveDelay = 2.5;
    public const string RunParameter = "isRun";
    public const string DeadTrigger = "Dead";

    /// <summary>Holder whose children, in order, are the civilian's waypoints.</summary>
    public SceneObject? path;

    /// <summary>Index of the first waypoint to walk to.</summary>
    public int startingPoint;

    public AudioClip? leftFootStep;

    public AudioClip? rightFootStep;

    public AudioClip? scream;

    public AudioClip? death;

    /// <summary>The first audio source on the civilian's object or below it; the death sound plays on it.</summary>
    [NotAuthored]
    public AudioSource? deathAudio;

    [NotAuthored]
    public List<SceneObject> points = new();

    [NotAuthored]
    public NavigationAgent? agent;

    [NotAuthored]
    public int counter;

    /// <summary>The waypoint walked to; cleared at death.</summary>
    [NotAuthored]
    public SceneObject? target;

    public float health = 100f;

    [NotAuthored]
    public bool isDead;

    /// <summary>The civilian's own audio source, for screams and footsteps.</summary>
    [NotAuthored]
    public AudioSource? myAudio;

    public abstract GameVariant Variant { get; }

    /// <summary>The damage entry point: every hurt is worth 50; the first makes it flee, the second kills.</summary>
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

    /// <summary>Screams and stands frozen, runs at 0.8 from 0.8 s on, and walks on at 0.1 after 6 s.</summary>
    public void Run()
    {
        myAudio?.PlayOneShot(scream);
        GetComponent<Animator>()?.SetBool(RunParameter, true);
        agent?.Stop();
        Schedule(nameof(IncreaseSpeed), FreezeSeconds);
        Schedule(nameof(EndRun), RunSeconds);
    }

    public void IncreaseSpeed()
    {
        if (agent is { Enabled: true })
        {
            agent.Resume();
            agent.speed = FleeSpeed;
        }
    }

    public void EndRun()
    {
        GetComponent<Animator>()?.SetBool(RunParameter, false);
        if (agent is not null)
        {
            agent.speed = AfterRunSpeed;
        }
    }

    public void Death()
    {
        if (isDead)
        {
            return;
        }

        target = null;
        deathAudio?.PlayOneShot(death);
        Runtime?.Log.Info("Coming here for death ");
        if (agent is { Enabled: true })
        {
            agent.Stop();
            agent.speed = 0f;
            agent.Enabled = false;
        }

        isDead = true;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.isKinematic = true;
        }

        var animator = GetComponent<Animator>();
        animator?.SetBool(RunParameter, false);
        animator?.SetTrigger(DeadTrigger);
        Runtime?.Remove(SceneObject, RemoveDelay);
    }

    /// <summary>For the walk and run clips' foot-step events.</summary>
    [Bindable]
    public void LeftFoot() => myAudio?.PlayOneShot(leftFootStep);

    [Bindable]
    public void RightFoot() => myAudio?.PlayOneShot(rightFootStep);

    protected override void OnFirstFrame()
    {
        deathAudio = SceneObject.GetComponentInChildren<AudioSource>();
        myAudio = GetComponent<AudioSource>();
        points.Clear();
        if (path is not null)
        {
            for (var i = 0; i < path.ChildCount; i++)
            {
                points.Add(path.GetChild(i));
            }
        }

        agent = GetComponent<NavigationAgent>();
        counter = startingPoint;
        target = startingPoint >= 0 && startingPoint < points.Count ? points[startingPoint] : null;
    }

    /// <summary>The steer: while the agent is enabled, it walks to the current waypoint.</summary>
    protected override void OnFrame()
    {
        if (agent is { Enabled: true } && target is { IsRemoved: false })
        {
            agent.SetDestination(target.Transform.Position);
        }
    }

    /// <summary>A "civilpoint" marker reached: on to the next waypoint of the loop.</summary>
    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Civilpoint) || points.Count == 0)
        {
            return;
        }

        counter++;
        if (counter == points.Count)
        {
            counter = 0;
        }

        target = points[counter];
    }
}
