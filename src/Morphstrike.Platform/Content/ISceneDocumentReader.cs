using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content;

/// <summary>
/// Turns one scene document (JSON text) into a scene definition. Content packs call it for each of
/// their scenes; it creates only registered component types and throws <see cref="SceneDataException"/>
/// naming the scene and the item on anything it cannot accept.
/// </summary>
public interface ISceneDocumentReader
{
    SceneDefinition Read(string sceneName, string json, object? origin);
}
