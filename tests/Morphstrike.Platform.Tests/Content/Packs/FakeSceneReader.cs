using System.Text.Json;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Content.Packs;

/// <summary>
/// A stand-in for the scene document reader: {"objects": ["A", "B"]} gives top-level objects with those
/// names; "component" and "operation" name things it does not know and throw as the real reader does.
/// </summary>
internal sealed class FakeSceneReader : ISceneDocumentReader
{
    private int _reads;

    public int Reads => _reads;

    public SceneDefinition Read(string sceneName, string json, object? origin)
    {
        Interlocked.Increment(ref _reads);
        using var doc = JsonDocument.Parse(json);
        var roots = new List<SceneObject>();
        foreach (var field in doc.RootElement.EnumerateObject())
        {
            switch (field.Name)
            {
                case "objects":
                    roots.AddRange(field.Value.EnumerateArray().Select(n => new SceneObject(n.GetString()!)));
                    break;
                case "component":
                    throw new SceneDataException($"scene '{sceneName}': unknown component type '{field.Value.GetString()}'");
                case "operation":
                    throw new SceneDataException($"scene '{sceneName}': unknown operation '{field.Value.GetString()}'");
                default:
                    throw new SceneDataException($"scene '{sceneName}': unknown field '{field.Name}'");
            }
        }

        return new SceneDefinition(sceneName, roots, origin: origin);
    }
}
