using System.Globalization;
using Morphstrike.Game.Ads;
using Morphstrike.Game.Cameras;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Menus;
using Morphstrike.Game.Player;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Analytics;
using Morphstrike.Platform.Services.Minimap;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.Timing;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Mission;

/// <summary>
/// The hub of a gameplay scene: it places the player, owns the player's health and the mission dialog,
/// starts missions, decides when one is won or lost and hands the end of the level, once, to the
/// results screens. Every hit on the player comes in through <see cref="ReducePlayerHealth"/>, and every
/// other component reaches it through <see cref="instance"/>.
/// </summary>
public abstract class GameManager : Component
{
    /// <summary>Seconds a mission's countdown runs from.</summary>
    public const float MissionSeconds = 300f;

    /// <summary>Below this much health a phone offers the health video.</summary>
    public const float LowHealth = 10f;

    /// <summary>The game manager of the running scene; set in its before-first-frame step.</summary>
    public static GameManager? instance;

    public SceneObject? spawnPoints;

    public SceneObject? player;

    public float playerHealth;

    public float totalHealth;

    public float barHealth;

    public Image? playerHealthSlider;

    public SceneObject? mainCam;

    public SceneObject[] disableControlles = Array.Empty<SceneObject>();

    public SceneObject? missionDailog;

    public Text? missionText;

    public SceneObject? missionStartPoints;

    public SceneObject? blast;

    public SceneObject[] objectives = Array.Empty<SceneObject>();

    public SceneObject[] disableFireControlles = Array.Empty<SceneObject>();

    /// <summary>Authored with the level; a death leaves these objects as they are.</summary>
    public SceneObject[] disableShoot = Array.Empty<SceneObject>();

    public AudioSource? source;

    public AudioClip? tick;

    public SceneObject? Buttons;

    [NotAuthored]
    public Timer? TimerRef;

    [NotAuthored]
    public UIManager1? UIRef;

    public int currentMissionNumb;

    public bool deadOnce = true;

    public bool callOnce = true;

    public bool callHealthOnce = true;

    private Routine? _typing;
    private string? _healthLine;
    private float _healthLineTotal;
    private float _healthLineDamage;

    /// <summary>The variant's keys and mission events.</summary>
    public abstract VariantProfile Profile { get; }

    /// <summary>Whose saved progress this scene reads and writes.</summary>
    protected ProgressKeys Keys => Profile.Keys;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Runtime.RegisterStaticReset(() => instance = null);

    /// <summary>Health points for a saved health level; null keeps the health authored in the scene.</summary>
    public static float? HealthForLevel(int level) => level switch
    {
        1 => 65f,
        2 => 85f,
        3 => 100f,
        _ => null,
    };

    /// <summary>The analytics name of a mission's start; <paramref name="n"/> counts missions from 1.</summary>
    public string MissionStartEventName(int n) => Profile.MissionStartEvent.For(n);

    /// <summary>Hits after death still lower health and the bar, but the death sequence runs once.</summary>
    public void ReducePlayerHealth(float damage)
    {
        Runtime!.Log.Info(HealthLine(damage));
        playerHealth -= damage;
        barHealth = damage / totalHealth;
        if (playerHealthSlider is not null)
        {
            playerHealthSlider.FillAmount -= barHealth;
        }

        if (playerHealth <= 0 && deadOnce)
        {
            deadOnce = false;
            Die();
        }

        if (IsPhone() && playerHealth < LowHealth && callHealthOnce)
        {
            callHealthOnce = false;
            UIRef?.ShowHealthPopUp();
        }
    }

    /// <summary>The line each hit logs; made again only when the numbers in it change, as hits mostly repeat them.</summary>
    private string HealthLine(float damage)
    {
        if (_healthLine is null || _healthLineTotal != totalHealth || _healthLineDamage != damage)
        {
            _healthLineTotal = totalHealth;
            _healthLineDamage = damage;
            _healthLine = "valuee of total health " + totalHealth.ToString(CultureInfo.InvariantCulture) + " total damage " + damage.ToString(CultureInfo.InvariantCulture);
        }

        return _healthLine;
    }

    /// <summary>Several reports within 2 s lead to one check, 2 s after the last, so deferred removals have finished.</summary>
    public void updateSubObjective()
    {
        CancelScheduled(nameof(checkAfterWait));
        Schedule(nameof(checkAfterWait), 2);
    }

    /// <summary>A target counts as done once it has left its group, so an empty group is a won mission.</summary>
    public void checkAfterWait()
    {
        var group = ObjectiveGroup(currentMissionNumb);
        if (group is null || group.ChildCount > 0)
        {
            return;
        }

        if (TimerRef is not null)
        {
            TimerRef.stop = true;
        }

        Schedule(nameof(WinDelay), 3);
    }

    /// <summary>Opens the mission dialog; the start point has already frozen the player.</summary>
    public void ActiveMissionDailog(int missionObj, string missionDesc)
    {
        currentMissionNumb = missionObj;
        if (missionText is not null)
        {
            missionText.text = string.Empty;
        }

        Schedule(nameof(EnableDelay), 7.5);
        if (missionText is not null)
        {
            // A second start point reached while the first text still types replaces that text.
            StopRoutine(_typing);
            _typing = StartRoutine(Typewriter.Type(missionText, missionDesc, source, tick, OnMissionTextTyped));
        }
        missionDailog?.SetActive(true);
    }

