using System.Numerics;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Player;

/// <summary>The Quorixan robot: its punch strikes everything around it and its stomp leaves a shock ring.</summary>
public sealed class QRX_PlayerController : PlayerController
{
    public override GameVariant Variant => GameVariant.QRX;

    public override void PunchEffect()
    {
        GiveDamageOnEffects(MeleeRange);
        punchEffect?.SetActive(true);
    }

    protected internal override void OnStompStarted()
    {
    }

    protected internal override void ShowStompEffects()
    {
        stompObj?.SetActive(true);
        stompParticles?.SetActive(true);
    }

    protected internal override void SetFormButtons(bool shown) => planeBtn?.SetActive(shown);

    /// <summary>Robot to shark, from the shark button. A press while busy is logged and refused.</summary>
    [Bindable]
    public void PlaneTransform()
    {
        var log = Runtime!.Log;
        log.Info("Starting Plane Transformation Function");
        if (transforming)
        {
            return;
        }

        log.Info("Inside Transformation");
        AnnounceChange();
        BeginChange(transformer, Transform.Position - new Vector3(0f, FormChange.TransformerDrop, 0f), rotationFirst: false);
        log.Info("Before Staring Invoke");
        Schedule(nameof(ActuallTransform), FormChange.SharkDelay);
        log.Info("After Invoke");
    }

    /// <summary>The shark button comes back two seconds after the robot.</summary>
    public override void Enable() => planeBtn?.SetActive(true);

    protected internal override void BeforeEnteringVehicle() => Runtime!.Log.Info("Inside ActuallTransformation");

    protected internal override void ShowVehicle()
    {
        Model(1)?.SetActive(true);
        planeBtn?.SetActive(false);
    }

    protected internal override void ScheduleReturnButton() => (planeController as QRX_PlaneController)?.EnableRobotButton();

    protected internal override void AfterCapsuleTurned() => planeControlles?.SetActive(true);
}
