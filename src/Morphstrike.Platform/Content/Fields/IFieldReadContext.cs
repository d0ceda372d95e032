using System.Text.Json;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content.Fields;

/// <summary>What a field codec needs of the scene document being read.</summary>
internal interface IFieldReadContext
{
    /// <summary>An error naming the scene and the item being read.</summary>
    SceneDataException Fail(string message);

    SceneObject ObjectById(int id);

    /// <summary>An asset embedded in the document or shared by the library.</summary>
    bool TryGetAsset(string key, out Asset asset);

    /// <summary>Bindings are checked against their targets once every component is filled.</summary>
    void AddBinding(Binding binding);

    /// <summary>Fills the fields of authored data from a JSON object.</summary>
    void ReadFields(object target, FieldSet fields, JsonElement json);
}
