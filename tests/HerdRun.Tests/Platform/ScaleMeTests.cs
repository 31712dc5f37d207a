using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Platform;

/// <summary>The panel pop-in: timing in queue steps, the curve, flat at once, z untouched, and hiding mid-way.</summary>
public sealed class ScaleMeTests
{
    private const float Frame = 0.05f;

    private static (HeadlessHost Host, SceneObject Panel, SceneObject[] Buttons) Panel(int count, Action<ScaleMe>? set = null)
    {
        var buttons = new SceneObject[count];
        SceneObject? panel = null;
        var host = new HeadlessHost(new HostOptions { FrameTime = Frame }).Load("Pop", e =>
        {
            panel = e.CreateObject("Panel");
            for (int i = 0; i < count; i++)
            {
                buttons[i] = e.CreateObject("Button" + i, panel);
                buttons[i].Transform.LocalScale = new Vector3(1, 1, 3);
            }
            var pop = panel.AddComponent<ScaleMe>();
            pop.buttons = buttons;
            set?.Invoke(pop);
            panel.SetActive(false);
        });
        host.Step();
        return (host, panel!, buttons);
    }

    // At a time after showing, the x (= y) scale of each of three buttons.
    public static TheoryData<Ease, float, float, float, float[]> Timings() => new()
    {
        // Defaults: the first grows from 0.2 to 0.7 s, the third from 0.6 to 1.1 s.
        { Ease.EaseOutBack, 1f, 0.2f, 0.2f, [0, 0, 0] },
        { Ease.EaseOutBack, 1f, 0.2f, 0.45f, [1.0876975f, Easing.Evaluate(Ease.EaseOutBack, 0.1f), 0] },
        { Ease.EaseOutBack, 1f, 0.2f, 0.7f, [1, Easing.Evaluate(Ease.EaseOutBack, 0.6f), Easing.Evaluate(Ease.EaseOutBack, 0.2f)] },
        { Ease.EaseOutBack, 1f, 0.2f, 1.1f, [1, 1, 1] },
        // No delay: the first starts at once, each next a step later.
        { Ease.Linear, 0f, 0.2f, 0.25f, [0.5f, 0.1f, 0] },
        { Ease.EaseInQuad, 0f, 0.5f, 0.5f, [1, 0, 0] },
        { Ease.EaseOutBounce, 2f, 0.1f, 0.45f, [Easing.Evaluate(Ease.EaseOutBounce, 0.5f), Easing.Evaluate(Ease.EaseOutBounce, 0.3f), Easing.Evaluate(Ease.EaseOutBounce, 0.1f)] },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void Buttons_grow_one_queue_step_apart_along_the_chosen_curve_and_z_is_never_touched(Ease ease, float delay, float step, float at, float[] expected)
    {
        var (host, panel, buttons) = Panel(3, p => { p.easetype = ease; p.delay = delay; p.buttonQueDelay = step; });
        using var _ = host;
        panel.SetActive(true);
        Assert.All(buttons, b => Assert.Equal(new Vector3(0, 0, 3), b.Transform.LocalScale)); // flat in the same frame
        host.Step((int)MathF.Round(at / Frame));
        for (int i = 0; i < 3; i++)
        {
            var s = buttons[i].Transform.LocalScale;
            Assert.Equal(expected[i], s.X, 3);
            Assert.Equal(s.X, s.Y);
            Assert.Equal(3f, s.Z);
        }
    }

    [Fact]
    public void Hiding_mid_pop_in_restores_unit_scale_at_once_and_the_next_showing_grows_back_to_it()
    {
        var (host, panel, buttons) = Panel(3);
        using var _ = host;
        panel.SetActive(true);
        host.Step(8); // 0.4 s: the first button is half grown and overshooting
        panel.SetActive(false);
        Assert.All(buttons, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));
        host.Step(3);
        Assert.All(buttons, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));

        panel.SetActive(true);
        Assert.All(buttons, b => Assert.Equal(new Vector3(0, 0, 1), b.Transform.LocalScale));
        host.Step(4); // 0.2 s: only now does the first start again
        Assert.Equal(0f, buttons[0].Transform.LocalScale.X, 4);
        host.Step(20);
        Assert.All(buttons, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    [Fact]
    public void A_panel_without_buttons_shows_and_hides_without_tweens()
    {
        var (host, panel, _) = Panel(0);
        using var __ = host;
        panel.SetActive(true);
        host.Step();
        panel.SetActive(false);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }
}
