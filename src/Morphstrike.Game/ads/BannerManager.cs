using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Ads;

namespace Morphstrike.Game.Ads;

/// <summary>
/// Owns the app's one banner. Every banner call goes through the manager that started last, and keeps
/// working after that manager's scene is gone: the banner view and the service are plain references
/// it holds, not scene objects.
/// </summary>
public sealed class BannerManager : Component
{
    /// <summary>The only banner placement of the app.</summary>
    public const int BannerPlacement = 0;

    /// <summary>The banner manager that started last.</summary>
    public static BannerManager? Instance;

    /// <summary>The slot the banner is shown in, made with the component.</summary>
    [NotAuthored]
    public BannerView bannerViewTop = new("bannerViewTop", BannerPosition.Top);

    private IAdvertising? _ads;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Runtime.RegisterStaticReset(() => Instance = null);

    [Bindable]
    public void showBanner() => Ads()?.ShowBanner(BannerPlacement, bannerViewTop);

    [Bindable]
    public void HideBanner() => Ads()?.HideBanner(bannerViewTop);

    protected override void OnFirstFrame()
    {
        _ads = Runtime?.Services.Get<IAdvertising>();
        Instance = this;
    }

    private IAdvertising? Ads() => _ads ??= Runtime?.Services.Get<IAdvertising>();
}
