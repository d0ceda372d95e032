using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Enemies;

/// <summary>
/// A dragon's hunt. It sleeps until the target first comes within 20 units, then never lets go:
/// farther than 9 units it turns and flies at him at 2 units per second, nearer it attacks in place.
/// An inactive target freezes it. Its fire breath and bazooka follow its animations' events.
/// </summary>
public abstract class DragonAI : Component, IVariantComponent
{
    public const float WakeDistance = 20f;
    public const float AttackDistance = 9f;
    public const float FlySpeed = 2f;

    public SceneObject? target;

    public SceneObject? DragonFire;

    [NotAuthored]
    public bool isInRange;

    [NotAuthored]
    public Animator? anim;

    public abstract GameVariant Variant { get; }

    [Bindable]
    public void EnableFire() => DragonFire?.SetActive(true);

    [Bindable]
    public void DisableFire() => DragonFire?.SetActive(false);

    protected override void OnFirstFrame() => anim = GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (target is not { ActiveInHierarchy: true })
        {
            return;
        }

        var targetPosition = target.Transform.Position;
        var distance = Vector3.Distance(targetPosition, Transform.Position);
        if (!isInRange)
        {
            isInRange = distance < WakeDistance;
            return;
        }

        Transform.LookAt(targetPosition);
        if (distance > AttackDistance)
        {
            Transform.Position += Transform.Forward * (FlySpeed * Runtime!.Clock.DeltaTime);
            anim?.SetTrigger("fly");
        }
        else
        {
            anim?.SetTrigger("attack");
        }
    }
}
