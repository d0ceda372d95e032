/*
 * Checks how a pack's file name is taken from an address, with or without its extension, and which
 * names are refused. Refusal shows in two ways, a null result and an error in the log, and the
 * tests check both. The address is only text here: nothing is fetched and no file is touched.
 */
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Web;

namespace Morphstrike.Platform.Tests.Web;

public sealed class PackFileNameTests
{
    /// <summary>"?" is an ordinary name character here but not on Windows.</summary>
    private static readonly string? QueryKept = OperatingSystem.IsWindows() ? null : "download?id=5";

    /// <summary>
    /// Each row holds an address, whether to cut at the query, and the expected name, with null for
    /// a refusal. Without the cut, a slash in the query counts, so "get?file=a/b.pack" gives "b";
    /// with it, "packs?x=1/world.pack" gives "packs". Only the last extension goes, so
    /// "main.v2.bundle" gives "main.v2". The check must follow that removal: "...bundle" looks
    /// harmless until it becomes "..".
    /// </summary>
    public static TheoryData<string, bool, string?> LoaderNames => new()
    {
        { "http://example.test/packs/world.bundle", false, "world" },
        { "http://example.test/packs/world.bundle?dl=1", false, "world" },
        { "http://example.test/packs/world.bundle?dl=1", true, "world" },
        { "http://example.test/packs/download?id=5", false, QueryKept },
        { "http://example.test/packs/download?id=5", true, "download" },
        { "http://example.test/packs/main.v2.bundle", false, "main.v2" },
        { "file:///opt/morphstrike/Packs/main.pack", false, "main" },
        { "world", false, "world" },
        { "http://example.test/get?file=a/b.pack", false, "b" },
        { "http://example.test/packs?x=1/world.pack", true, "packs" },
        { "http://example.test/packs/", false, null },
        { "", false, null },
        { "http://example.test/packs/.bundle", false, null },
        { "http://example.test/packs/..bundle", false, null },
        { "http://example.test/packs/...bundle", false, null },
        { "http://example.test/packs/x?path=..\\..\\evil", false, null },
        { "http://example.test/packs/we\u0001ird.bundle", false, null },
        { "http://example.test/packs/a\u0000b.bundle", false, null },
        { "http://example.test/packs/line\nbreak.bundle", false, null },
        { "http://example.test/packs/" + new string('n', 256) + ".bundle", false, null },
    };

    [Theory]
    [MemberData(nameof(LoaderNames))]
    public void The_loader_name_drops_the_extension(string address, bool cutAtQuery, string? expected)
    {
        var log = new RecordingLog();

        string? name = PackFileName.WithoutExtension(address, cutAtQuery, log);

        Assert.Equal(expected, name);
        // Ties the log to the result in both directions: a refusal must log the error, and an
        // accepted name must not.
        Assert.Equal(expected is null, log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith("Refused unsafe pack file name", StringComparison.Ordinal)));
    }

    /// <summary>
    /// There is no cut flag here; the query is always dropped, so slashes in "?next=/x/y" do not
    /// matter and "..?dl=1" is judged as "..".
    /// </summary>
    [Theory]
    [InlineData("http://example.test/packs/world.bundle?dl=1", "world.bundle")]
    [InlineData("http://example.test/packs/world.bundle", "world.bundle")]
    [InlineData("http://example.test/packs/world", "world")]
    [InlineData("http://example.test/packs/world.bundle?next=/x/y", "world.bundle")]
    [InlineData("http://example.test/packs/", null)]
    [InlineData("http://example.test/packs/..?dl=1", null)]
    [InlineData("http://example.test/packs/.", null)]
    [InlineData("http://example.test/packs/sub\\world.bundle", null)]
    [InlineData("http://example.test/packs/tab\tworld.bundle", null)]
    public void The_catalogue_name_keeps_the_extension(string address, string? expected)
    {
        var log = new RecordingLog();

        Assert.Equal(expected, PackFileName.WithExtension(address, log));
        // Exactly one line for each refusal and none for an accepted name.
        Assert.Equal(expected is null ? 1 : 0, log.Lines.Count);
    }

    [Fact]
    public void A_refusal_log_line_shows_control_characters_escaped()
    {
        var log = new RecordingLog();

        PackFileName.WithExtension("http://example.test/a\u001bb", log);

        // Raw control characters could alter how a terminal shows the log, so both the name and
        // the address are expected in escaped form.
        Assert.Equal("Refused unsafe pack file name \"a\\u001Bb\" from address \"http://example.test/a\\u001Bb\"", log.Lines.Single().Message);
    }

    /// <summary>
    /// Spaces, brackets and letters beyond ASCII are accepted. Both slash styles are refused on
    /// every platform, and so are the control characters above the printable ASCII range, 007F and
    /// 0085.
    /// </summary>
    [Theory]
    [InlineData("world", true)]
    [InlineData("Wörld pack (2)", true)]
    [InlineData(" leading space", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("a\u007fb", false)]
    [InlineData("a\u0085b", false)]
    public void IsSafe_accepts_ordinary_names_and_refuses_the_rest(string name, bool expected)
    {
        Assert.Equal(expected, PackFileName.IsSafe(name));
    }
}
