using Morphstrike.Game.Enemies;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Player;

/// <summary>
/// The Velmora robot: its punch throws bombs from its spawn points instead of striking, its stomp
/// roars at once, its area attack also hurts civilians, and it has a plane button beside the shark's.
/// </summary>
public sealed class VLM_PlayerController : PlayerController
{
    /// <summary>The explosive the punch throws.</summary>
    public SceneObject? bomb;

    /// <summary>Where the bombs appear, in order.</summary>
    public SceneObject[] bombSpwaner = Array.Empty<SceneObject>();

    /// <summary>The robot-to-plane button; shown and hidden with the shark button.</summary>
    public SceneObject? planeOnlyBtn;

    public override GameVariant Variant => GameVariant.VLM;

    public override void PunchEffect()
    {
        foreach (var point in bombSpwaner)
        {
            SpawnBomb(point);
        }
    }

    /// <summary>One bomb at the first spawn point; nothing in the code calls it, a scene may bind it.</summary>
    [Bindable]
    public void BlastBomb()
    {
        if (bombSpwaner.Length > 0)
        {
            SpawnBomb(bombSpwaner[0]);
        }
    }

    protected internal override void OnStompStarted() => myAudio?.PlayOneShot(stompSound);

    protected internal override void ShowStompEffects() => stompParticles?.SetActive(true);

    protected internal override void SetFormButtons(bool shown)
    {
        planeBtn?.SetActive(shown);
        planeOnlyBtn?.SetActive(shown);
    }

    protected internal override void DamageOther(SceneObject obj)
    {
        if (obj.CompareTag(Tags.Civilian))
        {
            VariantLookup.On<CiviliansAI>(obj, Variant)?.GetDamage();
            return;
        }

        base.DamageOther(obj);
    }

    private void SpawnBomb(SceneObject? point)
    {
        if (bomb is not null && point is { IsRemoved: false } && Runtime is { } runtime)
        {
            runtime.Spawn(bomb, point.Transform.Position, point.Transform.Rotation);
        }
    }
}
