using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Effects;

/// <summary>
/// Stands its object upright (keeping only its heading) whenever it is shown, before the emitters
/// under it play: a blast spawned with a missile's pitch still throws its smoke up and its debris
/// into the air. Put it on the object before any emitter.
/// </summary>
public sealed class Upright : Component
{
    protected internal override void OnEnabled()
    {
        var forward = Transform.Forward;
        var flat = (forward.X * forward.X) + (forward.Z * forward.Z);
        var yaw = flat > 1e-6f ? MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg : 0f;
        Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
    }
}
