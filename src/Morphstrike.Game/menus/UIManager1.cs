using System.Collections;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Ads;
using Morphstrike.Platform.Services.Analytics;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Menus;

/// <summary>
/// The in-level interface. It carries the authored panels, texts and sounds and the operations that
/// buttons, the game manager and the timer name; story and help at entry, pause and every way out of
/// the level are its own, and it hands the rest to <see cref="ResultsScreens"/> (win and lose),
/// <see cref="UpgradeShop"/> (coins, gun and health upgrades) and <see cref="RewardedOffers"/> (the
/// three rewarded videos). Adverts run only on phones; everywhere else the screens work without them.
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

    private readonly UpgradeShop _shop;
    private readonly RewardedOffers _offers;
    private readonly ResultsScreens _results;
    private IAdvertising? _ads;

    protected UIManager1()
    {
        _shop = new UpgradeShop(this);
        _offers = new RewardedOffers(this, _shop);
        _results = new ResultsScreens(this);
    }

    /// <summary>The variant's keys, scenes and result events.</summary>
    public abstract VariantProfile Profile { get; }

    protected internal ProgressKeys Keys => Profile.Keys;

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

    public void GameOverUI(bool status) => _results.Show(status);

    public void SetLevelScore() => _results.ShowLevelReward();

    /// <summary>Bound before <see cref="NextLevel"/> on the win screen, so it compares with the level being left.</summary>
    [Bindable]
    public void UnlockNextLevel() => _results.UnlockNextLevel();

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
        _shop.ShowCoins();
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
        progress.Add(Keys.CurrentLevel, 1);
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

    public void SetGunLevels() => _shop.ShowGunLevels();

    public void SetHealthLevels() => _shop.ShowHealthLevels();

    [Bindable]
    public void gunUpgrade() => _shop.BuyGun();

    [Bindable]
    public void healthUpgrade() => _shop.BuyHealth();

    [Bindable]
    public void ShowRewardedVideoForCoins() => _offers.RequestCoinsVideo();

    public void RewardedVideoCallBackForCoins() => _offers.GrantCoins();

    public void ShowTimePopUp() => _offers.OpenTimeOffer();

    [Bindable]
    public void ShowRewardedVideoForTime() => _offers.RequestTimeVideo();

    public void RewardedVideoCallBackForTime() => _offers.GrantTime();

    public void ShowHealthPopUp() => _offers.OpenHealthOffer();

    /// <summary>The accept button of the health offer; the variants differ in what it does.</summary>
    [Bindable]
    public abstract void ShowRewardedVideoForHealth();

    public void RewardedVideoCallBackForHealth() => _offers.GrantHealth();

    [Bindable]
    public void RewardedVideoNo() => _offers.Decline();

    /// <summary>How many subscriptions of a completion handler are in place; each completed video removes one.</summary>
    public int SubscriptionsOf(string handler) => _offers.SubscriptionsOf(handler);

    protected override void OnFirstFrame()
    {
        myAudio = GetComponent<AudioSource>();
        _shop.ShowCoins();
        SetGunLevels();
        SetHealthLevels();
        if (TakeFromMenu())
        {
            storyDailog?.SetActive(true);
        }
    }

    /// <summary>A video left unwatched keeps its handler subscribed; the level's subscriptions go with the level.</summary>
    protected override void OnRemoved() => _offers.DropAll();

    /// <summary>Reads and clears the variant menu's came-from-menu flag.</summary>
    protected abstract bool TakeFromMenu();

    /// <summary>Velmora also shows its not-enough-coins notice.</summary>
    protected internal virtual void OnUpgradeRefused()
    {
    }

    protected void RequestHealthVideo() => _offers.RequestHealthVideo();

    protected internal bool IsPhone() => Runtime?.Services.Get<DeviceServices>()?.IsPhone == true;

    protected void PrepareToLeave(SceneObject? closing)
    {
        PlayButtonSound();
        Runtime!.Clock.TimeScale = 1f;
        closing?.SetActive(false);
        LoadingDailog?.SetActive(true);
    }

    protected internal SavedProgress Progress() => new(Runtime!.Services.Require<IProgressStore>());

    internal void Interstitial(int placement)
    {
        if (IsPhone())
        {
            Ads()?.ShowInterstitial(placement);
        }
    }

    internal IAdvertising? Ads() => _ads ??= Runtime?.Services.Get<IAdvertising>();

    internal IAnalyticsService? Analytics() => Runtime?.Services.Get<IAnalyticsService>();

    private void Leave(SceneObject? closing, string scene)
    {
        PrepareToLeave(closing);
        StartRoutine(Loading(scene));
    }
}
