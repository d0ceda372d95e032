using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Player;

/// <summary>
/// The Velmora shark's ground switch: each <see cref="ChangeGround"/> flips <see cref="isGrounded"/>,
/// and the body falls exactly while it is grounded. The scene binds the calls.
/// </summary>
public sealed class VLM_SharkController : SharkController
{
    [NotAuthored]
    public Rigidbody? rb;

    [NotAuthored]
    public bool isGrounded;

    /// <summary>The body it switches: the player's, on its own object or the nearest one above.</summary>
    protected override void OnFirstFrame() => rb = SceneObject.GetComponentInParent<Rigidbody>();

    [Bindable]
    public void ChangeGround()
    {
        isGrounded = !isGrounded;
        if (rb is not null)
        {
            rb.useGravity = isGrounded;
        }
    }
}
