using Morphstrike.Game.Progress;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Combat;

/// <summary>The explosion marker of a traffic car: where a wrecking hit makes the car burst.</summary>
public abstract class EnableExpolosion : Component, IVariantComponent
{
    public const float ExplosionSeconds = 1.5f;

    public SceneObject? Explosion;

    public abstract GameVariant Variant { get; }

    public void EnableBlast()
    {
        if (Explosion is null)
        {
            return;
        }

        var runtime = Runtime!;
        runtime.Remove(runtime.Spawn(Explosion, Transform.Position, Transform.Rotation), ExplosionSeconds);
    }
}
