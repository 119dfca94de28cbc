/*
 * Checks what the device bridge answers and how a local IPv4 address is chosen. The answers are
 * read directly, with no callback to wait for and no step of the host. They come from the native
 * settings written by Configure or from the engine's SystemInfo, while the address test passes its
 * own interface list to LocalAddress.LastIPv4.
 */
using System.Net;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.services;

[Collection(ProcessWideCollection.Name)]
public sealed class DeviceTests : IDisposable
{
    private readonly EngineHost _host = Qelcore.StartHost();

    public void Dispose()
    {
        _host.Dispose();
        // The native settings outlive the host: later tests must not start with this class's device.
        Qelcore.Configure();
    }

    public static TheoryData<string, bool> NotchAnswers => new()
    {
        { "0", false },
        { "1", true },
        { "2", true },
        { "-1", true },
    };

    [Theory]
    [MemberData(nameof(NotchAnswers))]
    public void Any_non_zero_notch_answer_means_a_notch(string answer, bool expected)
    {
        Qelcore.Configure("device.notch = " + answer, "device.notch_width = 120", "device.notch_height = 80");
        var device = SDKCenter.GetDevice();

        Assert.Equal(expected, device.HasNotchInScreen());
        // Width and height do not depend on the notch answer: the row with 0 expects 120 and 80
        // too.
        Assert.Equal(120, device.GetNotchWidth());
        Assert.Equal(80, device.GetNotchHeight());
    }

    [Fact]
    public void The_expansion_archive_path_is_empty_unless_set()
    {
        Qelcore.Configure();
        Assert.Equal("", SDKCenter.GetDevice().GetObbPath());

        // Configure replaces the whole file, and the next read must already show the new path.
        Qelcore.Configure("device.obb_path = /data/obb/主包.obb");
        Assert.Equal("/data/obb/主包.obb", SDKCenter.GetDevice().GetObbPath());
    }

    [Fact]
    public void Version_texts_come_from_the_build_and_can_be_set()
    {
        Qelcore.Configure();
        var device = SDKCenter.GetDevice();
        Assert.Matches(@"^\d+\.\d+", device.GetAppVersion());
        Assert.NotEmpty(device.GetAppBuild());

        Qelcore.Configure("device.app_version = 2.3.4-测试", "device.app_build = 77");
        // The bridge was fetched and read before the second Configure, so it must not keep the
        // texts of its first read.
        Assert.Equal("2.3.4-测试", device.GetAppVersion());
        Assert.Equal("77", device.GetAppBuild());
    }

    [Fact]
    public void Engine_facts_pass_through_and_the_type_is_always_android()
    {
        var device = SDKCenter.GetDevice();

        Assert.Equal(DeviceType.Android, device.GetDeviceType());
        // Pins the number as well as the name: renumbering the enum would pass the line above and
        // fail here.
        Assert.Equal(5, (int)device.GetDeviceType());
        Assert.Equal(SystemInfo.DeviceModel, device.GetDeviceModel());
        Assert.Equal(SystemInfo.SystemMemorySize, device.GetDeviceRam());
        Assert.Equal(SystemInfo.DeviceUniqueIdentifier, device.GetUdid());
        // A pointer of 8 bytes means a 64-bit process.
        Assert.Equal(IntPtr.Size == 8, Device.IsAndroid64bit());
    }

    public static TheoryData<(bool, IPAddress[])[], string> Interfaces => new()
    {
        { [], "" },
        { [(true, [IPAddress.Parse("fe80::1")])], "" },
        {
            [
                (true, [IPAddress.Parse("10.0.0.8")]),
                (false, [IPAddress.Parse("192.168.9.9")]),
                (true, [IPAddress.Parse("172.16.0.2"), IPAddress.Parse("fe80::2")]),
                (true, []),
            ],
            "172.16.0.2"
        },
        { [(true, [IPAddress.Parse("127.0.0.1")]), (true, [IPAddress.Parse("192.168.1.20"), IPAddress.Parse("10.1.1.1")])], "10.1.1.1" },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void The_last_ipv4_address_of_the_listed_interfaces_wins((bool, IPAddress[])[] interfaces, string expected)
    {
        Assert.Equal(expected, LocalAddress.LastIPv4(interfaces.Select(i => (i.Item1, (IEnumerable<IPAddress>)i.Item2))));
    }
}
