using System.Numerics;
using HerdRun.Desktop;
using HerdRun.Platform;

namespace HerdRun.Tests.Desktop;

public class SceneBatcherTests
{
    // A camera at the origin looking down +z; one shape of a diameter at a distance straight ahead.
    [Theory]
    [InlineData(ShapeKind.Sphere, 2f, 10f, 0)]
    [InlineData(ShapeKind.Sphere, 2f, 150f, 1)] // a tree canopy far down the track
    [InlineData(ShapeKind.Cylinder, 0.4f, 150f, 1)]
    [InlineData(ShapeKind.Capsule, 1f, 150f, 1)]
    [InlineData(ShapeKind.Box, 2f, 150f, 0)] // a box has no coarser form
    [InlineData(ShapeKind.Sphere, 30f, 150f, 0)] // big enough to show its facets
    public void Round_shapes_take_the_coarse_mesh_only_when_a_few_dozen_pixels_across(ShapeKind kind, float size, float distance, int detail)
    {
        using var host = new HeadlessHost(new HostOptions()).Load("T", e =>
        {
            e.CreateObject("eye").AddComponent<Camera>().Far = 400;
            var shape = e.CreateObject("shape").AddComponent<MeshShape>();
            shape.Shape = kind;
            shape.Size = new Vector3(size);
            shape.Transform.Position = new Vector3(0, 0, distance);
        });
        host.Step();
        var camera = new CameraView();
        Assert.True(camera.Update(host.Engine));
        var batcher = new SceneBatcher();

        batcher.Collect(host.Engine, camera, 960f);

        var batch = Assert.Single(batcher.Solid);
        Assert.Equal((kind, 1, detail), (batch.Shape, batch.Count, batch.Detail));
    }
}
