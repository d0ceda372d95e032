using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Player;

/// <summary>
/// Sits on a trigger volume and tells the scene when one collider's object is inside it (or, with
/// <see cref="outside"/>, outside it) while another object is shown: "the player, in its shark form,
/// is out of the sea". Crossing the volume's edge, and showing or hiding the watched form, each raise
/// one event when they change the answer, so the calls it drives always come in pairs whatever form
/// the player changed from and wherever it changed.
/// </summary>
public sealed class ZoneSensor : Component
{
    /// <summary>The object whose own collider counts (the player's root, not its other colliders).</summary>
    public SceneObject? watched;

    /// <summary>The zone only counts while this object is shown.</summary>
    public SceneObject? whileShown;

    /// <summary>Count the watched object while it is out of the volume instead of in it.</summary>
    public bool outside;

    public SceneEvent onEntered = new();

    public SceneEvent onExited = new();

    [NotAuthored]
    public bool inside;

    private bool _seen;

    /// <summary>Each step decides on the last step's overlap reports, which arrive after its simulation.</summary>
    protected override void OnPhysicsStep()
    {
        var now = _seen != outside && whileShown is { IsRemoved: false, ActiveInHierarchy: true };
        _seen = false;
        if (now == inside)
        {
            return;
        }

        inside = now;
        (now ? onEntered : onExited).Invoke(null, Runtime?.Log);
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (watched is not null && other.SceneObject == watched)
        {
            _seen = true;
        }
    }

    protected override void OnTriggerEntered(Collider other) => OnTriggerStaying(other);
}
