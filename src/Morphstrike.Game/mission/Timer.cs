using Morphstrike.Platform.Device;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Mission;

/// <summary>
/// The mission countdown. It stays frozen until a mission starts, so free roam never runs out of time;
/// it counts game time, so slow motion slows it, and it reports the loss at once when time is up.
/// </summary>
public abstract class Timer : Component
{
    /// <summary>With fewer seconds left a phone offers the extra-time video, once per scene.</summary>
    public const float LowTime = 10f;

    public float timeLeft = 300f;

    public bool stop = true;

    public Image? timeImg;

    public float totalTime;

    public bool callOnce = true;

    public float forBar;

    public void StartTimer(float from)
    {
        stop = false;
        timeLeft = from;
        totalTime = from;
    }

    protected override void OnFrame()
    {
        if (stop)
        {
            return;
        }

        timeLeft -= Runtime!.Clock.DeltaTime;
        forBar = (100f - (100f * timeLeft / totalTime)) / 100f;
        if (timeImg is not null)
        {
            timeImg.FillAmount = 1f - forBar;
        }

        if (timeLeft < 0)
        {
            Runtime.Log.Info("comingggg here time up ");
            stop = true;
            GameManager.instance?.GameOver(false);
        }

        if (Runtime.Services.Get<DeviceServices>()?.IsPhone == true && timeLeft < LowTime && callOnce)
        {
            callOnce = false;
            GameManager.instance?.UIRef?.ShowTimePopUp();
        }
    }
}
