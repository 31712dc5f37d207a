using HerdRun.Desktop;

namespace HerdRun.Tests.Desktop;

public class SoftwareRasterTests
{
    [Theory]
    [InlineData(null, 15, false, 8)]
    [InlineData("", 64, false, 8)]
    // Asked for, a graphics device, or no more cores than the cap: the rasteriser's own choice stands.
    [InlineData("15", 15, false, null)]
    [InlineData("2", 64, false, null)]
    [InlineData(null, 15, true, null)]
    [InlineData(null, 8, false, null)]
    [InlineData(null, 4, false, null)]
    public void Caps_the_raster_threads_only_on_big_machines_and_only_when_nobody_asked(string? asked, int cores, bool device, int? expected) =>
        Assert.Equal(expected, SoftwareRaster.ThreadsFor(asked, cores, device));
}
