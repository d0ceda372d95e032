using System.Numerics;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Timing;

namespace Morphstrike.Game.Player;

/// <summary>
/// The walking motor of the robot. It turns towards the move vector by code, hands "Forward" and
/// "Turn" to the animator, and takes its speed from the walk clip's root motion, so the feet never
/// slide: the body goes exactly as far as the legs step. The body's rotation is frozen, so nothing
/// but this motor (and aiming) turns the robot.
/// </summary>
public sealed class ThirdPersonCharacter : Component
{
    public const string ForwardParameter = "Forward";
    public const string TurnParameter = "Turn";

    /// <summary>Playback speed while walking in aim mode.</summary>
    public const float AimWalkAnimSpeed = 0.8f;

    /// <summary>Share of the root motion kept in aim mode, forwards or backwards.</summary>
    public const float AimWalkShare = 0.7f;

    private const float ParameterDampTime = 0.1f;

    /// <summary>Turn rate at full forward speed, degrees per second per radian of turn.</summary>
    public float m_MovingTurnSpeed = 360f;

    /// <summary>Turn rate when standing.</summary>
    public float m_StationaryTurnSpeed = 180f;

    public float m_MoveSpeedMultiplier = 1f;

    /// <summary>Animator playback speed while walking outside aim mode.</summary>
    public float m_AnimSpeedMultiplier = 1f;

    /// <summary>The robot has no jump, so it is always on the ground.</summary>
    public bool m_IsGrounded = true;

    /// <summary>Last turn, in radians.</summary>
    public float m_TurnAmount;

    public float m_ForwardAmount;

    public Animator? m_Animator;

    public Rigidbody? m_Rigidbody;

    public CapsuleCollider? m_Capsule;

    public ThirdPersonUserControl? tpu;

    protected override void OnFirstFrame()
    {
        m_Animator = GetComponent<Animator>();
        m_Rigidbody = GetComponent<Rigidbody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        tpu = GetComponent<ThirdPersonUserControl>();
        if (m_Rigidbody is not null)
        {
            m_Rigidbody.freezeRotation = true;
        }
    }

    /// <summary>Walks along <paramref name="move"/> (world space, length up to 1); the robot can neither crouch nor jump.</summary>
    public void Move(Vector3 move, bool crouch, bool jump)
    {
        if (move.Length() > 1f)
        {
            move = Vector3.Normalize(move);
        }

        // The body's own rotation, not the transform's: between steps an interpolated body is drawn
        // slightly behind where it is.
        var local = Vector3.Transform(move, Quaternion.Inverse(CurrentRotation));
        m_TurnAmount = MathF.Atan2(local.X, local.Z);
        m_ForwardAmount = local.Z;

        ApplyExtraTurnRotation(GameClock.FixedStep);
        UpdateAnimator(local, GameClock.FixedStep);
    }

    /// <summary>
    /// Velocity from this frame's root motion. The clip supplies the horizontal speed; the body keeps
    /// its own vertical speed, so gravity and falls still work.
    /// </summary>
    protected override void OnRootMotion()
    {
        var dt = Runtime?.Clock.DeltaTime ?? 0f;
        if (!(dt > 0f) || m_Animator is null || m_Rigidbody is null)
        {
            return;
        }

        var d = m_Animator.DeltaPosition * m_MoveSpeedMultiplier;
        if (tpu is { takeHorizontalInput: false })
        {
            // In aim mode the forward walk clip plays either way; pulling back walks it backwards.
            var v = Runtime!.Services.Get<VirtualInput>()?.GetAxis(InputNames.Vertical) ?? 0f;
            d *= v > 0f ? AimWalkShare : -AimWalkShare;
        }

        var velocity = d / dt;
        velocity.Y = m_Rigidbody.Velocity.Y;
        m_Rigidbody.Velocity = velocity;
    }

    private void ApplyExtraTurnRotation(float dt)
    {
        var turnSpeed = Mathx.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, m_ForwardAmount);
        var degrees = m_TurnAmount * turnSpeed * dt;
        if (degrees == 0f)
        {
            return;
        }

        var turn = Rotation.AngleAxis(degrees, Vector3.UnitY);
        if (m_Rigidbody is { IsActiveAndEnabled: true } body)
        {
            // Through the body: writing the transform would teleport the body to its drawn pose.
            body.MoveRotation(body.Rotation * turn);
        }
        else
        {
            Transform.LocalRotation *= turn;
        }
    }

    private Quaternion CurrentRotation => m_Rigidbody is { IsActiveAndEnabled: true } body ? body.Rotation : Transform.Rotation;

    private void UpdateAnimator(Vector3 localMove, float dt)
    {
        if (m_Animator is null)
        {
            return;
        }

        m_Animator.SetFloat(ForwardParameter, m_ForwardAmount, ParameterDampTime, dt);
        m_Animator.SetFloat(TurnParameter, m_TurnAmount, ParameterDampTime, dt);
        m_Animator.speed = localMove.Length() > 0f
            ? tpu is { takeHorizontalInput: false } ? AimWalkAnimSpeed : m_AnimSpeedMultiplier
            : 1f;
    }
}
