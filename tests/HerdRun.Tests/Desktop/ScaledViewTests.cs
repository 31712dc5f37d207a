using Xunit.Abstractions;

namespace HerdRun.Tests.Desktop;

/// <summary>The 3D view drawn smaller and scaled up into the window, against the same frame drawn at full size.</summary>
public sealed class ScaledViewTests(ITestOutputHelper output) : DemoShots(output)
{
    // The demo's two gates are see-through panels: scaled up, they once came out a quarter darker than at full size.
    [Theory]
    [InlineData("0.5")]
    [InlineData("0.75")]
    public void See_through_shapes_keep_their_colour_when_the_view_is_scaled_up(string scale)
    {
        if (!CanOpenWindow()) return;
        var full = Shot(("HERDRUN_RENDER_SCALE", "1")).Image;
        var scaled = Shot(("HERDRUN_RENDER_SCALE", scale)).Image;
        // Inside the '+5' and the 'x2' panels, clear of their numbers, poles and the crowd.
        foreach (var (x, y) in new[] { (140, 345), (280, 345) })
        {
            var a = Mean(full, x, y);
            var b = Mean(scaled, x, y);
            Assert.True(Math.Abs(a.R - b.R) <= 6 && Math.Abs(a.G - b.G) <= 6 && Math.Abs(a.B - b.B) <= 6, $"at ({x}, {y}): {a} at full size, {b} at {scale}");
        }
    }

    // The mean colour of the 20 × 50 pixels from (x, y).
    private static (int R, int G, int B) Mean(PngImage image, int x0, int y0)
    {
        long r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + 50; y++)
            for (int x = x0; x < x0 + 20; x++)
            {
                var p = image.Pixel(x, y);
                r += p.R;
                g += p.G;
                b += p.B;
            }
        return ((int)(r / 1000), (int)(g / 1000), (int)(b / 1000));
    }
}
