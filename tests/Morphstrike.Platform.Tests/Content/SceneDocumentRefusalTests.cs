using Morphstrike.Platform.Content;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Content;

/// <summary>Documents the fuzzing harness found throwing from the reader: each is now refused with a message naming the scene.</summary>
public sealed class SceneDocumentRefusalTests
{
    private static readonly SceneDocumentReader Reader = new(ComponentRegistry.FromAssemblies(typeof(Runtime).Assembly), new AssetLibrary(), _ => null);

    // Half a surrogate pair does not survive the test runner's own handling of theory data, so the rows
    // name it ({high}, {low}) and the test puts it in.
    public static TheoryData<string, string> Documents => new()
    {
        { "{\"format\":1,\"objects\":[false]}", "not of the kind expected" },
        { "{\"format\":1,\"objects\":[{\"id\":1,\"name\":\"a\",\"components\":[7]}]}", "not of the kind expected" },
        { "{\"format\":1,\"objects\":[{\"id\":1,\"name\":\"{high}\"}]}", "not valid text" },
        { "{\"format\":1,\"objects\":[{\"id\":1,\"name\":\"a{low}b\"}]}", "not valid text" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_document_the_reader_once_threw_on_is_refused_naming_the_scene(string json, string reason)
    {
        var text = json.Replace("{high}", "\ud800", StringComparison.Ordinal).Replace("{low}", "\udc00", StringComparison.Ordinal);

        var e = Assert.Throws<SceneDataException>(() => Reader.Read("Hostile", text, null));

        Assert.StartsWith("scene 'Hostile': ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}
