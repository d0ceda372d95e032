using System.Collections;
using System.Globalization;
using Morphstrike.Game.Mission;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Ads;
using Morphstrike.Platform.Services.Analytics;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Menus;

/// <summary>
/// The in-level interface: story and help at entry, the win and lose screens, pause, the level counter
/// and every way out of the level; and the shop half: gun and health upgrades and the three rewarded
/// offers (coins, extra time, health). Adverts run only on phones; everywhere else the screens work
/// without them.
/// </summary>
public abstract class UIManager1 : Component
{
    /// <summary>Price of one gun or health upgrade.</summary>
    public const int UpgradePrice = 1200;

    /// <summary>Upgrades are sold while the level is at most this.</summary>
    public const int MaxUpgradableLevel = 2;

    public const int CoinsPerVideo = 100;

    /// <summary>Seconds on the countdown after a watched time video, also its full scale.</summary>
    public const float RewardSeconds = 60f;

    public const float RewardHealth = 50f;

    /// <summary>Time scale while a low-time or low-health offer is open.</summary>
    public const float OfferTimeScale = 0.01f;

    /// <summary>Pause lets the game crawl at a thousandth of its speed rather than stop.</summary>
    public const float PauseTimeScale = 0.001f;

    public const int PausePlacement = 1;
    public const int WinPlacement = 2;
    public const int LosePlacement = 3;
    public const int TimeAndHealthVideoPlacement = 5;
    public const int CoinsVideoPlacement = 6;

    /// <summary>The free-roam level both variants' results screens offer.</summary>
    public const string FreeKillScene = "FreeKillMode";

    public SceneObject? LoadingDailog;

    public SceneObject? pauseDailog;

    public SceneObject? gameLoseDailog;

    public SceneObject? gameWinDailog;

    public SceneObject? helpDailog;

    public SceneObject? storyDailog;

    public SceneObject? moreTimeDailog;

    public SceneObject? moreHealthDailog;

    public SceneObject? upgradeBtnHealth;

    public SceneObject? upgradeBtnShoot;

    public AudioClip? gameWin;

    public AudioClip? gameLose;

    /// <summary>The level's looping sounds. Element 0 keeps sounding at game over; element 3 is the dragon's.</summary>
    public AudioSource[] stopAudios = Array.Empty<AudioSource>();

    public Text? coinsText;

    public SceneObject[] gunLevels = Array.Empty<SceneObject>();

    public SceneObject[] healthLevels = Array.Empty<SceneObject>();

    public AudioClip? buyUpgrade;

    public AudioClip? notEnoughMoney;

    public AudioSource? pauseAudio;

    /// <summary>The level's dragon; absent counts as inactive.</summary>
    public SceneObject? Dragon;

    public Text? levelCash;

    public SceneObject? HealthBar;

    public SceneObject? timeBar;

    public SceneObject? player;

    [NotAuthored]
    public SceneLoadOperation? asyncLevelLoad;

    [NotAuthored]
    public AudioSource? myAudio;

    private readonly Dictionary<string, int> _subscriptions = new(StringComparer.Ordinal);
    private IAdvertising? _ads;

    /// <summary>The variant's keys, scenes and result events.</summary>
    public abstract VariantProfile Profile { get; }

    protected ProgressKeys Keys => Profile.Keys;

    /// <summary>Restart and next level reload this scene.</summary>
    protected string GamePlayScene => Profile.GamePlayScene;

    protected string MainMenuScene => Profile.MenuScene;

    /// <summary>The reward text of a level; null leaves the authored text.</summary>
    public static string? RewardForLevel(int level) => level switch
    {
        0 => "300",
        1 or 2 or 3 => "400",
        4 => "500",
        5 or 6 => "600",
        7 => "800",
        8 => "400",
        9 => "600",
        _ => null,
    };

    public string WinEventName(int n) => Profile.WinEvent.For(n);

    public string LoseEventName(int n) => Profile.LoseEvent.For(n);

