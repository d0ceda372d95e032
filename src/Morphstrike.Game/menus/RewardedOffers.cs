using Morphstrike.Game.Mission;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Menus;

/// <summary>
/// The three rewarded-video offers of a level (coins on demand, extra time, health) and the book of
/// their completion handlers. The advertising service's completed event does not say which video
/// ended, so every handler subscribed is called; a video closed early leaves its handler subscribed
/// for the next completion, and each call removes one subscription of itself.
/// </summary>
internal sealed class RewardedOffers
{
    private readonly UIManager1 _owner;
    private readonly UpgradeShop _shop;
    private readonly Dictionary<string, (Action Handler, int Count)> _subscriptions = new(StringComparer.Ordinal);

    public RewardedOffers(UIManager1 owner, UpgradeShop shop)
    {
        _owner = owner;
        _shop = shop;
    }

    public void RequestCoinsVideo()
    {
        if (!_owner.IsPhone())
        {
            return;
        }

        _owner.Ads()?.ShowRewardedVideo(UIManager1.CoinsVideoPlacement);
        Subscribe(nameof(UIManager1.RewardedVideoCallBackForCoins), _owner.RewardedVideoCallBackForCoins);
    }

    public void GrantCoins()
    {
        var progress = _owner.Progress();
        progress.Add(_owner.Keys.Score, UIManager1.CoinsPerVideo);
        progress.Flush();
        _shop.ShowCoins();
        Unsubscribe(nameof(UIManager1.RewardedVideoCallBackForCoins));
    }

    /// <summary>An open offer slows the whole level down rather than stopping it.</summary>
    public void OpenTimeOffer()
    {
        _owner.Runtime!.Clock.TimeScale = UIManager1.OfferTimeScale;
        _owner.moreTimeDailog?.SetActive(true);
    }

    public void RequestTimeVideo()
    {
        if (!_owner.IsPhone())
        {
            return;
        }

        _owner.Ads()?.ShowRewardedVideo(UIManager1.TimeAndHealthVideoPlacement);
        Subscribe(nameof(UIManager1.RewardedVideoCallBackForTime), _owner.RewardedVideoCallBackForTime);
        _owner.moreTimeDailog?.SetActive(false);
        _owner.Runtime!.Clock.TimeScale = 1f;
    }

    /// <summary>The countdown starts again at its full scale, even if it had already run out.</summary>
    public void GrantTime()
    {
        if (GameManager.instance?.TimerRef is { } timer)
        {
            timer.totalTime = UIManager1.RewardSeconds;
            timer.stop = false;
            timer.timeLeft = UIManager1.RewardSeconds;
        }

        if (_owner.timeBar?.GetComponent<Image>() is { } bar)
        {
            bar.FillAmount = 1f;
        }

        Unsubscribe(nameof(UIManager1.RewardedVideoCallBackForTime));
    }

    public void OpenHealthOffer()
    {
        _owner.Runtime!.Clock.TimeScale = UIManager1.OfferTimeScale;
        _owner.moreHealthDailog?.SetActive(true);
    }

    public void RequestHealthVideo()
    {
        _owner.Ads()?.ShowRewardedVideo(UIManager1.TimeAndHealthVideoPlacement);
        Subscribe(nameof(UIManager1.RewardedVideoCallBackForHealth), _owner.RewardedVideoCallBackForHealth);
    }

    /// <summary>A full bar and 50 health, whatever the total; a death that already ran stays reported.</summary>
    public void GrantHealth()
    {
        if (_owner.HealthBar?.GetComponent<Image>() is { } bar)
        {
            bar.FillAmount = 1f;
        }

        if (GameManager.instance is { } manager)
        {
            manager.playerHealth = UIManager1.RewardHealth;
        }

        Unsubscribe(nameof(UIManager1.RewardedVideoCallBackForHealth));
        if (_owner.player is { IsRemoved: false } player)
        {
            player.GetComponent<Animator>()?.SetTrigger("Reborn");
        }

        _owner.gameLoseDailog?.SetActive(false);
    }

    public void Decline()
    {
        _owner.Runtime!.Clock.TimeScale = 1f;
        _owner.moreTimeDailog?.SetActive(false);
        _owner.moreHealthDailog?.SetActive(false);
    }

    public int SubscriptionsOf(string handler) => _subscriptions.TryGetValue(handler, out var entry) ? entry.Count : 0;

    /// <summary>Once the level is gone nothing of it may be called, so every subscription still in place goes.</summary>
    public void DropAll()
    {
        if (_owner.Ads() is { } ads)
        {
            foreach (var (handler, count) in _subscriptions.Values)
            {
                for (var i = 0; i < count; i++)
                {
                    ads.RewardedVideoCompleted -= handler;
                }
            }
        }

        _subscriptions.Clear();
    }

    private void Subscribe(string name, Action handler)
    {
        if (_owner.Ads() is not { } ads)
        {
            return;
        }

        ads.RewardedVideoCompleted += handler;
        _subscriptions[name] = (handler, SubscriptionsOf(name) + 1);
    }

    private void Unsubscribe(string name)
    {
        if (_owner.Ads() is not { } ads || !_subscriptions.TryGetValue(name, out var entry) || entry.Count == 0)
        {
            return;
        }

        ads.RewardedVideoCompleted -= entry.Handler;
        _subscriptions[name] = (entry.Handler, entry.Count - 1);
    }
}
