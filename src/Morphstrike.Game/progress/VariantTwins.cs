using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Progress;

/// <summary>Adds the component of one variant where the scene asks for a shared base.</summary>
public static class VariantTwins
{
    /// <summary>Adds the variant's twin of <typeparamref name="TBase"/> (<c>AddTwin&lt;GameManager&gt;(QRX)</c> adds a <c>QRX_GameManager</c>).</summary>
    public static TBase AddTwin<TBase>(this SceneObject obj, GameVariant variant)
        where TBase : Component
    {
        ArgumentNullException.ThrowIfNull(obj);
        return (TBase)obj.AddComponent(VariantProfile.For(variant).TwinOf(typeof(TBase)));
    }
}
