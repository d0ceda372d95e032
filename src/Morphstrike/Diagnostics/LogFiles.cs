using System.Globalization;

namespace Morphstrike.Diagnostics;

/// <summary>
/// The log and crash-report files in the data folder's "logs" folder. Every run writes a fresh
/// morphstrike.log; the logs of the runs before it are kept as morphstrike.1.log (the last run) up to
/// morphstrike.4.log, so five logs are kept in all. Crash reports are never overwritten; the five newest
/// are kept.
/// </summary>
public static class LogFiles
{
    public const string FolderName = "logs";

    public const string CurrentLog = "morphstrike.log";

    /// <summary>How many logs are kept, this run's included.</summary>
    public const int KeptLogs = 5;

    /// <summary>How many crash reports are kept.</summary>
    public const int KeptCrashReports = 5;

    private const string CrashPrefix = "crash-";
    private const string CrashSuffix = ".txt";

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>The name of the log <paramref name="age"/> runs back: 0 is this run's.</summary>
    public static string LogName(int age) =>
        age == 0 ? CurrentLog : string.Create(CultureInfo.InvariantCulture, $"morphstrike.{age}.log");

    /// <summary>
    /// Makes room for a new log: each kept log moves one place back and the oldest is deleted, so after
    /// this the folder holds at most <see cref="KeptLogs"/> − 1 logs and none named <see cref="CurrentLog"/>.
    /// </summary>
    public static void RotateLogs(string folder)
    {
        Directory.CreateDirectory(folder);
        File.Delete(Path.Combine(folder, LogName(KeptLogs - 1)));
        for (var age = KeptLogs - 2; age >= 0; age--)
        {
            var from = Path.Combine(folder, LogName(age));
            if (File.Exists(from))
            {
                File.Move(from, Path.Combine(folder, LogName(age + 1)), overwrite: true);
            }
        }
    }

    /// <summary>
    /// Creates a new crash report named after the time (UTC), never replacing a file: when the name is
    /// taken, "-2", "-3" … is added. Older reports beyond <see cref="KeptCrashReports"/> are deleted after.
    /// </summary>
    public static string WriteCrashReport(string folder, DateTime utc, string text)
    {
        Directory.CreateDirectory(folder);
        var stem = CrashPrefix + utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? stem + CrashSuffix : string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}{CrashSuffix}"));
            try
            {
                using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
                using var writer = new StreamWriter(stream);
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            catch (IOException) when (File.Exists(path))
            {
                continue;
            }

            PruneCrashReports(folder, keep: path);
            return path;
        }
    }

    /// <summary>The crash reports in the folder, oldest first: by the time in the name, then by the added number.</summary>
    public static IReadOnlyList<string> CrashReports(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder, CrashPrefix + "*" + CrashSuffix).OrderBy(TimeOf, StringComparer.Ordinal).ThenBy(NumberOf).ToArray()
            : Array.Empty<string>();

    private static string TimeOf(string path) => Path.GetFileNameWithoutExtension(path).Split('-') is [_, var day, var time, ..] ? day + time : string.Empty;

    private static int NumberOf(string path) =>
        Path.GetFileNameWithoutExtension(path).Split('-') is [_, _, _, var n] && int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : 1;

    private static void PruneCrashReports(string folder, string keep)
    {
        var reports = CrashReports(folder);
        foreach (var old in reports.Take(Math.Max(0, reports.Count - KeptCrashReports)).Where(r => r != keep))
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An old report that cannot be deleted stays; the new one is written all the same.
            }
        }
    }
}
