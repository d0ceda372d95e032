using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Player;

/// <summary>
/// Gives the player's body its weight back out of the water and takes it away again in it, as the
/// scene calls it: a sea volume's <see cref="ZoneSensor"/> drives it for a shark whose own controller
/// does not. Unlike a toggle, each call sets the weight outright, so a call that comes twice, or
/// one that meets a body the form change has already set, leaves it right.
/// </summary>
public sealed class SeaWeight : Component
{
    [NotAuthored]
    public Rigidbody? rb;

    protected override void OnFirstFrame() => rb ??= SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>Out of the water: the body falls.</summary>
    [Bindable]
    public void Fall() => Set(true);

    /// <summary>In the water, or no longer a shark: the body floats where it is.</summary>
    [Bindable]
    public void Float() => Set(false);

    private void Set(bool gravity)
    {
        rb ??= SceneObject.GetComponentInParent<Rigidbody>();
        if (rb is not null)
        {
            rb.useGravity = gravity;
        }
    }
}
