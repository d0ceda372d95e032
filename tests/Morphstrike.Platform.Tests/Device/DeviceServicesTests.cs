/*
 * Checks the device values that the game reads and sets, and the folders it stores data in. Create
 * builds a DeviceServices from fixed and recording helpers, so a test chooses only the platform
 * and, if it matters, the reachability source. The folder tests use DataPaths directly, and the
 * one that creates folders works inside a temporary one and removes it.
 */
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Tests.Device;

public sealed class DeviceServicesTests
{
    /// <summary>
    /// The device is built from the parsed platform, so each row covers the parser and the phone
    /// check together.
    /// </summary>
    [Theory]
    [InlineData("desktop", DevicePlatform.Desktop, false)]
    [InlineData("android", DevicePlatform.Android, true)]
    [InlineData("IPhone", DevicePlatform.IPhone, true)]
    public void A_phone_identity_unlocks_the_phone_features(string setting, DevicePlatform expected, bool isPhone)
    {
        Assert.True(DeviceSettingParser.TryParsePlatform(setting, out var platform));

        var device = Create(platform);

        Assert.Equal(expected, device.Platform);
        Assert.Equal(isPhone, device.IsPhone);
    }

    [Theory]
    [InlineData("ios")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unknown_platform_setting_is_rejected(string? setting)
    {
        Assert.False(DeviceSettingParser.TryParsePlatform(setting, out _));
    }

    [Fact]
    public void The_target_frame_rate_reports_each_change_once()
    {
        var device = Create(DevicePlatform.Desktop);
        var seen = new List<int>();
        device.TargetFrameRateChanged += seen.Add;

        Assert.Equal(-1, device.TargetFrameRate);
        device.TargetFrameRate = 60;
        // Equal to the current value, so it raises no event: three assignments leave two entries,
        // 60 and 30.
        device.TargetFrameRate = 60;
        device.TargetFrameRate = 30;

        Assert.Equal([60, 30], seen);
        Assert.Equal(30, device.TargetFrameRate);
    }

    [Fact]
    public void Screen_sleep_keeps_what_the_game_set()
    {
        var device = Create(DevicePlatform.Android);

        device.ScreenSleep = ScreenSleep.NeverSleep;

        Assert.Equal(ScreenSleep.NeverSleep, device.ScreenSleep);
    }

    [Fact]
    public void Reachability_is_read_from_the_source_on_every_call()
    {
        // Kept in a variable so it can change after the device is built. A device that remembered
        // its first answer would still report LocalNetwork below.
        var reachability = new FixedReachability(InternetReachability.LocalNetwork);
        var device = Create(DevicePlatform.Desktop, reachability);

        Assert.Equal(InternetReachability.LocalNetwork, device.Reachability);
        reachability.Current = InternetReachability.None;
        Assert.Equal(InternetReachability.None, device.Reachability);
    }

    [Fact]
    public void The_two_data_paths_are_named_folders_inside_the_data_folder()
    {
        // A new, uniquely named folder, so folders left by another run cannot make the existence
        // checks pass.
        string root = Directory.CreateTempSubdirectory("morphstrike-data-").FullName;
        try
        {
            // The trailing separator is passed on purpose: DataFolder is expected without it.
            var paths = new DataPaths(root + Path.DirectorySeparatorChar);

            paths.EnsureCreated();

            Assert.Equal(root, paths.DataFolder);
            Assert.Equal(Path.Combine(root, "PersistentData"), paths.PersistentDataPath);
            Assert.Equal(Path.Combine(root, "ApplicationData"), paths.ApplicationDataPath);
            Assert.True(Directory.Exists(paths.PersistentDataPath));
            Assert.True(Directory.Exists(paths.ApplicationDataPath));
        }
        finally
        {
            // Runs even when an assertion fails. The delete is recursive because the two data
            // folders lie inside.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_default_data_folder_belongs_to_the_game()
    {
        string folder = DataPaths.DefaultDataFolder();

        // A relative path would change its meaning with the current directory.
        Assert.True(Path.IsPathFullyQualified(folder));
        Assert.Equal("Morphstrike", Path.GetFileName(folder));
    }

    /// <summary>
    /// Reachability is None unless a source is given, so the machine's network has no influence.
    /// The temp path serves only as a value, since no test that uses Create asks for the folders to
    /// be created.
    /// </summary>
    private static DeviceServices Create(DevicePlatform platform, IReachabilitySource? reachability = null) =>
        new(platform, new DataPaths(Path.GetTempPath()), reachability ?? new FixedReachability(InternetReachability.None),
            new BrowserOpener(new RecordingBrowserLauncher(), new RecordingLog()));
}