    public void GameOverUI(bool status)
    {
        Runtime!.Clock.TimeScale = 0f;
        var n = (GameManager.instance?.currentMissionNumb ?? 0) + 1;
        if (status)
        {
            SetLevelScore();
            gameWinDailog?.SetActive(true);
            myAudio?.PlayOneShot(gameWin);
            Analytics()?.SendProgressionEvent(ProgressionStatus.Start, WinEventName(n));
            Interstitial(WinPlacement);
        }
        else
        {
            gameLoseDailog?.SetActive(true);
            myAudio?.PlayOneShot(gameLose);
            Analytics()?.SendProgressionEvent(ProgressionStatus.Start, LoseEventName(n));
            Interstitial(LosePlacement);
        }

        foreach (var audio in stopAudios)
        {
            if (audio is not null)
            {
                audio.mute = true;
            }
        }

        if (stopAudios.Length > 0 && stopAudios[0] is { } kept)
        {
            kept.mute = false;
        }
    }

    public void SetLevelScore()
    {
        if (levelCash is not null && RewardForLevel(Progress().GetInt(Keys.CurrentLevel)) is { } reward)
        {
            levelCash.text = reward;
        }
    }

    /// <summary>Bound before <see cref="NextLevel"/> on the win screen, so it compares with the level being left.</summary>
    [Bindable]
    public void UnlockNextLevel()
    {
        var progress = Progress();
        var level = progress.GetInt(Keys.CurrentLevel);
        if (level > 7)
        {
            progress.SetInt(ProgressKeys.FreeKill, 1);
            return;
        }

        var unlocked = progress.GetInt(ProgressKeys.UnlockLevels);
        if (unlocked == level)
        {
            progress.SetInt(ProgressKeys.UnlockLevels, unlocked + 1);
        }
    }

    [Bindable]
    public void StoryOK()
    {
        PlayButtonSound();
        storyDailog?.SetActive(false);
        helpDailog?.SetActive(true);
    }

    [Bindable]
    public void HelpOK()
    {
        PlayButtonSound();
        helpDailog?.SetActive(false);
        var progress = Progress();
        progress.SetInt(Keys.ShowHelp, 1);
        progress.Flush();
    }

    [Bindable]
    public void PauseGame()
    {
        ShowCoins();
        pauseAudio?.Play();
        Interstitial(PausePlacement);
        PlayButtonSound();
        Runtime!.Clock.TimeScale = PauseTimeScale;
        foreach (var audio in stopAudios)
        {
            if (audio is not null)
            {
                audio.Enabled = false;
            }
        }

        pauseDailog?.SetActive(true);
    }

    [Bindable]
    public void ResumeGame()
    {
        PlayButtonSound();
        Runtime!.Clock.TimeScale = 1f;
        foreach (var audio in stopAudios)
        {
            if (audio is not null)
            {
                audio.Enabled = true;
            }
        }

        if (Dragon is { ActiveInHierarchy: true } && stopAudios.Length > 3)
        {
            stopAudios[3]?.Play();
        }

        pauseDailog?.SetActive(false);
    }

    [Bindable]
    public void RestartGame() => Leave(pauseDailog, GamePlayScene);

    [Bindable]
    public void FreeKillRestart() => Leave(pauseDailog, FreeKillScene);

    [Bindable]
    public void MainMenu1() => Leave(pauseDailog, MainMenuScene);

    [Bindable]
    public void NextLevel()
    {
        PrepareToLeave(gameWinDailog);
        var progress = Progress();
        progress.SetInt(Keys.CurrentLevel, progress.GetInt(Keys.CurrentLevel) + 1);
        StartRoutine(Loading(GamePlayScene));
    }

    [Bindable]
    public void PlayButtonSound() => myAudio?.Play();

    /// <summary>The load replaces this scene when it completes; nothing is shown meanwhile but the loading panel.</summary>
    public IEnumerator Loading(string LevelName)
    {
        asyncLevelLoad = Runtime!.Scenes.LoadSceneAsync(LevelName);
        yield return asyncLevelLoad;
    }

