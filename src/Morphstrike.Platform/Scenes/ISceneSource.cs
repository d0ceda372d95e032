namespace Morphstrike.Platform.Scenes;

/// <summary>A provider of scenes by name, such as a loaded content pack.</summary>
public interface ISceneSource
{
    bool TryGetScene(string name, out SceneDefinition scene);
}
