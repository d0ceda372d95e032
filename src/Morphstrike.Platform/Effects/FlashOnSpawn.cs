using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Effects;

/// <summary>
/// On a spawned shot (a bullet, a rocket): lights a muzzle flash where and as it is spawned, for
/// <see cref="frames"/> frames, from the runtime's reused flashes (<see cref="ShotFlashes"/>). The flash
/// stays at the muzzle while the shot flies on.
/// </summary>
public sealed class FlashOnSpawn : Component
{
    public float size = 1f;

    public int frames = 3;

    protected internal override void OnEnabled()
    {
        if (Runtime is { } runtime)
        {
            ShotFlashes.For(runtime).Show(Transform.Position, Transform.Rotation, size, frames);
        }
    }
}
