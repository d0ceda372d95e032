using Morphstrike.Platform.Scenes;

namespace Morphstrike.Content;

/// <summary>Small helpers that keep authored scenes readable.</summary>
public static class SceneObjectBuilding
{
    /// <summary>Adds a component and sets its fields in one expression.</summary>
    public static T Add<T>(this SceneObject obj, Action<T>? configure = null)
        where T : Component, new()
    {
        var c = obj.AddComponent<T>();
        configure?.Invoke(c);
        return c;
    }

    public static SceneObject Tagged(this SceneObject obj, string tag)
    {
        obj.Tag = tag;
        return obj;
    }

    public static SceneObject OnLayer(this SceneObject obj, int layer)
    {
        obj.Layer = layer;
        return obj;
    }

    public static SceneObject Hidden(this SceneObject obj)
    {
        obj.SetActive(false);
        return obj;
    }
}
