using Morphstrike.Game.Mission;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Services.Analytics;

namespace Morphstrike.Game.Menus;

/// <summary>
/// The end of a level: the win or lose screen over a frozen level, its jingle, progression event and
/// interstitial, the reward text of a win, and the level-unlock step of the win screen.
/// </summary>
internal sealed class ResultsScreens
{
    private readonly UIManager1 _owner;

    public ResultsScreens(UIManager1 owner) => _owner = owner;

    /// <summary>Every level sound falls silent but element 0 of <see cref="UIManager1.stopAudios"/>.</summary>
    public void Show(bool won)
    {
        var o = _owner;
        o.Runtime!.Clock.TimeScale = 0f;
        var n = (GameManager.instance?.currentMissionNumb ?? 0) + 1;
        if (won)
        {
            ShowLevelReward();
            o.gameWinDailog?.SetActive(true);
            o.myAudio?.PlayOneShot(o.gameWin);
            o.Analytics()?.SendProgressionEvent(ProgressionStatus.Start, o.WinEventName(n));
            o.Interstitial(UIManager1.WinPlacement);
        }
        else
        {
            o.gameLoseDailog?.SetActive(true);
            o.myAudio?.PlayOneShot(o.gameLose);
            o.Analytics()?.SendProgressionEvent(ProgressionStatus.Start, o.LoseEventName(n));
            o.Interstitial(UIManager1.LosePlacement);
        }

        foreach (var audio in o.stopAudios)
        {
            if (audio is not null)
            {
                audio.mute = true;
            }
        }

        if (o.stopAudios.Length > 0 && o.stopAudios[0] is { } kept)
        {
            kept.mute = false;
        }
    }

    /// <summary>The reward is a text only; no coins are added.</summary>
    public void ShowLevelReward()
    {
        if (_owner.levelCash is { } cash && UIManager1.RewardForLevel(_owner.Progress().GetInt(_owner.Keys.CurrentLevel)) is { } reward)
        {
            cash.text = reward;
        }
    }

    /// <summary>Past the last mission level the free-kill mode opens; otherwise the next level unlocks if this was the newest.</summary>
    public void UnlockNextLevel()
    {
        var progress = _owner.Progress();
        var level = progress.GetInt(_owner.Keys.CurrentLevel);
        if (level > 7)
        {
            progress.SetInt(ProgressKeys.FreeKill, 1);
            return;
        }

        var unlocked = progress.GetInt(ProgressKeys.UnlockLevels);
        if (unlocked == level)
        {
            progress.Add(ProgressKeys.UnlockLevels, 1);
        }
    }
}
