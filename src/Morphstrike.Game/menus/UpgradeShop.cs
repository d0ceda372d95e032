using System.Globalization;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Menus;

/// <summary>
/// The shop half of the level interface: the coin balance on screen, gun and health upgrades at
/// <see cref="UIManager1.UpgradePrice"/> each, and the marks that show the bought levels.
/// </summary>
internal sealed class UpgradeShop
{
    private readonly UIManager1 _owner;

    public UpgradeShop(UIManager1 owner) => _owner = owner;

    public void ShowCoins() => ShowCoins(_owner.Progress().GetInt(_owner.Keys.Score));

    public void ShowCoins(int coins)
    {
        if (_owner.coinsText is { } text)
        {
            text.text = coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ShowGunLevels() => ShowLevelMarks(_owner.Keys.GunLevel, _owner.gunLevels, _owner.upgradeBtnShoot);

    public void ShowHealthLevels() => ShowLevelMarks(_owner.Keys.HealthLevel, _owner.healthLevels, _owner.upgradeBtnHealth);

    public void BuyGun() => Buy(_owner.Keys.GunLevel, ShowGunLevels);

    public void BuyHealth() => Buy(_owner.Keys.HealthLevel, ShowHealthLevels);

    /// <summary>Too few coins is refused with a sound; a level already at the top is a silent no-op.</summary>
    private void Buy(string levelKey, Action showMarks)
    {
        var progress = _owner.Progress();
        var coins = progress.GetInt(_owner.Keys.Score);
        if (coins < UIManager1.UpgradePrice)
        {
            _owner.OnUpgradeRefused();
            _owner.myAudio?.PlayOneShot(_owner.notEnoughMoney);
            return;
        }

        var level = progress.GetInt(levelKey);
        if (level > UIManager1.MaxUpgradableLevel)
        {
            return;
        }

        coins -= UIManager1.UpgradePrice;
        progress.SetInt(_owner.Keys.Score, coins);
        ShowCoins(coins);
        progress.Add(levelKey, 1);
        progress.Flush();
        showMarks();
        _owner.myAudio?.PlayOneShot(_owner.buyUpgrade);
    }

    /// <summary>Marks are only ever shown. A level above the number of marks shows them all rather than failing.</summary>
    private void ShowLevelMarks(string levelKey, SceneObject[] marks, SceneObject? upgradeButton)
    {
        var progress = _owner.Progress();
        for (var i = 0; i < progress.GetInt(levelKey) && i < marks.Length; i++)
        {
            marks[i]?.SetActive(true);
            if (i == 2)
            {
                upgradeButton?.SetActive(false);
            }
        }
    }
}
