/*
 * Checks how reachability is worked out from the machine's network interfaces and how a text
 * setting can override it. NetworkInterfaceReachability takes one delegate that lists interfaces
 * and one that gives the time in milliseconds; replacing both lets the tests run without a real
 * network or any waiting. DeviceSettingParser chooses the source: a known word gives a
 * FixedReachability, null gives the machine reading, and other text is rejected.
 */
using System.Net.NetworkInformation;
using Morphstrike.Platform.Device;

namespace Morphstrike.Platform.Tests.Device;

public sealed class ReachabilityTests
{
    /// <summary>
    /// Only the status Up counts, so Unknown is treated like Down, and a loopback interface is
    /// ignored even when it is up.
    /// </summary>
    public static TheoryData<(NetworkInterfaceType, OperationalStatus)[], InternetReachability> Interfaces => new()
    {
        { [], InternetReachability.None },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up)], InternetReachability.None },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Down)], InternetReachability.None },
        { [(NetworkInterfaceType.Ethernet, OperationalStatus.Unknown)], InternetReachability.None },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Up)], InternetReachability.LocalNetwork },
        { [(NetworkInterfaceType.Wireless80211, OperationalStatus.Up)], InternetReachability.LocalNetwork },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void Any_interface_but_loopback_that_is_up_means_a_local_network(
        (NetworkInterfaceType, OperationalStatus)[] interfaces, InternetReachability expected)
    {
        // The clock stands at 0, so the first call has to read the interfaces even when no time
        // has passed.
        var source = new NetworkInterfaceReachability(() => interfaces, () => 0);

        Assert.Equal(expected, source.Current);
    }

    [Fact]
    public void The_interfaces_are_read_again_only_after_a_second()
    {
        // The lambdas below capture these variables, so changing one later changes what the source
        // sees on its next call.
        var state = OperationalStatus.Up;
        int reads = 0;
        long now = 5_000;
        var source = new NetworkInterfaceReachability(
            () =>
            {
                reads++;
                return [(NetworkInterfaceType.Ethernet, state)];
            },
            () => now);

        Assert.Equal(InternetReachability.LocalNetwork, source.Current);
        state = OperationalStatus.Down;
        // At 5,999 the reading is 999 ms old and still used, although the interface is already
        // down.
        now += 999;
        Assert.Equal(InternetReachability.LocalNetwork, source.Current);
        // At 6,000 the reading is exactly 1,000 ms old, which is enough to read again.
        now += 1;
        Assert.Equal(InternetReachability.None, source.Current);
        // Three calls to Current, but only the ones at 5,000 and 6,000 read the interfaces.
        Assert.Equal(2, reads);
    }

    [Fact]
    public void The_machine_reading_answers_without_failing()
    {
        var reading = new NetworkInterfaceReachability().Current;

        // None and LocalNetwork are both possible, depending on the machine that runs the test, so
        // only the carrier value can be ruled out.
        Assert.NotEqual(InternetReachability.CarrierNetwork, reading);
    }

    [Theory]
    [InlineData("none", InternetReachability.None)]
    [InlineData("carrier", InternetReachability.CarrierNetwork)]
    [InlineData("lan", InternetReachability.LocalNetwork)]
    [InlineData(" LAN ", InternetReachability.LocalNetwork)]
    public void An_override_fixes_the_reachability(string text, InternetReachability expected)
    {
        Assert.True(DeviceSettingParser.TryCreateReachability(text, out var source));

        Assert.IsType<FixedReachability>(source);
        Assert.Equal(expected, source.Current);
    }

    /// <summary>
    /// Enum.TryParse would accept "1" as a number; this row requires that only words are read.
    /// </summary>
    [Theory]
    [InlineData("wifi")]
    [InlineData("1")]
    public void An_unreadable_override_is_rejected(string text)
    {
        Assert.False(DeviceSettingParser.TryParseReachability(text, out _));
        Assert.False(DeviceSettingParser.TryCreateReachability(text, out var source));
        Assert.Null(source);
    }

    [Fact]
    public void Without_an_override_the_machine_interfaces_decide()
    {
        // Null means that no override was given, so it succeeds here, while unreadable text fails.
        Assert.True(DeviceSettingParser.TryCreateReachability(null, out var source));

        Assert.IsType<NetworkInterfaceReachability>(source);
    }

    [Fact]
    public void A_fixed_reachability_can_be_taken_away_mid_run()
    {
        var source = new FixedReachability(InternetReachability.LocalNetwork);

        source.Current = InternetReachability.None;

        Assert.Equal(InternetReachability.None, source.Current);
    }
}
