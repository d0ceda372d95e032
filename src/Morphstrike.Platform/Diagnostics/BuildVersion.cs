using System.Reflection;

namespace Morphstrike.Platform.Diagnostics;

/// <summary>
/// The version the build stamped on the game's assemblies: the release number from Directory.Build.props
/// and, when the build was made from a git checkout, the commit it was made from.
/// </summary>
public sealed record BuildVersion(string Release, string? Commit)
{
    /// <summary>The version of this build.</summary>
    public static BuildVersion Current { get; } = Parse(typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>"1.0.0" or "1.0.0 (3f2c1ab)": short enough for a corner of the screen.</summary>
    public string Display => Commit is null ? Release : $"{Release} ({Commit})";

    /// <summary>Reads an informational version such as "1.0.0+3f2c1ab9…"; the commit is shortened to seven digits.</summary>
    public static BuildVersion Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational))
        {
            return new BuildVersion("0.0.0", null);
        }

        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return new BuildVersion(informational, null);
        }

        var commit = informational[(plus + 1)..];
        return new BuildVersion(informational[..plus], commit.Length == 0 ? null : commit[..Math.Min(7, commit.Length)]);
    }

    public override string ToString() => Display;
}
