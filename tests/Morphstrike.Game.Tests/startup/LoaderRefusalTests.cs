/*
 * Builds two kinds of unusable pack and runs the loader against them with a LoaderRig and a server
 * that offers a single pack. In the first theory the server offers the same bad pack that is
 * stored, so the second copy fails too; in the second it offers a good one, so the loader can
 * recover. UselessPacks pairs each kind with the reason expected in the log, and Pack turns the
 * kind into bytes.
 */
using System.Text;
using Morphstrike.Content;
using Morphstrike.Content.Packs;
using Morphstrike.Game.Startup;
using Morphstrike.Platform.Content;

namespace Morphstrike.Game.Tests.Startup;

/// <summary>
/// Packs that pass their hash but are no use to the loader: each is deleted, fetched again once, and
/// when the new copy is no better the loader stops with its retry control instead of waiting for ever.
/// </summary>
public sealed class LoaderRefusalTests
{
    /// <summary>A hub whose objects nest one inside the other, <paramref name="depth"/> deep.</summary>
    private static byte[] DeepHubPack(int depth)
    {
        var json = new StringBuilder("{\"format\":1,\"objects\":[");
        // Each object names the one before it as its parent. A depth of 2 gives
        // {"id":0,"name":"n"},{"id":1,"name":"n","parent":0}.
        for (var id = 0; id < depth; id++)
        {
            json.Append(id == 0 ? "" : ",").Append("{\"id\":").Append(id).Append(",\"name\":\"n\"");
            json.Append(id == 0 ? "" : ",\"parent\":" + (id - 1)).Append('}');
        }

        json.Append("]}");
        return new PackBuilder(BuiltInContent.MainPackName).AddScene(BuiltInContent.ScenePath(AssetsLoadingScript.HubScene), json.ToString()).Build();
    }

    /// <summary>
    /// A well-formed pack under the main pack's name, whose one scene is not the hub.
    /// </summary>
    private static byte[] PackWithoutHub()
    {
        var scene = new SceneBuilder("Elsewhere");
        scene.Add("Marker");
        return new PackBuilder(BuiltInContent.MainPackName).AddScene(BuiltInContent.ScenePath("Elsewhere"), SceneDocumentWriter.Write(scene.Build(), new AssetLibrary())).Build();
    }

    /// <summary>
    /// The reasons are built from the loader's own constants, so they follow a change of limit or
    /// scene name. The depth of 40,000 has to stay above SceneNesting.MaxDepth.
    /// </summary>
    public static TheoryData<string, string> UselessPacks => new()
    {
        { "nested 40,000 deep", $"nest deeper than {SceneNesting.MaxDepth} levels" },
        { "without the hub", $"does not hold the scene \"{AssetsLoadingScript.HubScene}\"" },
    };

    /// <summary>
    /// Any kind other than "without the hub" gives the deep pack, so a new row needs its own case
    /// here.
    /// </summary>
    private static byte[] Pack(string kind) => kind == "without the hub" ? PackWithoutHub() : DeepHubPack(40_000);

    [Theory]
    [MemberData(nameof(UselessPacks))]
    public void A_stored_pack_the_loader_cannot_use_is_deleted_fetched_once_and_then_the_retry_shows(string kind, string reason)
    {
        var pack = Pack(kind);
        using var server = new PackServer(pack);
        // The hash is that of the bad pack itself, so both copies pass the hash check and are
        // refused for their content.
        using var rig = new LoaderRig(server.Url("/packs/main"), packHash: BuiltInContent.ContentHashOf(pack));
        rig.WriteStored(pack);

        rig.Open();
        rig.StepUntil(() => rig.Loader.retryControl!.ActiveInHierarchy, "the retry control");
        // The extra frames give the loader time to start another download, which the single
        // expected request would then expose.
        rig.Game.Sim.Step(120);

        Assert.Single(server.Requests);
        Assert.False(rig.InHub);
        Assert.Empty(Directory.GetFiles(rig.PackFolder));
        // One error for the stored copy and one for the downloaded copy.
        Assert.Equal(2, rig.Errors.Count(e => e.Contains("is unusable", StringComparison.Ordinal) && e.Contains(reason, StringComparison.Ordinal)));
        Assert.Contains("could not be loaded", rig.Loader.retryMessage!.text, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(UselessPacks))]
    public void A_useless_stored_pack_is_replaced_by_a_good_download_and_the_hub_opens(string kind, string reason)
    {
        using var server = new PackServer(LoaderRig.HubPack("Good"));
        using var rig = new LoaderRig(server.Url("/packs/main"));
        rig.WriteStored(Pack(kind));

        rig.Open();
        rig.StepUntilHub();

        Assert.Contains(rig.Errors, e => e.Contains(reason, StringComparison.Ordinal) && e.Contains("downloaded again", StringComparison.Ordinal));
        // "Good" is the name passed to HubPack for the served pack, so finding it shows that the
        // hub came from the download.
        Assert.NotNull(rig.Game.Runtime.Find("Good"));
    }
}
