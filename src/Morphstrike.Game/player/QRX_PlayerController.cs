using Morphstrike.Game.Progress;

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
}
