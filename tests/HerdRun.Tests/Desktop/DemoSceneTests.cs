/*
 * Plays the demo scene in a headless host through its controls: drags on the crowd slider, a tap
 * on the toggle and a key press. After each gesture it steps the host, so the scene can react, and
 * then counts the crowd or reads its state from the engine.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Game.Scenes;
using HerdRun.Platform;

namespace HerdRun.Tests.Desktop;

[Collection("Scenes")]
public class DemoSceneTests
{
    [Fact]
    public void The_slider_sizes_the_crowd_and_the_button_switches_it_to_shooting()
    {
        using var host = new HeadlessHost(new HostOptions { RegisterScenes = GameApp.RegisterScenes, ResetSlotsOf = [typeof(GameApp).Assembly] });
        host.Load(SceneNames.Demo).Step();
        int Members() => host.Engine.All<ModelRenderer>().Count(r => r.Model == Characters.Member);
        Vector2 Centre(string name)
        {
            var (min, size) = host.Engine.Objects.First(o => o.Name == name).Require<UIRect>().ScreenRect();
            return min + size / 2;
        }
        Assert.Equal(DemoScene.StartCount, Members());

        // Drag the knob to the middle of the bar: half the maximum.
        var (barMin, barSize) = host.Engine.Objects.First(o => o.Name == "CrowdSlider").Require<UIRect>().ScreenRect();
        // The drag starts a tenth of the way along the bar: its centre at 0.5, less 0.4 of its
        // width.
        host.Drag(Centre("CrowdSlider") - new Vector2(barSize.X * 0.4f, 0), barMin + barSize / 2, frames: 6).Step();
        Assert.InRange(Members(), DemoScene.MaxCount / 2 - 5, DemoScene.MaxCount / 2 + 5);

        // Ending 50 pixels left of the bar checks that the count stops at zero.
        host.Drag(barMin + barSize / 2, barMin + new Vector2(-50, barSize.Y / 2), frames: 4).Step();
        Assert.Equal(0, Members());
        // One hundredth of the bar gives a hundredth of the maximum, and leaves members for the
        // animator check below, which would pass on an empty crowd.
        host.Drag(barMin + new Vector2(0, barSize.Y / 2), barMin + new Vector2(barSize.X * 0.01f, barSize.Y / 2), frames: 2).Step();
        Assert.Equal(DemoScene.MaxCount / 100, Members());

        host.Tap(Centre("Toggle")).Step();
        Assert.All(host.Engine.All<Animator>().Where(a => a.GetComponent<ModelRenderer>()?.Model == Characters.Member), a => Assert.Equal("shoot", a.State));

        host.PressKey("P");
        Assert.Equal(0, host.Engine.Time.TimeScale);
    }
}
