using System.Text.Json;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>What a field codec needs of the scene document being written.</summary>
internal interface IFieldWriteContext
{
    /// <summary>An error naming the scene.</summary>
    SceneDataException Fail(string message);

    /// <summary>The document id of an object of the scene or its templates.</summary>
    int IdOf(SceneObject obj);

    /// <summary>The key an asset is referred to by; an asset the library does not share travels inside the document.</summary>
    string KeyOf(Asset asset);

    /// <summary>Writes the fields of authored data as the properties of the open JSON object.</summary>
    void WriteFields(Utf8JsonWriter writer, object owner, FieldSet fields);
}
