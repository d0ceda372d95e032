using System.Numerics;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Player;

/// <summary>
/// Turns the move stick into a move vector for the walking robot, relative to the camera's heading
/// so "up" on the stick always walks away from the viewer. It runs in the physics step because the
/// motor it feeds turns the body there.
/// </summary>
public sealed class ThirdPersonUserControl : Component
{
    /// <summary>False in aim mode: no sideways input and a slow forward-only walk.</summary>
    public bool takeHorizontalInput = true;

    /// <summary>The camera whose heading is "forward"; when empty (or removed), forward is world +z.</summary>
    public Transform? m_Cam;

    public ThirdPersonCharacter? m_Character;

    public Vector3 m_CamForward;

    public Vector3 m_Move;

    protected override void OnCreated() => takeHorizontalInput = true;

    protected override void OnFirstFrame() => m_Character = GetComponent<ThirdPersonCharacter>();

    protected override void OnPhysicsStep()
    {
        var input = Runtime?.Services.Get<VirtualInput>();
        var h = takeHorizontalInput ? input?.GetAxis(InputNames.Horizontal) ?? 0f : 0f;
        var v = input?.GetAxis(InputNames.Vertical) ?? 0f;

        if (m_Cam is { SceneObject.IsRemoved: false })
        {
            var forward = m_Cam.Forward;
            m_CamForward = Mathx.Normalized(new Vector3(forward.X, 0f, forward.Z));
            m_Move = takeHorizontalInput
                ? (v * m_CamForward) + (h * m_Cam.Right)
                : Math.Clamp(MathF.Abs(v), 0f, 0.6f) * m_CamForward;
        }
        else
        {
            m_Move = (v * Vector3.UnitZ) + (h * Vector3.UnitX);
        }

        m_Character?.Move(m_Move, false, false);
    }
}
