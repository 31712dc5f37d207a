using BenchmarkDotNet.Attributes;
using HerdRun.Desktop;
using HerdRun.Game;
using HerdRun.Game.Scenes;
using HerdRun.Platform;

namespace HerdRun.Bench;

/// <summary>
/// The CPU half of a frame's drawing: culling, posing and batching the demo crowd of N soldiers.
/// Whole frames (with the graphics driver) are measured by the app itself, in a window with vsync off:
///   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project src/Desktop -- --bench-render 2000
/// which prints the median and 99th-percentile frame times over 10 s.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class RenderBenchmark
{
    [Params(300, 2_000, 5_000)]
    public int Soldiers;

    /// <summary>With the crowd's cover worked out (hidden parts and shadows left out) for a 270 × 480 view: the 3D at half size.</summary>
    [Params(false, true)]
    public bool Occlusion;

    private readonly CrowdOcclusion _occlusion = new();

    private HeadlessHost _host = null!;
    private readonly SceneBatcher _batcher = new();
    private readonly CameraView _camera = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { RegisterScenes = GameApp.RegisterScenes, ResetSlotsOf = [typeof(GameApp).Assembly] });
        _host.Load(SceneNames.Demo);
        DemoScene.SetCrowdSize(_host.Engine, Soldiers);
        _host.Step(2);
        _camera.Update(_host.Engine);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "cull, pose and batch the scene")]
    public int Collect()
    {
        CrowdOcclusion? occlusion = null;
        if (Occlusion)
        {
            occlusion = _occlusion;
            occlusion.Begin(_camera.ViewProjection, 270, 480, _camera.Camera!.Near);
        }
        _batcher.Collect(_host.Engine, _camera, 480f, occlusion);
        return _batcher.CharactersDrawn;
    }
}