    public void SetGunLevels() => ShowLevelMarks(Keys.GunLevel, gunLevels, upgradeBtnShoot);

    public void SetHealthLevels() => ShowLevelMarks(Keys.HealthLevel, healthLevels, upgradeBtnHealth);

    [Bindable]
    public void gunUpgrade() => Upgrade(Keys.GunLevel, SetGunLevels);

    [Bindable]
    public void healthUpgrade() => Upgrade(Keys.HealthLevel, SetHealthLevels);

    [Bindable]
    public void ShowRewardedVideoForCoins()
    {
        if (!IsPhone())
        {
            return;
        }

        Ads()?.ShowRewardedVideo(CoinsVideoPlacement);
        Subscribe(nameof(RewardedVideoCallBackForCoins), RewardedVideoCallBackForCoins);
    }

    public void RewardedVideoCallBackForCoins()
    {
        var progress = Progress();
        progress.SetInt(Keys.Score, progress.GetInt(Keys.Score) + CoinsPerVideo);
        progress.Flush();
        ShowCoins();
        Unsubscribe(nameof(RewardedVideoCallBackForCoins), RewardedVideoCallBackForCoins);
    }

    public void ShowTimePopUp()
    {
        Runtime!.Clock.TimeScale = OfferTimeScale;
        moreTimeDailog?.SetActive(true);
    }

    [Bindable]
    public void ShowRewardedVideoForTime()
    {
        if (!IsPhone())
        {
            return;
        }

        Ads()?.ShowRewardedVideo(TimeAndHealthVideoPlacement);
        Subscribe(nameof(RewardedVideoCallBackForTime), RewardedVideoCallBackForTime);
        moreTimeDailog?.SetActive(false);
        Runtime!.Clock.TimeScale = 1f;
    }

    public void RewardedVideoCallBackForTime()
    {
        if (GameManager.instance?.TimerRef is { } timer)
        {
            timer.totalTime = RewardSeconds;
            timer.stop = false;
            timer.timeLeft = RewardSeconds;
        }

        if (timeBar?.GetComponent<Image>() is { } bar)
        {
            bar.FillAmount = 1f;
        }

        Unsubscribe(nameof(RewardedVideoCallBackForTime), RewardedVideoCallBackForTime);
    }

    public void ShowHealthPopUp()
    {
        Runtime!.Clock.TimeScale = OfferTimeScale;
        moreHealthDailog?.SetActive(true);
    }

    /// <summary>The accept button of the health offer; the variants differ in what it does.</summary>
    [Bindable]
    public abstract void ShowRewardedVideoForHealth();

    /// <summary>A full bar and 50 health, whatever the total; a death that already ran stays reported.</summary>
    public void RewardedVideoCallBackForHealth()
    {
        if (HealthBar?.GetComponent<Image>() is { } bar)
        {
            bar.FillAmount = 1f;
        }

        if (GameManager.instance is { } manager)
        {
            manager.playerHealth = RewardHealth;
        }

        Unsubscribe(nameof(RewardedVideoCallBackForHealth), RewardedVideoCallBackForHealth);
        if (player is { IsRemoved: false })
        {
            player.GetComponent<Animator>()?.SetTrigger("Reborn");
        }

        gameLoseDailog?.SetActive(false);
    }

    [Bindable]
    public void RewardedVideoNo()
    {
        Runtime!.Clock.TimeScale = 1f;
        moreTimeDailog?.SetActive(false);
        moreHealthDailog?.SetActive(false);
    }

    /// <summary>How many subscriptions of a completion handler are in place; each completed video removes one.</summary>
    public int SubscriptionsOf(string handler) => _subscriptions.GetValueOrDefault(handler);

    protected override void OnFirstFrame()
    {
        myAudio = GetComponent<AudioSource>();
        ShowCoins();
        SetGunLevels();
        SetHealthLevels();
        if (TakeFromMenu())
        {
            storyDailog?.SetActive(true);
        }
    }