    [Bindable]
    public void StartMission()
    {
        missionDailog?.SetActive(false);
        Runtime!.Clock.TimeScale = 1f;
        TimerRef?.StartTimer(MissionSeconds);
        ObjectiveGroup(currentMissionNumb)?.SetActive(true);
        if (missionStartPoints is not null)
        {
            var minimap = Minimap.Of(Runtime);
            foreach (var point in missionStartPoints.Children)
            {
                minimap.Hide(point);
            }

            missionStartPoints.SetActive(false);
        }

        Unfreeze();
        Analytics()?.SendProgressionEvent(ProgressionStatus.Start, MissionStartEventName(currentMissionNumb + 1));
    }

    [Bindable]
    public void DeActiveMissionDailog()
    {
        currentMissionNumb = 0;
        if (missionText is not null)
        {
            missionText.text = " ";
        }

        missionDailog?.SetActive(false);
        Buttons?.SetActive(false);
        Unfreeze();
        Runtime!.Clock.TimeScale = 1f;
    }

    /// <summary>Only the first report counts, whichever of win, death or time-up it is.</summary>
    public void GameOver(bool status)
    {
        if (!callOnce)
        {
            return;
        }

        callOnce = false;
        UIRef?.GameOverUI(status);
    }

    public void WinDelay() => GameOver(true);

    public void LoseDelay() => GameOver(false);

    /// <summary>Where the variants differ: QRX shows the dialog buttons here, 7.5 s after the dialog opened.</summary>
    public abstract void EnableDelay();

    [Bindable]
    public void ChangeCamTarget(SceneObject newTarget)
    {
        var follow = mainCam?.GetComponent<SmoothFollow>();
        if (follow is null)
        {
            return;
        }

        follow.target = newTarget;
        if (newTarget?.GetComponent<CamStats>() is { } stats)
        {
            follow.distance = stats.distance;
            follow.height = stats.height;
            follow.rotationDamping = stats.rotationDamping;
            follow.heightDamping = stats.heightDamping;
        }
    }

    [Bindable]
    public void EnableAllControlles() => ShowControls(true);

    [Bindable]
    public void DisableAllControlles() => ShowControls(false);

    /// <summary>A fire button held at the moment of death would otherwise keep firing.</summary>
    public void DisableFireControlles()
    {
        foreach (var control in disableFireControlles)
        {
            control?.GetComponent<Button>()?.Release();
        }
    }

    public void SetHealthValue()
    {
        if (HealthForLevel(Progress().GetInt(Keys.HealthLevel)) is { } health)
        {
            playerHealth = health;
            totalHealth = health;
        }
    }

    protected override void OnCreated()
    {
        // While the level opens: the first kill of each kind then spawns its blast as any later one does.
        BlastPrewarm.Run(Runtime!);
        var progress = Progress();
        progress.SetInt(Keys.CurrentGun, 0);
        if (spawnPoints is not { ChildCount: > 0 } || player is null)
        {
            return;
        }

        int index;
        if (progress.GetInt(Keys.Start) != 0)
        {
            index = Runtime!.Random.Range(0, spawnPoints.ChildCount);
        }
        else
        {
            index = 0;
            progress.SetInt(Keys.Start, 1);
        }

        var point = spawnPoints.GetChild(index).Transform;
        player.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        if (player.GetComponent<Rigidbody>() is { } body)
        {
            body.Position = point.Position;
            body.Rotation = point.Rotation;
        }
    }

    protected override void OnFirstFrame()
    {
        instance = this;
        TimerRef = GetComponent<Timer>();
        UIRef = GetComponent<UIManager1>();
        SetHealthValue();
        totalHealth = playerHealth;
        if (BannerManager.Instance is { } banner)
        {
            banner.HideBanner();
        }
        else
        {
            Runtime!.Log.Info("No banner manager has started; there is no banner to hide");
        }
    }

    /// <summary>The variants differ in who shows the accept and decline buttons; see <see cref="EnableDelay"/>.</summary>
    protected virtual void OnMissionTextTyped()
    {
    }

    protected bool IsPhone() => Runtime?.Services.Get<DeviceServices>()?.IsPhone == true;

    protected SavedProgress Progress() => new(Runtime!.Services.Require<IProgressStore>());

    private IAnalyticsService? Analytics() => Runtime!.Services.Get<IAnalyticsService>();

    private SceneObject? ObjectiveGroup(int number) =>
        number >= 0 && number < objectives.Length ? objectives[number] : null;

    private void Die()
    {
        DisableAllControlles();
        DisableFireControlles();
        if (player is null)
        {
            Schedule(nameof(LoseDelay), 3);
            return;
        }

        player.GetComponent<Animator>()?.SetTrigger("Dead");
        DisableIfPresent(player.GetComponent<ThirdPersonUserControl>());
        DisableIfPresent(player.GetComponent<ThirdPersonCharacter>());
        DisableIfPresent(player.GetComponent<PlayerController>());
        DisableIfPresent(player.GetComponent<PlaneController>());

        // A change of form that is under way must not finish on a dead player, or it would switch the
        // other form on and bring every control back.
        player.GetComponent<PlayerController>()?.CancelPendingChange();
        player.GetComponent<PlaneController>()?.CancelPendingChange();
        if (blast is not null)
        {
            var copy = Runtime!.Spawn(blast, player.Transform.Position, player.Transform.Rotation);
            Runtime.Remove(copy, 2);
        }

        Schedule(nameof(LoseDelay), 3);
        Runtime!.Remove(player, 2);
    }

    private static void DisableIfPresent(Component? component)
    {
        if (component is not null)
        {
            component.Enabled = false;
        }
    }

    private void ShowControls(bool shown)
    {
        foreach (var group in disableControlles)
        {
            group?.SetActive(shown);
        }
    }

    private void Unfreeze()
    {
        if (player?.GetComponent<Rigidbody>() is { } body)
        {
            body.isKinematic = false;
        }
    }
}
