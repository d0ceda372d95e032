using System.Runtime.InteropServices;
using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Diagnostics;

/// <summary>What a log's first line and a crash report say about the build and the machine it runs on.</summary>
public static class RunInfo
{
    public const string HeadlessRenderer = "none (headless)";

    public const string RendererNotKnown = "not known (no window was opened)";

    /// <summary>"Morphstrike 1.0.0 (3f2c1ab)", as --version prints it.</summary>
    public static string Product => $"Morphstrike {BuildVersion.Current.Display}";

    /// <summary>The operating system, its processor architecture and the .NET runtime.</summary>
    public static string Platform =>
        $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}, .NET {Environment.Version}";

    public static string Header(string glRenderer) => $"{Product} on {Platform}; GL renderer: {glRenderer}";
}
