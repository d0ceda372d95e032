/*
 * Checks how a version string is split at the plus sign into release, commit and display text, and
 * that the running build reports its assembly's version.
 */
using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Tests.Versions;

public sealed class BuildVersionTests
{
    /// <summary>
    /// A long commit is cut to seven characters and a shorter one kept whole. An empty part after
    /// the plus counts as no commit, and empty or null input falls back to 0.0.0.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+3f2c1ab9d0e4f5a6b7c8d9e0f1a2b3c4d5e6f7a8", "1.0.0", "3f2c1ab", "1.0.0 (3f2c1ab)")]
    [InlineData("1.2.3+abc", "1.2.3", "abc", "1.2.3 (abc)")]
    [InlineData("1.2.3", "1.2.3", null, "1.2.3")]
    [InlineData("2.0.0-beta.1+", "2.0.0-beta.1", null, "2.0.0-beta.1")]
    [InlineData("", "0.0.0", null, "0.0.0")]
    [InlineData(null, "0.0.0", null, "0.0.0")]
    public void The_informational_version_gives_the_release_and_a_short_commit(string? informational, string release, string? commit, string display)
    {
        var version = BuildVersion.Parse(informational);

        Assert.Equal((release, commit, display), (version.Release, version.Commit, version.Display));
    }

    [Fact]
    public void This_build_carries_the_release_set_for_every_assembly()
    {
        // Only the first three numbers are compared, so the assembly's revision plays no part.
        var assemblyVersion = typeof(BuildVersion).Assembly.GetName().Version!;

        Assert.Equal($"{assemblyVersion.Major}.{assemblyVersion.Minor}.{assemblyVersion.Build}", BuildVersion.Current.Release);
    }
}
