using System.Diagnostics;

namespace Morphstrike.Bench.Game;

/// <summary>
/// A busy machine for the game bench's "busy" run: a copy of the solution's sources in a temporary
/// folder, built in Release over and over (each build from clean, with the compiler servers off so
/// every build does its whole work) while the frames are timed, then stopped and deleted.
/// </summary>
internal sealed class BuildLoad : IDisposable
{
    private static readonly string[] Copied = { "src", "tests", "bench", "packaging" };
    private static readonly string[] Skipped = { "bin", "obj", ".git" };

    private readonly string _folder;
    private readonly Thread _runner;
    private volatile bool _stopping;
    private Process? _build;
    private int _builds;
    private int _failed;
    private string? _lastError;

    private BuildLoad(string folder)
    {
        _folder = folder;
        _runner = new Thread(Loop) { IsBackground = true, Name = "build load" };
        _runner.Start();
    }

    /// <summary>Builds finished so far.</summary>
    public int Builds => _builds;

    /// <summary>Of those, the builds that failed (a failed build is a short load, so the figures would flatter).</summary>
    public int Failed => _failed;

    /// <summary>The last error line of a failed build.</summary>
    public string? LastError => _lastError;

    /// <summary>Copies the solution found above the running bench and starts building it; null when there is no solution to copy.</summary>
    public static BuildLoad? Start()
    {
        var root = FindRoot();
        if (root is null)
        {
            return null;
        }

        var folder = Path.Combine(Path.GetTempPath(), "morphstrike-build-load-" + Environment.ProcessId);
        // Every file at the top (the solution, the build properties, the analysers' settings), then the source trees.
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.EnumerateFiles(root))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
        }

        foreach (var dir in Copied)
        {
            CopyTree(Path.Combine(root, dir), Path.Combine(folder, dir));
        }

        return new BuildLoad(folder);
    }

    public void Dispose()
    {
        _stopping = true;
        try
        {
            if (_build is { HasExited: false } build)
            {
                build.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException)
        {
            // It ended on its own between the check and the kill.
        }

        _runner.Join(TimeSpan.FromSeconds(30));
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A build still writing; the temporary folder is left for the system to clear.
        }
    }

    private void Loop()
    {
        while (!_stopping)
        {
            var info = new ProcessStartInfo("dotnet", "build Morphstrike.slnx -c Release --no-incremental -nodeReuse:false -p:UseSharedCompilation=false")
            {
                WorkingDirectory = _folder,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            info.Environment["MSBUILDDISABLENODEREUSE"] = "1";
            info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            info.Environment["DOTNET_NOLOGO"] = "1";
            using var build = Process.Start(info);
            if (build is null)
            {
                return;
            }

            _build = build;
            build.OutputDataReceived += (_, e) => Note(e.Data);
            build.ErrorDataReceived += (_, e) => Note(e.Data);
            build.BeginOutputReadLine();
            build.BeginErrorReadLine();
            build.WaitForExit();
            if (!_stopping)
            {
                Interlocked.Increment(ref _builds);
                if (build.ExitCode != 0)
                {
                    Interlocked.Increment(ref _failed);
                }
            }
        }
    }

    private void Note(string? line)
    {
        if (line is not null && line.Contains(" error ", StringComparison.Ordinal))
        {
            _lastError = line;
        }
    }

    private static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Morphstrike.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    private static void CopyTree(string from, string to)
    {
        if (!Directory.Exists(from))
        {
            return;
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }

        foreach (var dir in Directory.EnumerateDirectories(from))
        {
            if (!Skipped.Contains(Path.GetFileName(dir)))
            {
                CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
            }
        }
    }
}
