using System.Text;
using Morphstrike.Content;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.Device;

namespace Morphstrike.Fuzzing.Targets;

/// <summary>
/// Scene documents: the game's own scenes with values replaced, removed, renamed and text cut, and
/// made-up hierarchies with dangling, circular and very deep parents. A document that reads is
/// opened in a headless game and run for a few frames, as a pack's scene would be.
/// </summary>
public static class SceneDocumentTarget
{
    public const string Name = "scene-documents";

    public static FuzzTarget Create() => FuzzTarget.Create(Name, Hostile.From(Generate), Run, json => Encoding.UTF8.GetBytes(json), Encoding.UTF8.GetString);

    public static string Generate(CsCheck.PCG random)
    {
        if (Hostile.Chance(random, 15))
        {
            return Hierarchy(random);
        }

        var (_, json) = Hostile.One(random, Corpus.SceneDocuments);
        return Hostile.MutateJson(random, json, 1 + Hostile.Below(random, 6));
    }

    /// <summary>Objects whose parents point anywhere: forwards, backwards, to themselves, to no object, or down a long chain.</summary>
    public static string Hierarchy(CsCheck.PCG random)
    {
        var count = Hostile.Chance(random, 30) ? 100 + Hostile.Below(random, 3000) : 1 + Hostile.Below(random, 12);
        var text = new StringBuilder("{\"format\":1,\"objects\":[");
        for (var id = 0; id < count; id++)
        {
            text.Append(id == 0 ? "" : ",").Append("{\"id\":").Append(id).Append(",\"name\":\"o").Append(id).Append('"');
            var parent = Hostile.Below(random, 5) switch
            {
                0 => (int?)null,
                1 => id - 1,
                2 => id + 1,
                3 => id,
                _ => Hostile.Below(random, count + 2) - 1,
            };
            if (parent is { } p && p >= 0)
            {
                text.Append(",\"parent\":").Append(p);
            }

            text.Append('}');
        }

        return text.Append("]}").ToString();
    }

    public static Outcome Run(string json, Sandbox sandbox)
    {
        Platform.Scenes.SceneDefinition scene;
        try
        {
            scene = Corpus.Reader().Read("Fuzzed", json, null);
        }
        catch (SceneDataException e)
        {
            return Outcome.Refuse(e.Message);
        }

        using var game = new HeadlessGame(reachability: InternetReachability.None, dataFolder: sandbox.Data("game"));
        game.Runtime.Scenes.AddToBuild(scene);
        game.Runtime.Scenes.Open("Fuzzed");
        game.Sim.Step(3);
        return Outcome.Load();
    }
}
