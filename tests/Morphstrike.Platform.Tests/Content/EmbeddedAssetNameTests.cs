using System.Text.Json;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Scenes;
using static Morphstrike.Platform.Tests.Content.FieldCodecTests;

namespace Morphstrike.Platform.Tests.Content;

/// <summary>
/// A scene document keys its embedded assets by kind and name, so it can hold one asset per key: the
/// writer embeds separate but equal instances once and refuses two that differ; the reader refuses a
/// document that lists a key twice rather than keep one of them.
/// </summary>
public sealed class EmbeddedAssetNameTests
{
    private static readonly ComponentRegistry Registry = ComponentRegistry.FromAssemblies(typeof(Kinds).Assembly, typeof(Runtime).Assembly);

    // The second clip's name and length beside a first clip "boom" of length 1.5; the number of
    // assets the document then embeds, or 0 when the writer refuses it.
    public static TheoryData<string, float, int> SecondClips => new()
    {
        { "boom", 1.5f, 1 },
        { "boom", 2f, 0 },
        { "bang", 2f, 2 },
        { "bang", 1.5f, 2 },
    };

    [Theory]
    [MemberData(nameof(SecondClips))]
    public void Separate_clips_under_one_name_are_embedded_once_when_equal_and_refused_when_not(string name, float length, int embedded)
    {
        var world = World.Build(w => (w.Kinds.clip, w.Kinds.shared) = (new ProbeClip { name = "boom", length = 1.5f }, new ProbeClip { name = name, length = length }));

        if (embedded == 0)
        {
            var e = Assert.Throws<SceneDataException>(() => SceneDocumentWriter.Write(world.Definition, world.Assets));
            Assert.Equal("scene 'Kinds': two different assets are both named 'ProbeClip/boom'; one name can embed only one of them", e.Message);
            return;
        }

        var json = SceneDocumentWriter.Write(world.Definition, world.Assets);
        using (var doc = JsonDocument.Parse(json))
        {
            Assert.Equal(embedded, doc.RootElement.GetProperty("assets").GetArrayLength());
        }

        var back = new SceneDocumentReader(Registry, world.Assets, _ => null).Read("Kinds", json, null).Roots[0].GetComponent<Kinds>()!;
        Assert.Equal(("boom", 1.5f, name, length), (back.clip!.name, back.clip.length, back.shared!.name, back.shared.length));
        Assert.Equal(embedded == 1, ReferenceEquals(back.clip, back.shared));
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void A_document_listing_an_asset_key_twice_is_refused(float secondLength)
    {
        var world = World.Build(w => w.Kinds.clip = new ProbeClip { name = "boom", length = 1.5f });
        var json = SceneDocumentWriter.Write(world.Definition, world.Assets);
        var entry = "{\"kind\": \"ProbeClip\", \"name\": \"boom\", \"fields\": {\"length\": " + secondLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}}";
        var twice = json.Replace("\"assets\": [", "\"assets\": [" + entry + ",", StringComparison.Ordinal);
        Assert.NotEqual(json, twice);

        var e = Assert.Throws<SceneDataException>(() => new SceneDocumentReader(Registry, world.Assets, _ => null).Read("Kinds", twice, null));

        Assert.Equal("scene 'Kinds': asset ProbeClip/boom: the document holds two assets of this kind and name", e.Message);
    }
}
