using System.Globalization;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Services.Ads;

/// <summary>
/// The local advertising service: banners and full-screen cards drawn by the app over the game, and a
/// record of every call for tests. Cards count real time, because the game often sets the time scale
/// to 0 or nearly 0 right around them; while a card is up game time is held, and the time scale the
/// game set is left as it is. One card is up at a time; a card asked for while another is up is not
/// shown, which the callers must cope with anyway.
/// <para>
/// On a desktop the stand-in is quiet (<see cref="DrawsAds"/> false): every call is still recorded and
/// logged, so the placements hold, but no banner is kept and no card comes up, so there is nothing to
/// draw, game time is never held and no rewarded video completes.
/// </para>
/// </summary>
public sealed class AdStandIn : IAdvertising, IRuntimeSystem
{
    public const float InterstitialSeconds = 3f;

    public const float RewardedVideoSeconds = 5f;

    private readonly Runtime _runtime;
    private readonly List<AdCall> _calls = new();
    private readonly List<Action> _handlers = new();
    private readonly List<(BannerView View, int Placement)> _banners = new();

    public AdStandIn(Runtime runtime, bool drawsAds = true)
    {
        _runtime = runtime;
        DrawsAds = drawsAds;
    }

    /// <summary>False on the desktop identity: calls are recorded, nothing is shown.</summary>
    public bool DrawsAds { get; }

    public event Action RewardedVideoCompleted
    {
        add
        {
            if (value is null)
            {
                return;
            }

            _handlers.Add(value);
            Record(AdCallKind.Subscribe, $"RewardedVideoCompleted += {NameOf(value)}");
        }

        remove
        {
            if (value is null)
            {
                return;
            }

            var at = _handlers.LastIndexOf(value);
            if (at >= 0)
            {
                _handlers.RemoveAt(at);
            }

            Record(AdCallKind.Unsubscribe, $"RewardedVideoCompleted -= {NameOf(value)}" + (at >= 0 ? string.Empty : " (was not subscribed)"));
        }
    }

    /// <summary>Every call so far, in order.</summary>
    public IReadOnlyList<AdCall> Calls => _calls;

    public bool IsInitialized { get; private set; }

    /// <summary>Current subscriptions to the completed event, counting repeats.</summary>
    public int SubscriptionCount => _handlers.Count;

    /// <summary>Banners that are up, by view, in the order they were shown.</summary>
    public IReadOnlyList<(BannerView View, int Placement)> Banners => _banners;

    /// <summary>The card that is up, if any.</summary>
    public AdCard? Card { get; private set; }

    public int CompletedVideos { get; private set; }

    /// <summary>The consent the service was last given: at its start, or later through <see cref="SetConsent"/>.</summary>
    public bool UserConsent { get; private set; }

    /// <summary>Creates the stand-in, joins it to the runtime's frame and registers it as the advertising service.</summary>
    public static AdStandIn Install(Runtime runtime, bool drawsAds = true)
    {
        var ads = new AdStandIn(runtime, drawsAds);
        runtime.AddSystem(ads);
        runtime.Services.Register<IAdvertising>(ads);
        return ads;
    }

    public void Initialize(bool userConsent)
    {
        IsInitialized = true;
        UserConsent = userConsent;
        Record(AdCallKind.Initialize, $"Initialize(consent: {Answer(userConsent)})");
    }

    public void SetConsent(bool userConsent)
    {
        UserConsent = userConsent;
        Record(AdCallKind.SetConsent, $"SetConsent({Answer(userConsent)})");
    }

    private static string Answer(bool userConsent) => userConsent ? "granted" : "denied";

    public void ShowBanner(int placement, BannerView view)
    {
        Record(AdCallKind.ShowBanner, $"ShowBanner({Number(placement)}, {view})");
        if (!DrawsAds)
        {
            return;
        }

        var at = _banners.FindIndex(b => ReferenceEquals(b.View, view));
        if (at >= 0)
        {
            _banners[at] = (view, placement);
        }
        else
        {
            _banners.Add((view, placement));
        }
    }

    public void HideBanner(BannerView view)
    {
        var removed = _banners.RemoveAll(b => ReferenceEquals(b.View, view));
        Record(AdCallKind.HideBanner, $"HideBanner({view})" + (removed > 0 ? string.Empty : " (no banner was up)"));
    }

    public void ShowInterstitial(int placement) =>
        ShowCard(AdCallKind.ShowInterstitial, $"ShowInterstitial({Number(placement)})", new AdCard(AdCardKind.Interstitial, placement, InterstitialSeconds));

    public void ShowRewardedVideo(int placement) =>
        ShowCard(AdCallKind.ShowRewardedVideo, $"ShowRewardedVideo({Number(placement)})", new AdCard(AdCardKind.RewardedVideo, placement, RewardedVideoSeconds));

    /// <summary>
    /// The card's close control. An interstitial closes; a rewarded video closed before its end
    /// completes nothing, and its subscriptions stay for the next video that does complete.
    /// </summary>
    public void CloseCard()
    {
        if (Card is not { } card)
        {
            return;
        }

        EndCard();
        _runtime.Log.Info(card.Kind == AdCardKind.RewardedVideo
            ? $"Ads: rewarded video {Number(card.Placement)} closed early; no reward"
            : $"Ads: interstitial {Number(card.Placement)} closed");
    }

    void IRuntimeSystem.SampleInput()
    {
        if (Card is not { } card)
        {
            return;
        }

        card.ElapsedSeconds += _runtime.Clock.UnscaledDeltaTime;
        if (card.ElapsedSeconds + 1e-4f < card.DurationSeconds)
        {
            return;
        }

        EndCard();
        if (card.Kind == AdCardKind.Interstitial)
        {
            _runtime.Log.Info($"Ads: interstitial {Number(card.Placement)} ended");
            return;
        }

        CompletedVideos++;
        RaiseCompleted(card.Placement);
    }

    private void RaiseCompleted(int placement)
    {
        // A copy, so handlers can unsubscribe themselves (or others) while the event runs.
        var handlers = _handlers.ToArray();
        _runtime.Log.Info($"Ads: rewarded video {Number(placement)} completed; calling {handlers.Length} subscriptions");
        foreach (var handler in handlers)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"Ads: rewarded video handler {NameOf(handler)} failed: {e}");
            }
        }
    }

    private void ShowCard(AdCallKind kind, string text, AdCard card)
    {
        Record(kind, text);
        if (!DrawsAds)
        {
            _runtime.Log.Info($"Ads: {text} not shown on the desktop");
            return;
        }

        if (Card is { } up)
        {
            _runtime.Log.Info($"Ads: {text} not shown: the {up.Kind} card is still up");
            return;
        }

        Card = card;
        _runtime.Clock.Hold();
    }

    private void EndCard()
    {
        Card = null;
        _runtime.Clock.Release();
    }

    private void Record(AdCallKind kind, string text)
    {
        _calls.Add(new AdCall(kind, text));
        _runtime.Log.Info($"Ads: {text}" + (IsInitialized || kind == AdCallKind.Initialize ? string.Empty : " (before Initialize)"));
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string NameOf(Action handler) =>
        handler.Method.DeclaringType is { } type ? $"{type.Name}.{handler.Method.Name}" : handler.Method.Name;
}
