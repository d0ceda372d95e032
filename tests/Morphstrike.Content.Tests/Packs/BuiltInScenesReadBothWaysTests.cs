using Morphstrike.Platform.Content;

namespace Morphstrike.Content.Tests.Packs;

/// <summary>
/// Every scene of the packs the build makes, read through the compiled field plans, the plain way
/// (each value stored through reflection) and as the game reads it (plain until a field is used
/// often, then compiled), gives objects that write back to the same document, and
/// that document is the one the build stores: every component kind the game's scenes use reads alike.
/// </summary>
public sealed class BuiltInScenesReadBothWaysTests
{
    public static TheoryData<string, string> Scenes()
    {
        var data = new TheoryData<string, string>();
        foreach (var pack in BuiltInContent.Packs(BuiltInContent.Assets()))
        {
            foreach (var scene in pack.Scenes)
            {
                data.Add(pack.FileName, scene.Name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_built_in_scene_reads_the_same_through_the_plans_as_the_plain_way(string packFile, string sceneName)
    {
        var assets = BuiltInContent.Assets();
        var scene = BuiltInContent.Packs(assets).Single(p => p.FileName == packFile).Scenes.Single(s => s.Name == sceneName);
        var json = SceneDocumentWriter.WriteCompact(scene, assets);
        var registry = GameServices.DefaultRegistry();

        var compiled = new SceneDocumentReader(registry, assets, Setting, plainFields: false, compileAfter: 0).Read(sceneName, json, null);
        var plain = new SceneDocumentReader(registry, assets, Setting, plainFields: true, compileAfter: 0).Read(sceneName, json, null);
        var adaptive = new SceneDocumentReader(registry, assets, Setting).Read(sceneName, json, null);

        var written = SceneDocumentWriter.WriteCompact(compiled, assets);
        Assert.Equal(SceneDocumentWriter.WriteCompact(plain, assets), written);
        Assert.Equal(SceneDocumentWriter.WriteCompact(adaptive, assets), written);
        Assert.Equal(json, written);
    }

    // The scenes name only text settings (addresses); their values play no part here, and the writer writes the names back.
    private static string? Setting(string name) => "https://packs.invalid/" + name;
}
