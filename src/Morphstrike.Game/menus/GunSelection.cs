using System.Collections;
using System.Globalization;
using Morphstrike.Game.Progress;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Menus;

/// <summary>
/// The gun-selection panel: the three guns one at a time, a buy button that unlocks guns 2 and 3 for
/// good, and a select button that saves the shown gun as the one to carry and opens free play. Every
/// time the panel is shown it starts again at gun 1.
/// </summary>
public abstract class GunSelection : Component
{
    /// <summary>The free-play scene that select opens, the same for both variants.</summary>
    public const string GamePlayScene = "GamePlay";

    /// <summary>Where back leads: the hub.</summary>
    public const string BackScene = AssetsLoadingScript.HubScene;

    /// <summary>The three gun displays; element n is gun n + 1 and carries its <see cref="GunAttributes"/>.</summary>
    public SceneObject[] guns = Array.Empty<SceneObject>();

    public Button? leftButton;

    public Button? rightButton;

    public Button? buyBtn;

    public Button? selectButton;

    public Text? priceText;

    public SceneObject? LoadingDailog;

    [NotAuthored]
    public SceneLoadOperation? asyncLevelLoad;

    /// <summary>Number of the gun on display, 1 to 3.</summary>
    [NotAuthored]
    public int currentGun = 1;

    [NotAuthored]
    public AudioSource? myAudio;

    /// <summary>
    /// The variant of the panel whose select opened free play last, or null when none has this run.
    /// Free play has no variant of its own, so it shows this one's robot.
    /// </summary>
    public static GameVariant? SelectedBy { get; private set; }

    /// <summary>The variant's unlock flags and gun index.</summary>
    public abstract VariantProfile Profile { get; }

    /// <summary>"$" and the price as the platform writes a number by default: 300 is "$300", 2.5 is "$2.5".</summary>
    public static string PriceText(float price) => "$" + price.ToString(CultureInfo.InvariantCulture);

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Runtime.RegisterStaticReset(() => SelectedBy = null);

    /// <summary>Shows the current gun and the button that fits it: select when it is unlocked, buy with its price when not.</summary>
    public void SetGunLocks()
    {
        var shown = Gun(currentGun);
        shown?.SetActive(true);
        if (Attributes(shown) is not { locked: true } gun)
        {
            Show(buyBtn, false);
            Show(selectButton, true);
            return;
        }

        if (priceText is not null)
        {
            priceText.text = PriceText(gun.price);
        }

        Show(buyBtn, true);
        Show(selectButton, false);
    }

    [Bindable]
    public void RightButton()
    {
        currentGun = Math.Clamp(currentGun + 1, 1, 3);
        if (currentGun == 3 && rightButton is not null)
        {
            rightButton.interactable = false;
        }

        Gun(currentGun - 1)?.SetActive(false);
        SetGunLocks();
        if (leftButton is not null)
        {
            leftButton.interactable = true;
        }
    }

    [Bindable]
    public void LeftButton()
    {
        currentGun = Math.Clamp(currentGun - 1, 1, 3);
        if (currentGun == 1 && leftButton is not null)
        {
            leftButton.interactable = false;
        }

        Gun(currentGun + 1)?.SetActive(false);
        SetGunLocks();
        if (rightButton is not null)
        {
            rightButton.interactable = true;
        }
    }

    /// <summary>Unlocks the shown gun when it is gun 2 or 3, and saves that at once. No coins are read or taken.</summary>
    [Bindable]
    public void UnlockGunViaMoney()
    {
        if (currentGun is not (2 or 3))
        {
            return;
        }

        if (Progress() is { } progress)
        {
            progress.SetInt(currentGun == 3 ? Profile.Keys.Gun3 : Profile.Keys.Gun2, 1);
            progress.Flush();
        }

        Show(buyBtn, false);
        Show(selectButton, true);
        if (Attributes(Gun(currentGun)) is { } gun)
        {
            gun.locked = false;
        }
    }

    /// <summary>Saves the shown gun as the one to carry, at once, and opens free play behind the loading panel.</summary>
    [Bindable]
    public void SelectGun()
    {
        myAudio?.Play();
        if (Progress() is { } progress)
        {
            progress.SetInt(Profile.Keys.CurrentGun, currentGun - 1);
            progress.Flush();
        }

        SelectedBy = Profile.Variant;
        Gun(currentGun)?.SetActive(false);
        LoadingDailog?.SetActive(true);
        StartRoutine(Loading(GamePlayScene));
    }

    [Bindable]
    public void BackButton()
    {
        myAudio?.Play();
        Gun(currentGun)?.SetActive(false);
        LoadingDailog?.SetActive(true);
        StartRoutine(Loading(BackScene));
    }

    [Bindable]
    public void PlayButtonSound() => myAudio?.Play();

    public IEnumerator Loading(string LevelName)
    {
        asyncLevelLoad = Runtime!.Scenes.LoadSceneAsync(LevelName);
        yield return asyncLevelLoad;
    }

    protected override void OnEnabled()
    {
        currentGun = 1;
        myAudio = GetComponent<AudioSource>();
        SetGunLocks();
    }

    /// <summary>The display of gun <paramref name="number"/> (1 to 3), or null when the scene has none for it.</summary>
    private SceneObject? Gun(int number) => number >= 1 && number <= guns.Length ? guns[number - 1] : null;

    private static GunAttributes? Attributes(SceneObject? gun) => gun?.GetComponent<GunAttributes>();

    private static void Show(Button? button, bool shown) => button?.SceneObject.SetActive(shown);

    private SavedProgress? Progress() => Runtime?.Services.Get<IProgressStore>() is { } store ? new SavedProgress(store) : null;
}
