using Morphstrike.Game.Progress;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Ads;
using Morphstrike.Platform.Services.Analytics;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Game.Startup;

/// <summary>
/// The first screen of the app. It starts analytics and advertising before anything else can use them,
/// then asks for consent once: an accepted dialog is remembered and skipped on later starts, a declined
/// one is asked again next time. Either answer goes on to the loader. The advertising service only
/// hears "granted" once the user has said so: at start it gets the consent recorded by an earlier
/// start (none on a first start), and an accept in the dialog passes the answer on.
/// </summary>
public sealed class ConsentScript : Component
{
    /// <summary>Build index of the scene opened after this screen.</summary>
    public int nextSceneIndex = 1;

    public string PrivacyPolicyLink = "";

    public string TermConditionsLink = "";

    /// <summary>The consent dialog: the first child of this screen's object, looked up at start.</summary>
    [ShowOnly]
    public SceneObject? dialog;

    [Bindable]
    public void Yes()
    {
        Runtime?.Services.Get<IAdvertising>()?.SetConsent(true);
        Progress()?.SetInt(ProgressKeys.IsFirstTime, 1);
        dialog?.SetActive(false);
        Runtime?.Scenes.LoadScene(nextSceneIndex);
    }

    [Bindable]
    public void No()
    {
        dialog?.SetActive(false);
        Runtime?.Scenes.LoadScene(nextSceneIndex);
    }

    [Bindable]
    public void openPrivacyPolicy() => Runtime?.Services.Get<DeviceServices>()?.OpenUrl(PrivacyPolicyLink);

    [Bindable]
    public void openTermPolicy() => Runtime?.Services.Get<DeviceServices>()?.OpenUrl(TermConditionsLink);

    protected override void OnFirstFrame()
    {
        var services = Runtime!.Services;
        services.Get<IAnalyticsService>()?.Initialize();

        var recorded = Progress()?.GetInt(ProgressKeys.IsFirstTime) is not (null or 0);
        services.Get<IAdvertising>()?.Initialize(recorded);

        dialog = SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : null;
        if (recorded)
        {
            No();
            return;
        }

        if (dialog is null)
        {
            Runtime.Log.Error("The consent screen has no dialog to show; going on without asking");
            No();
            return;
        }

        dialog.SetActive(true);
    }

    private SavedProgress? Progress() => Runtime?.Services.Get<IProgressStore>() is { } store ? new SavedProgress(store) : null;
}
