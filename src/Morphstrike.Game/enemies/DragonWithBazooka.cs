using Morphstrike.Game.Combat;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Enemies;

/// <summary>A dragon's bazooka: each volley, timed by the dragon's animation, leaves every muzzle at once.</summary>
public abstract class DragonWithBazooka : Component, IVariantComponent
{
    public List<SceneObject> muzzle = new();

    public SceneObject? bazooka;

    public abstract GameVariant Variant { get; }

    [Bindable]
    public void FireMissile()
    {
        if (bazooka is null)
        {
            return;
        }

        foreach (var m in muzzle)
        {
            Runtime!.Spawn(bazooka, m.Transform.Position, m.Transform.Rotation);
        }
    }
}
