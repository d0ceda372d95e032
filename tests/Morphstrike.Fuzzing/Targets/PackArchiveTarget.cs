using Morphstrike.Content;
using Morphstrike.Content.Packs;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Device;

namespace Morphstrike.Fuzzing.Targets;

/// <summary>
/// Pack archives: packs built whole from fuzzed scene documents (so the hash passes and the documents
/// reach the reader), and packs whose bytes are then flipped, cut or spliced. Each is stored in a
/// headless game's pack folder and loaded through the game's loader; a pack that loads has each of its
/// scenes opened and run, or refused at its opening with a log line naming it.
/// </summary>
public static class PackArchiveTarget
{
    public const string Name = "pack-archives";

    public static FuzzTarget Create() => FuzzTarget.Create(Name, Hostile.From(Generate), Run, bytes => bytes, bytes => bytes);

    public static byte[] Generate(CsCheck.PCG random)
    {
        byte[] pack;
        try
        {
            pack = Build(random);
        }
        catch (ArgumentException)
        {
            // The builder refuses some made-up names itself; the pack is then one it accepts.
            pack = new PackBuilder(BuiltInContent.MainPackName).AddScene(BuiltInContent.ScenePath("MainMenu"), SceneDocumentTarget.Generate(random)).Build();
        }

        return Hostile.Chance(random, 45) ? Hostile.MutateBytes(random, pack, 1 + Hostile.Below(random, 8)) : pack;
    }

    private static byte[] Build(CsCheck.PCG random)
    {
        var builder = new PackBuilder(Hostile.Chance(random, 80) ? BuiltInContent.MainPackName : Hostile.Text(random, 3));
        var scenes = Hostile.Below(random, 3);
        for (var i = 0; i < scenes; i++)
        {
            var name = Hostile.Chance(random, 70) ? Hostile.One(random, Corpus.SceneDocuments).Name + (i == 0 ? "" : i.ToString(System.Globalization.CultureInfo.InvariantCulture)) : Hostile.Text(random, 3);
            builder.AddScene(Hostile.Chance(random, 85) ? BuiltInContent.ScenePath(name) : Hostile.Text(random, 4), SceneDocumentTarget.Generate(random));
        }

        if (Hostile.Chance(random, 30))
        {
            builder.AddAsset(Hostile.Chance(random, 50) ? "Assets/noise.bin" : Hostile.Text(random, 4), Enumerable.Range(0, Hostile.Below(random, 4096)).Select(_ => (byte)random.Next(256)).ToArray());
        }

        return builder.Build();
    }

    public static Outcome Run(byte[] bytes, Sandbox sandbox)
    {
        using var game = new HeadlessGame(reachability: InternetReachability.None, dataFolder: sandbox.Data("game"));
        var folder = Path.Combine(game.DataFolder, DataPaths.ApplicationFolderName, "DLC");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "main");
        File.WriteAllBytes(file, bytes);
        var loader = game.Runtime.Services.Require<ContentPackLoader>();
        var load = loader.LoadAsync(file);
        var pack = load.WaitForCompletion();
        if (pack is null)
        {
            return Outcome.Refuse(load.Error ?? string.Empty);
        }

        // A pack's documents are read as its scenes open, so each scene must either open and run or
        // be refused at its opening with a log line that says why, the running scene going on.
        var refusals = new List<string>();
        foreach (var name in pack.SceneNames)
        {
            var before = game.Runtime.Scenes.ActiveScene;
            var errors = game.Log.Lines.Count(l => l.Level == Platform.Diagnostics.LogLevel.Error);
            game.Runtime.Scenes.LoadScene(name);
            game.Sim.Step();
            if (game.Runtime.Scenes.ActiveScene is { } opened && !ReferenceEquals(opened, before) && opened.Name == name)
            {
                game.Sim.Step(2);
                continue;
            }

            var said = game.Log.Lines.Where(l => l.Level == Platform.Diagnostics.LogLevel.Error).Skip(errors).Select(l => l.Message).FirstOrDefault(m => m.Contains($"Scene '{name}'", StringComparison.Ordinal));
            if (said is null || !ReferenceEquals(game.Runtime.Scenes.ActiveScene, before))
            {
                throw new FuzzViolation($"scene '{name}' of a loaded pack neither opened nor was refused with a log line naming it, the running scene going on");
            }

            refusals.Add(said);
        }

        if (refusals.Count > 0)
        {
            return Outcome.Refuse(string.Join("; ", refusals));
        }

        return Outcome.Load();
    }
}
