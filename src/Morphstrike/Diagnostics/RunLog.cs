namespace Morphstrike.Diagnostics;

/// <summary>
/// This run's log file. Its first line says which build ran where (version, system, GL renderer); until
/// that line is known (the renderer is only known once the window is open) the lines wait in memory.
/// The last lines are also kept for a crash report. Every line goes to disk as it is written, so the log
/// of a run that hung and was killed is complete up to the kill.
/// </summary>
public sealed class RunLog : IDisposable
{
    /// <summary>How many of the last lines a crash report carries.</summary>
    public const int RecentLineCount = 40;

    private readonly object _gate = new();
    private readonly StreamWriter? _file;
    private readonly List<string> _waiting = new();
    private readonly Queue<string> _recent = new();
    private bool _started;

    private RunLog(StreamWriter? file) => _file = file;

    /// <summary>
    /// Rotates the logs in the data folder's logs folder and opens a new one. When the folder cannot be
    /// written the run goes on without a log file (<see cref="Problem"/> says why).
    /// </summary>
    public static RunLog Open(string dataFolder)
    {
        var folder = LogFiles.Folder(dataFolder);
        try
        {
            LogFiles.RotateLogs(folder);
            return new RunLog(new StreamWriter(Path.Combine(folder, LogFiles.CurrentLog), append: false) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new RunLog(null) { Problem = e.Message };
        }
    }

    /// <summary>Why there is no log file, if there is none.</summary>
    public string? Problem { get; private init; }

    /// <summary>The first line, once <see cref="Start"/> has been called.</summary>
    public string? Header { get; private set; }

    /// <summary>Writes the first line, naming the GL renderer, then every line that waited for it.</summary>
    public void Start(string glRenderer)
    {
        lock (_gate)
        {
            if (_started)
            {
                return;
            }

            _started = true;
            var header = RunInfo.Header(glRenderer);
            Header = header;
            _file?.WriteLine(header);
            foreach (var line in _waiting)
            {
                _file?.WriteLine(line);
            }

            _waiting.Clear();
        }
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            if (_started)
            {
                _file?.WriteLine(line);
            }
            else
            {
                _waiting.Add(line);
            }

            _recent.Enqueue(line);
            if (_recent.Count > RecentLineCount)
            {
                _recent.Dequeue();
            }
        }
    }

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyList<string> RecentLines
    {
        get
        {
            lock (_gate)
            {
                return _recent.ToArray();
            }
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            try
            {
                _file?.Flush();
            }
            catch (IOException)
            {
                // A full disk loses the log's tail, never the game.
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            Start(RunInfo.RendererNotKnown);
            try
            {
                _file?.Dispose();
            }
            catch (IOException)
            {
            }
        }
    }
}
