using Morphstrike.Game.Progress;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Combat;

/// <summary>Finds a target's component of one family on an object, below it or above it.</summary>
public static class VariantLookup
{
    public static T? On<T>(SceneObject? obj, GameVariant variant)
        where T : class, IVariantComponent
    {
        if (obj is null)
        {
            return null;
        }

        foreach (var c in obj.Components)
        {
            if (c is T t && t.Variant == variant)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The object itself first, then its descendants depth-first in child order.</summary>
    public static T? InChildren<T>(SceneObject? obj, GameVariant variant)
        where T : class, IVariantComponent
    {
        if (obj is null)
        {
            return null;
        }

        var own = On<T>(obj, variant);
        if (own is not null)
        {
            return own;
        }

        foreach (var child in obj.Children)
        {
            var found = InChildren<T>(child, variant);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The score key of the family, read with 0 when never written, raised and written back.</summary>
    public static void AddScore(Component from, GameVariant variant, int amount)
    {
        var store = from.Runtime?.Services.Get<Platform.Storage.IProgressStore>();
        if (store is null)
        {
            return;
        }

        SavedProgress.Add(store, ProgressKeys.For(variant).Score, amount);
    }
}
