using System.Collections;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Ads;
using Morphstrike.Platform.Services.Analytics;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Timing;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Menus;

/// <summary>
/// A variant's menu: play loads the variant's gameplay scene behind a loading dialog whose bar follows
/// the load, and the store buttons open the addresses in the settings. Starting the menu raises the
/// variant's came-from-menu flag, so the first level entered from here opens with its story.
/// </summary>
public abstract class MainMenu : Component
{
    /// <summary>Interstitial shown when play is pressed.</summary>
    public const int PlayPlacement = 0;

    public SceneObject? LoadingDailog;

    public AudioClip? startBtnSound;

    public Image? loadingSlider;

    [NotAuthored]
    public SceneLoadOperation? asyncLevelLoad;

    [NotAuthored]
    public AudioSource? myAudio;

    /// <summary>The variant's scenes, menu event and store page.</summary>
    public abstract VariantProfile Profile { get; }

    /// <summary>Sets the variant's own came-from-menu flag.</summary>
    protected abstract void RaiseFromMenu();

    /// <summary>Each press repeats the play steps; a load already running is simply asked for again.</summary>
    [Bindable]
    public void PlayButton()
    {
        myAudio?.PlayOneShot(startBtnSound);
        if (IsPhone())
        {
            Runtime!.Services.Get<IAdvertising>()?.ShowInterstitial(PlayPlacement);
            AfterPlayInterstitial();
        }

        StartRoutine(LoadAsynchrously());
    }

    [Bindable]
    public void MoreGamesButton()
    {
        myAudio?.Play();
        Device()?.OpenUrl(Runtime!.Services.Get<GameSettings>()?.MoreGamesUrl);
    }

    [Bindable]
    public void RateUsButton()
    {
        myAudio?.Play();
        if (Runtime!.Services.Get<GameSettings>() is { } settings)
        {
            Device()?.OpenUrl(Profile.StoreAddress(settings));
        }
    }

    public IEnumerator LoadAsynchrously()
    {
        asyncLevelLoad = Runtime!.Scenes.LoadSceneAsync(Profile.GamePlayScene);
        LoadingDailog?.SetActive(true);
        yield return Wait.NextFrame;
    }

    protected override void OnFirstFrame()
    {
        RaiseFromMenu();
        myAudio = GetComponent<AudioSource>();
        OnMenuStarted();
        Runtime!.Services.Get<IAnalyticsService>()?.SendProgressionEvent(ProgressionStatus.Start, Profile.MenuEvent);
        if (Device() is { } device)
        {
            device.ScreenSleep = ScreenSleep.NeverSleep;
        }
    }

    protected override void OnFrame()
    {
        if (asyncLevelLoad is null)
        {
            return;
        }

        if (loadingSlider is null)
        {
            Runtime!.Log.Info("Async not loaded!");
            return;
        }

        loadingSlider.FillAmount = Math.Clamp(asyncLevelLoad.Progress, 0f, 1f);
    }

    /// <summary>Quorixan shows the banner here on phones.</summary>
    protected virtual void OnMenuStarted()
    {
    }

    /// <summary>Quorixan hides the banner right after the play interstitial.</summary>
    protected virtual void AfterPlayInterstitial()
    {
    }

    protected bool IsPhone() => Device()?.IsPhone == true;

    private DeviceServices? Device() => Runtime?.Services.Get<DeviceServices>();
}
