using System.Text;
using System.Text.Json;
using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Services.Analytics;

/// <summary>
/// Local stand-in for the analytics network: each progression event is logged and appended to
/// analytics.jsonl in the data folder as one JSON object per line,
/// {"status":"Start","name":"...","time":unix milliseconds}, so a run can be checked afterwards.
/// Events sent before initialisation are still kept; the stand-in never drops what the game sends.
/// </summary>
public sealed class FileAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly ILog _log;
    private readonly Func<DateTimeOffset> _clock;
    private readonly List<ProgressionEvent> _events = new();
    private readonly object _gate = new();

    public FileAnalyticsService(string dataFolder, ILog log, Func<DateTimeOffset>? clock = null)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        _log = log;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Every event sent during this run, in order, whether or not it reached the file.</summary>
    public IReadOnlyList<ProgressionEvent> Events
    {
        get
        {
            lock (_gate)
            {
                return _events.ToArray();
            }
        }
    }

    public void Initialize()
    {
        IsInitialized = true;
        _log.Info("Analytics initialised, events go to " + FilePath);
    }

    public void SendProgressionEvent(ProgressionStatus status, string name)
    {
        var sent = new ProgressionEvent(status, name ?? "", _clock());
        lock (_gate)
        {
            _events.Add(sent);
            _log.Info("Analytics progression event " + sent.Status + ": " + sent.Name);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                File.AppendAllText(FilePath, ToJsonLine(sent), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error("Could not record analytics event in " + FilePath + ": " + e.Message);
            }
        }
    }

    private static string ToJsonLine(ProgressionEvent sent)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("status", sent.Status.ToString());
            writer.WriteString("name", sent.Name);
            writer.WriteNumber("time", sent.Time.ToUnixTimeMilliseconds());
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
