using System.Numerics;
using System.Text.RegularExpressions;
using HerdRun.Desktop;
using Xunit.Abstractions;

namespace HerdRun.Tests.Desktop;

public sealed class CrowdOcclusionTests(ITestOutputHelper output) : DemoShots(output)
{
    // The eye 5 up and 10 back, looking down the track a little; a wall 4 wide and 3 tall stands across it at z = 0.
    private static CrowdOcclusion WithWall(bool mirrored)
    {
        var camera = new CameraView();
        camera.Set(new Vector3(0, 5, -10), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f), 60, 0.1f, 200);
        var occlusion = new CrowdOcclusion();
        occlusion.Begin(camera.ViewProjection, 270, 480, 0.1f);
        Vector3 tl = new(-2, 3, 0), tr = new(2, 3, 0), br = new(2, 0, 0), bl = new(-2, 0, 0);
        if (mirrored) occlusion.AddRectangle(tr, tl, bl, br);
        else occlusion.AddRectangle(tl, tr, br, bl);
        return occlusion;
    }

    [Theory]
    [InlineData(0, 2, 0.5f, false, true)] // on the ground just behind the wall
    [InlineData(0, 8, 0.5f, false, true)]
    [InlineData(1.8f, 2, 0.5f, false, false)] // reaching past the wall's side
    [InlineData(0, 30, 0.5f, false, false)] // far enough to be seen over its top
    [InlineData(0, -2, 0.5f, false, false)] // in front of it
    [InlineData(0, 2, 0.5f, true, false)] // a wall given the wrong way round covers nothing
    [InlineData(100, 2, 0.5f, false, true)] // wholly outside the view: nothing of it is drawn
    [InlineData(0, -20, 0.5f, false, false)] // behind the eye
    [InlineData(0, -10, 2f, false, false)] // under the eye, partly behind it
    public void A_flat_shape_is_hidden_only_when_wholly_behind_the_wall(float x, float z, float half, bool mirrored, bool hidden)
    {
        var occlusion = WithWall(mirrored);
        ReadOnlySpan<Vector3> quad = [new(x - half, 0.05f, z - half), new(x + half, 0.05f, z - half), new(x + half, 0.05f, z + half), new(x - half, 0.05f, z + half)];
        Assert.Equal(hidden, occlusion.HiddenPoints(quad));
    }

    [Fact]
    public void A_new_frame_forgets_the_cover()
    {
        var camera = new CameraView();
        camera.Set(new Vector3(0, 5, -10), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f), 60, 0.1f, 200);
        var occlusion = WithWall(mirrored: false);
        ReadOnlySpan<Vector3> quad = [new(-0.5f, 0.05f, 1.5f), new(0.5f, 0.05f, 1.5f), new(0.5f, 0.05f, 2.5f), new(-0.5f, 0.05f, 2.5f)];
        Assert.True(occlusion.HiddenPoints(quad));
        occlusion.Begin(camera.ViewProjection, 270, 480, 0.1f);
        Assert.False(occlusion.HiddenPoints(quad));
    }

    // The shadows it leaves out are ones nobody could see: the first frame of the demo's 2,000 soldiers is the
    // same picture, pixel for pixel, with it and without it (also with smooth edges, and with the 3D at half size).
    [Theory]
    [InlineData("0", "")]
    [InlineData("1", "0.5")]
    public void Leaving_out_hidden_shadows_changes_no_pixel(string msaa, string scale)
    {
        if (!CanOpenWindow()) return;
        var shots = new List<PngImage>();
        var hidden = new List<int>();
        foreach (string occlusion in new[] { "0", "1" })
        {
            var (image, stdout) = Shot(("HERDRUN_CROWD_OCCLUSION", occlusion), ("HERDRUN_MSAA", msaa), ("HERDRUN_RENDER_SCALE", scale));
            hidden.Add(int.Parse(Regex.Match(stdout, @"shadows-hidden=(\d+)").Groups[1].Value));
            shots.Add(image);
        }
        Assert.Equal(0, hidden[0]);
        Assert.True(hidden[1] > 500, $"only {hidden[1]} shadows were found hidden");
        Assert.Equal((shots[0].Width, shots[0].Height), (shots[1].Width, shots[1].Height));
        Assert.True(shots[0].Rgb.AsSpan().SequenceEqual(shots[1].Rgb), "the pictures differ");
    }
}
