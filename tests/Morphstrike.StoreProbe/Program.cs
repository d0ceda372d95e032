using System.Globalization;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Storage;

// Stands in for the game at the moment it buys an upgrade: opens the store in the folder given first,
// writes each key=value pair that follows, flushes, says "flushed" and then hangs until it is killed.
// The storage tests kill it at that point and check that the flush alone made the values durable.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Morphstrike.StoreProbe <folder> [key=value ...]");
    return 2;
}

var log = new RecordingLog { Sink = (level, message) => Console.Error.WriteLine($"{level}: {message}") };
ProgressStore store = ProgressStore.Open(args[0], log);

foreach (string pair in args.Skip(1))
{
    int split = pair.IndexOf('=', StringComparison.Ordinal);
    if (split <= 0 || !int.TryParse(pair.AsSpan(split + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
    {
        Console.Error.WriteLine($"not a key=value pair with an integer value: {pair}");
        return 2;
    }

    store.SetInt(pair[..split], value);
}

store.Flush();
Console.Out.WriteLine("flushed");
Console.Out.Flush();

Thread.Sleep(Timeout.Infinite);
return 0;
