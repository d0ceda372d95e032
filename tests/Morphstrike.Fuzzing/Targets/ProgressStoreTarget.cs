using System.Text;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Fuzzing.Targets;

/// <summary>
/// The saved-progress file: real progress with values and keys mutated, raw bytes (broken UTF-8,
/// byte-order marks, lone surrogates), the leftovers of a killed flush and files set aside before.
/// The store must open, say what it set aside, and then save and read back exactly what it holds.
/// </summary>
public static class ProgressStoreTarget
{
    public const string Name = "progress-store";

    public sealed record Input(byte[] File, bool LeftoverTemp, int SetAsideBefore, bool FolderInTheWay);

    public static FuzzTarget Create() => FuzzTarget.Create(Name, Hostile.From(Generate), Run, input => input.File, bytes => new Input(bytes, false, 0, false));

    public static Input Generate(CsCheck.PCG random)
    {
        var json = new StringBuilder("{");
        var keys = Hostile.Below(random, 8);
        for (var i = 0; i < keys; i++)
        {
            json.Append(i == 0 ? "" : ",").Append('"').Append(Hostile.One(random, Corpus.ProgressKeyNames)).Append("\":").Append(Hostile.Below(random, 5000));
        }

        var text = Hostile.MutateJson(random, json.Append('}').ToString(), Hostile.Below(random, 4));
        var bytes = Encoding.UTF8.GetBytes(text);
        if (Hostile.Chance(random, 20))
        {
            bytes = Hostile.MutateBytes(random, bytes, 1 + Hostile.Below(random, 4));
        }

        if (Hostile.Chance(random, 10))
        {
            bytes = [0xEF, 0xBB, 0xBF, .. bytes];
        }

        return new Input(bytes, Hostile.Chance(random, 20), Hostile.Chance(random, 15) ? 1 + Hostile.Below(random, 3) : 0, Hostile.Chance(random, 3));
    }

    public static Outcome Run(Input input, Sandbox sandbox)
    {
        var path = sandbox.Data(ProgressStore.FileName);
        if (input.FolderInTheWay)
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            File.WriteAllBytes(path, input.File);
        }

        if (input.LeftoverTemp)
        {
            File.WriteAllBytes(path + ".tmp", input.File.Take(input.File.Length / 2).ToArray());
        }

        for (var n = 1; n <= input.SetAsideBefore; n++)
        {
            File.WriteAllText(path + ".unreadable-" + n, "older damage");
        }

        var log = new RecordingLog();
        var store = ProgressStore.Open(sandbox.DataFolder, log);
        store.SetInt("FuzzCheck", 17);
        store.Flush();

        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        if (errors.Any(e => e.StartsWith("Could not save", StringComparison.Ordinal) || e.StartsWith("Saved progress not written", StringComparison.Ordinal)))
        {
            // Saving was refused (the file could not be set aside, or a folder is in the way); it said so.
            return Outcome.Refuse(string.Join("; ", errors));
        }

        var reopened = ProgressStore.Open(sandbox.DataFolder, new RecordingLog());
        if (reopened.GetInt("FuzzCheck", 0) != 17)
        {
            throw new FuzzViolation("a value saved after opening the file did not come back");
        }

        for (var n = 1; n <= input.SetAsideBefore; n++)
        {
            if (File.ReadAllText(path + ".unreadable-" + n) != "older damage")
            {
                throw new FuzzViolation($"the file set aside earlier as unreadable-{n} was overwritten");
            }
        }

        return errors.Length == 0 ? Outcome.Load() : Outcome.Refuse(string.Join("; ", errors));
    }
}
