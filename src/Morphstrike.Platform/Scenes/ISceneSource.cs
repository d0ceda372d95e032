namespace Morphstrike.Platform.Scenes;

/// <summary>A provider of scenes by name, such as a loaded content pack.</summary>
public interface ISceneSource
{
    bool TryGetScene(string name, out SceneDefinition scene);

    /// <summary>
    /// As <see cref="TryGetScene(string, out SceneDefinition)"/>, and when the source holds a scene of
    /// this name but cannot give it (its document is not one the reader accepts), false with
    /// <paramref name="error"/> saying why.
    /// </summary>
    bool TryGetScene(string name, out SceneDefinition scene, out string? error)
    {
        error = null;
        return TryGetScene(name, out scene);
    }
}