    /// <summary>
    /// A video left unwatched keeps its handler subscribed; once the level is gone nothing of it may be
    /// called, so the subscriptions still in place are dropped with the level.
    /// </summary>
    protected override void OnRemoved()
    {
        if (_ads is not { } ads)
        {
            return;
        }

        foreach (var (name, count) in _subscriptions)
        {
            Action handler = name switch
            {
                nameof(RewardedVideoCallBackForCoins) => RewardedVideoCallBackForCoins,
                nameof(RewardedVideoCallBackForTime) => RewardedVideoCallBackForTime,
                _ => RewardedVideoCallBackForHealth,
            };
            for (var i = 0; i < count; i++)
            {
                ads.RewardedVideoCompleted -= handler;
            }
        }

        _subscriptions.Clear();
    }

    /// <summary>Reads and clears the variant menu's came-from-menu flag.</summary>
    protected abstract bool TakeFromMenu();

    /// <summary>Velmora also shows its not-enough-coins notice.</summary>
    protected virtual void OnUpgradeRefused()
    {
    }

    protected void RequestHealthVideo()
    {
        Ads()?.ShowRewardedVideo(TimeAndHealthVideoPlacement);
        Subscribe(nameof(RewardedVideoCallBackForHealth), RewardedVideoCallBackForHealth);
    }

    protected bool IsPhone() => Runtime?.Services.Get<DeviceServices>()?.IsPhone == true;

    protected void PrepareToLeave(SceneObject? closing)
    {
        PlayButtonSound();
        Runtime!.Clock.TimeScale = 1f;
        closing?.SetActive(false);
        LoadingDailog?.SetActive(true);
    }

    protected SavedProgress Progress() => new(Runtime!.Services.Require<IProgressStore>());

    private void Leave(SceneObject? closing, string scene)
    {
        PrepareToLeave(closing);
        StartRoutine(Loading(scene));
    }

    private void Upgrade(string levelKey, Action showMarks)
    {
        var progress = Progress();
        var coins = progress.GetInt(Keys.Score);
        if (coins < UpgradePrice)
        {
            OnUpgradeRefused();
            myAudio?.PlayOneShot(notEnoughMoney);
            return;
        }

        var level = progress.GetInt(levelKey);
        if (level > MaxUpgradableLevel)
        {
            return;
        }

        coins -= UpgradePrice;
        progress.SetInt(Keys.Score, coins);
        ShowCoins(coins);
        progress.SetInt(levelKey, level + 1);
        progress.Flush();
        showMarks();
        myAudio?.PlayOneShot(buyUpgrade);
    }

    /// <summary>Marks are only ever shown. A level above the number of marks shows them all rather than failing.</summary>
    private void ShowLevelMarks(string levelKey, SceneObject[] marks, SceneObject? upgradeButton)
    {
        var progress = Progress();
        for (var i = 0; i < progress.GetInt(levelKey) && i < marks.Length; i++)
        {
            marks[i]?.SetActive(true);
            if (i == 2)
            {
                upgradeButton?.SetActive(false);
            }
        }
    }

    private void ShowCoins() => ShowCoins(Progress().GetInt(Keys.Score));

    private void ShowCoins(int coins)
    {
        if (coinsText is not null)
        {
            coinsText.text = coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Interstitial(int placement)
    {
        if (IsPhone())
        {
            Ads()?.ShowInterstitial(placement);
        }
    }

    private void Subscribe(string name, Action handler)
    {
        if (Ads() is not { } ads)
        {
            return;
        }

        ads.RewardedVideoCompleted += handler;
        _subscriptions[name] = _subscriptions.GetValueOrDefault(name) + 1;
    }

    private void Unsubscribe(string name, Action handler)
    {
        if (Ads() is not { } ads || _subscriptions.GetValueOrDefault(name) == 0)
        {
            return;
        }

        ads.RewardedVideoCompleted -= handler;
        _subscriptions[name]--;
    }

    private IAdvertising? Ads() => _ads ??= Runtime?.Services.Get<IAdvertising>();

    private IAnalyticsService? Analytics() => Runtime?.Services.Get<IAnalyticsService>();
}
