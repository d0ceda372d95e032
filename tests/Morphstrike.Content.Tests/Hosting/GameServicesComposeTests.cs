/*
 * Composes the services from host profiles and compares the outcome with what each profile should
 * choose. The helpers point each host at the same data folder under a temporary directory, which
 * lets one test write progress through one composition and read it through another. The other
 * tests look at the chosen service types, the pack address and the two-stage start, where the
 * settings are resolved first and the rest is composed from them.
 */
using Morphstrike.Content;
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Content.Tests.Hosting;

/// <summary>The one composition of the game, as each host's profile chooses it.</summary>
public sealed class GameServicesComposeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("morphstrike-compose-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A null reachability leaves the choice to the composition, which the theory below expects to
    /// be the network interfaces; a given value ends up as a fixed one. The fixture takes its data
    /// folder directly, the app hosts through a setting.
    /// </summary>
    private HostProfile Profile(string host) => host switch
    {
        "window" => HostProfile.ForApp(DataFolderSetting(), _folder, headless: false, reachability: null),
        "headless" => HostProfile.ForApp(DataFolderSetting(), _folder, headless: true, reachability: InternetReachability.None),
        "fixture" => HostProfile.ForFixture(Path.Combine(_folder, "data"), GameSettings.AndroidPlatform, InternetReachability.CarrierNetwork),
        _ => throw new ArgumentOutOfRangeException(nameof(host)),
    };

    /// <summary>
    /// Builds a fresh dictionary on each call, so a test can add entries of its own without
    /// changing another profile.
    /// </summary>
    private Dictionary<string, string> DataFolderSetting() => new() { [SettingNames.DataFolder] = Path.Combine(_folder, "data") };

    /// <summary>
    /// The nullable column is compared with the pack loader's CompletionFrames: null for the
    /// window, 1 for the other two hosts.
    /// </summary>
    [Theory]
    [InlineData("window", typeof(ProgressStore), typeof(SystemBrowserLauncher), typeof(NetworkInterfaceReachability), null, DevicePlatform.Desktop)]
    [InlineData("headless", typeof(ProgressStore), typeof(RecordingBrowserLauncher), typeof(FixedReachability), 1, DevicePlatform.Desktop)]
    [InlineData("fixture", typeof(MemoryProgressStore), typeof(RecordingBrowserLauncher), typeof(FixedReachability), 1, DevicePlatform.Android)]
    public void EachHostGetsTheServicesItsProfileChooses(string host, Type store, Type browser, Type reachability, int? completionFrames, DevicePlatform platform)
    {
        using var services = GameServices.Compose(Profile(host), new Platform.Diagnostics.RecordingLog());
        var sim = new Simulation();
        // Install has to run before the Require calls below, which look the services up in the
        // runtime.
        services.Install(sim.Runtime, new Platform.Audio.SilentAudioDevice());

        Assert.IsType(store, services.Store);
        Assert.IsType(browser, services.Browser);
        Assert.IsType(reachability, services.Reachability);
        Assert.Equal(platform, services.Device.Platform);
        Assert.Equal(completionFrames, sim.Runtime.Services.Require<ContentPackLoader>().CompletionFrames);
        // The same instance is required, not just the same type: a second store would hold its
        // progress apart from this one.
        Assert.Same(services.Store, sim.Runtime.Services.Require<IProgressStore>());
        Assert.Same(services.Device, sim.Runtime.Services.Require<DeviceServices>());
        Assert.True(Directory.Exists(services.Device.Paths.ApplicationDataPath));
    }

    [Fact]
    public void TheAppsProfilesReachTheMachineOrTheFixedReachabilityAndThePacksTheBuildWrote()
    {
        using var headless = GameServices.Compose(Profile("headless"), new Platform.Diagnostics.RecordingLog());
        Assert.Equal(InternetReachability.None, headless.Device.Reachability);
        // The folder given to ForApp is where the packs are expected, so the address is that path
        // turned into a file URI.
        Assert.Equal(new Uri(Path.Combine(_folder, BuiltInContent.PacksFolder, BuiltInContent.MainPackFile)).AbsoluteUri, headless.Settings.PackUrl);
    }

    [Fact]
    public void TheAppsFileStoreKeepsProgressInTheDataFolderAcrossCompositions()
    {
        // The first composition is flushed and disposed before the second opens the same folder,
        // so the value has to come back from disk and not from a live store. The hosts differ,
        // which also shows that both read the same place.
        using (var first = GameServices.Compose(Profile("headless"), new Platform.Diagnostics.RecordingLog()))
        {
            first.Store.SetInt("ComposeTestKey", 1200);
            first.Store.Flush();
        }

        using var second = GameServices.Compose(Profile("window"), new Platform.Diagnostics.RecordingLog());
        Assert.Equal(1200, second.Store.GetInt("ComposeTestKey", 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSettingsResolveFirstWithoutWritingAndTheRestComposesFromThemWithoutResolvingAgain(bool folderExists)
    {
        var data = Path.Combine(_folder, "data");
        if (folderExists)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, GameSettings.FileName), $"{{ \"{SettingNames.WindowWidth}\": \"900\", \"{SettingNames.Fullscreen}\": \"true\" }}");
        }

        // Null stands for a missing folder, so the comparison after resolving catches a folder
        // that was created as well as an entry that was added.
        var before = Directory.Exists(data) ? Directory.GetFileSystemEntries(data) : null;
        var commandLine = DataFolderSetting();
        commandLine[SettingNames.WindowHeight] = "500";
        var log = new Platform.Diagnostics.RecordingLog();

        var resolved = GameServices.ResolveSettings(HostProfile.ForApp(commandLine, _folder, headless: false, reachability: null), log);

        // With the file the width is its 900, without it the default 1280. The height is 500
        // either way, because it comes from the command line.
        Assert.Equal(folderExists ? 900 : 1280, resolved.Settings.WindowWidth);
        Assert.Equal(500, resolved.Settings.WindowHeight);
        Assert.Equal(folderExists, resolved.Settings.Fullscreen);
        Assert.Equal(before, Directory.Exists(data) ? Directory.GetFileSystemEntries(data) : null);

        using var services = GameServices.Compose(resolved, log);
        Assert.Same(resolved.Settings, services.Settings);
        Assert.True(Directory.Exists(services.Device.Paths.ApplicationDataPath));
        // Both stages write to this log, so resolving again inside Compose would repeat the line
        // and Single would fail.
        Assert.Single(log.Lines, l => l.Message == $"Setting {SettingNames.WindowHeight} = 500 (command line)");
        Assert.Equal(500, services.Editor.GetNumber(SettingNames.WindowHeight, 0));
    }
}
