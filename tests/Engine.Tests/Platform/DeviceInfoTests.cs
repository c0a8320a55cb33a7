using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Platform;

public sealed class DeviceInfoTests
{
    [Fact]
    public void Every_value_comes_from_the_options()
    {
        using World world = TestWorld.Create(TestWorld.Options with
        {
            Device = new DeviceOptions
            {
                Model = "Tablet 7",
                Type = DeviceType.Handheld,
                OperatingSystem = "Some OS 12",
                ProcessorType = "Arm",
                GraphicsDeviceName = "Mali",
                SystemMemoryMB = 1536,
                UniqueIdentifier = "abc",
                SystemLanguage = "French",
                InternetReachability = NetworkReachability.ViaCarrierDataNetwork,
            },
        });

        DeviceInfo device = world.Device;

        Assert.Equal(
            ("Tablet 7", DeviceType.Handheld, "Some OS 12", "Arm", "Mali", 1536, "abc", "French"),
            (device.Model, device.Type, device.OperatingSystem, device.ProcessorType, device.GraphicsDeviceName, device.SystemMemoryMB, device.UniqueIdentifier, device.SystemLanguage));
        Assert.Equal(NetworkReachability.ViaCarrierDataNetwork, device.InternetReachability);

        device.InternetReachability = NetworkReachability.NotReachable;
        Assert.False(device.IsInternetReachable);
    }

    [Theory]
    [InlineData(1920, 1080, null, ScreenOrientation.LandscapeLeft)]
    [InlineData(600, 800, null, ScreenOrientation.Portrait)]
    [InlineData(600, 800, ScreenOrientation.LandscapeRight, ScreenOrientation.LandscapeRight)]
    public void Orientation_follows_the_screen_unless_given(int width, int height, ScreenOrientation? given, ScreenOrientation expected)
    {
        using World world = TestWorld.Create(TestWorld.Options with { ScreenWidth = width, ScreenHeight = height, Device = new DeviceOptions { Orientation = given } });

        Assert.Equal(expected, world.Device.Orientation);
        Assert.Equal((width, height), (world.Device.ScreenWidth, world.Device.ScreenHeight));
    }

    [Fact]
    public void Local_time_follows_frame_time()
    {
        var start = new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Unspecified);
        using World world = TestWorld.Create(TestWorld.Options with { FrameSeconds = 0.5, Device = new DeviceOptions { LocalTimeAtStart = start } });

        Assert.Equal(start, world.Device.LocalTime);
        world.Step(3);
        Assert.Equal(start.AddSeconds(1.5), world.Device.LocalTime);
    }

    [Fact]
    public void Local_time_is_the_device_clocks_in_its_own_zone_when_it_has_one()
    {
        var clock = new ManualClock();
        var evening = new DateTime(2030, 5, 6, 21, 47, 0, DateTimeKind.Unspecified);
        clock.Advance(TimeZoneInfo.ConvertTimeToUtc(evening, clock.LocalTimeZone) - DateTime.UnixEpoch);
        using World world = TestWorld.Create(TestWorld.Options with { Device = new DeviceOptions { LocalClock = clock } });

        Assert.Equal(evening, world.Device.LocalTime);
        world.Step(600);
        Assert.Equal(evening, world.Device.LocalTime);
        clock.Advance(TimeSpan.FromMinutes(13));
        Assert.Equal(evening.AddMinutes(13), world.Device.LocalTime);
    }
}
