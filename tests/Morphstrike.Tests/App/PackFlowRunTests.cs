/*
 * Plays one script through the real executable and checks that the packs load, the scenes open in
 * order and the right files end up stored. Run starts the game and returns its exit code and
 * joined output, AssertPlayedThrough walks that output along Milestones, and StoredPacks lists
 * what was kept. The web variant adds a LoopbackServer answered by ServeFolderAsync, and compares
 * its recorded requests as well.
 */
using System.Diagnostics;
using System.Text;
using Morphstrike.Platform.Tests.Web;

namespace Morphstrike.Tests.App;

/// <summary>
/// The whole way through the packs, played by a script in the real executable from a fresh data
/// folder: once with the build's file addresses, once with every pack address pointed at a loopback
/// web server that serves the build's packs folder as any static server would.
/// </summary>
public sealed class PackFlowRunTests
{
    private static readonly string PacksFolder = Path.Combine(AppContext.BaseDirectory, "content", "packs");

    /// <summary>
    /// Order matters, and so do repeats: "Scene opened: MainMenu" stands here three times because
    /// the script returns to that menu twice.
    /// </summary>
    private static readonly string[] Milestones =
    {
        "Scene opened: MainMenu",
        "Content pack 'velmora' loaded",
        "Scene opened: VLM_MainMenu",
        "in the Velmora menu",
        "Scene opened: MainMenu",
        "Content pack 'quorixan' loaded",
        "Scene opened: QRX_MainMenu",
        "in the Quorixan menu",
        "Scene opened: MainMenu",
        "Scene opened: Catalogue",
        "TextFileDownloaded",
        "Content pack 'velmora-night' loaded",
        "Scene opened: VelmoraNight",
        "bonus scene open",
    };

    [Fact]
    public void With_the_builds_file_addresses()
    {
        var data = Directory.CreateTempSubdirectory("morphstrike-packflow-").FullName;
        var run = Run($"--data-dir {data}");

        AssertPlayedThrough(run);
        // The names are in ordinal order, as StoredPacks sorts them.
        Assert.Equal(new[] { "main", "quorixan", "velmora", "velmora-night.pack" }, StoredPacks(data));
    }

    [Fact]
    public void With_every_address_on_a_loopback_web_server()
    {
        using var server = new LoopbackServer(ServeFolderAsync);
        var data = Directory.CreateTempSubdirectory("morphstrike-packflow-").FullName;
        // Only the main pack has an option of its own; the other addresses are replaced through
        // --set. The night pack gets none, since its address is not given here.
        var run = Run($"--data-dir {data} --dlc-url {server.Url("/main")} --set velmoraPackUrl={server.Url("/velmora.pack")} " +
            $"--set quorixanPackUrl={server.Url("/quorixan.pack")} --set dlcListUrl={server.Url("/catalogue.txt")}");

        AssertPlayedThrough(run);
        Assert.Equal(new[] { "main", "quorixan", "velmora", "velmora-night.pack" }, StoredPacks(data));
        // The server's two lists run in parallel, one entry per request, so pairing them by
        // position restores each request.
        var requests = server.Methods.Zip(server.Targets, (m, t) => m + " " + t).ToArray();
        // The velmora and quorixan packs are asked for with HEAD before GET, the rest with GET
        // alone. The whole list is compared, so a repeated download fails the test.
        Assert.Equal(
            new[] { "GET /main", "HEAD /velmora.pack", "GET /velmora.pack", "HEAD /quorixan.pack", "GET /quorixan.pack", "GET /catalogue.txt", "GET /velmora-night.pack" },
            requests);
    }

    private static void AssertPlayedThrough((int Code, string Out) run)
    {
        Assert.True(run.Code == 0, run.Out);
        var at = 0;
        foreach (var milestone in Milestones)
        {
            var found = run.Out.IndexOf(milestone, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"\"{milestone}\" did not follow in the trace:\n{run.Out}");
            // The next search starts behind this match, so one line cannot satisfy two equal
            // milestones.
            at = found + milestone.Length;
        }

        Assert.DoesNotContain("ERROR", run.Out, StringComparison.Ordinal);
    }

    private static string[] StoredPacks(string data) =>
        Directory.GetFiles(Path.Combine(data, "ApplicationData", "DLC")).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>Answers GET and HEAD with the named file of the build's packs folder, 404 for anything else.</summary>
    private static async Task ServeFolderAsync(string method, string target, Stream stream, CancellationToken cancel)
    {
        var name = Uri.UnescapeDataString(target.TrimStart('/'));
        var path = Path.Combine(PacksFolder, name);
        // Only a bare file name counts as known: an empty name, a further slash or ".." gets the
        // 404.
        var known = name.Length > 0 && !name.Contains('/') && !name.Contains("..", StringComparison.Ordinal) && File.Exists(path);
        var body = known ? await File.ReadAllBytesAsync(path, cancel) : Encoding.ASCII.GetBytes("not found");
        // The length is that of the body even for HEAD, which sends none, so the client can learn
        // the size beforehand.
        var head = $"HTTP/1.1 {(known ? "200 OK" : "404 Not Found")}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await LoopbackServer.WriteAsync(stream, head, cancel);
        if (method != "HEAD")
        {
            await LoopbackServer.WriteAsync(stream, body, cancel);
        }
    }

    /// <summary>
    /// Gives the game three minutes of real time for 120 s of game time. Arguments are split at
    /// spaces, so no path may contain one.
    /// </summary>
    private static (int Code, string Out) Run(string args)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "App", "pack-flow.txt");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Morphstrike.dll"));
        foreach (var a in $"--headless --trace --seconds 120 --script {script} {args}".Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            info.ArgumentList.Add(a);
        }

        info.Environment.Remove("DISPLAY");
        using var p = Process.Start(info)!;
        // Reading both streams during the run keeps a full pipe from blocking the game.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }

        // Standard error is appended, so the check for "ERROR" covers both streams.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
