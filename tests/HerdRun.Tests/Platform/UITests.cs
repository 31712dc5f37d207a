/*
 * Exercises the UI through a test host: each scene is built by a load callback or directly on the
 * host's engine, then driven by taps, key presses or property writes, and the visible result is
 * asserted. Button clicks are counted in arrays that the handlers share with the test, so the
 * asserts are running totals and their order matters. The label test counts calls to its formatter
 * in the same way, to show when the text is really produced.
 */
using System.Numerics;
using HerdRun.Platform;
using static HerdRun.Tests.Platform.EngineTestKit;

namespace HerdRun.Tests.Platform;

public class UITests
{
    /// <summary>
    /// The counter is a one-element array because the click lambda cannot capture a ref parameter.
    /// With the pivot at zero, the button spans 200 by 100 from `at`: (100, 100) covers x 100 to
    /// 300 and y 100 to 200.
    /// </summary>
    private static void MakeButton(Engine e, SceneObject canvas, int[] clicks, Vector2 at, params string[] keys)
    {
        var b = e.CreateObject("button", canvas);
        b.AddComponent<UIRect>().Place(Vector2.Zero, at, new Vector2(200, 100), Vector2.Zero);
        b.AddComponent<UIImage>();
        var button = b.AddComponent<UIButton>();
        button.onClick = () => clicks[0]++;
        button.Shortcuts = keys;
    }

    [Fact]
    public void A_press_clicks_the_topmost_button_a_panel_blocks_what_is_under_it_and_shortcuts_click()
    {
        int[] play = [0], resume = [0];
        SceneObject? panel = null;
        using var host = Host().Load("T", e =>
        {
            var canvas = e.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            MakeButton(e, canvas, play, new Vector2(100, 100), "Space");
            panel = e.CreateObject("panel", canvas);
            panel.AddComponent<UIRect>().Stretch();
            panel.AddComponent<UIImage>().Dim = true;
            MakeButton(e, panel, resume, new Vector2(500, 500), "Escape");
            // Hidden at first, so the first tap reaches play; once shown, the panel blocks play
            // but not its own child, resume.
            panel.SetActive(false);
        });
        host.Tap(new Vector2(150, 150));
        Assert.Equal(1, play[0]);
        host.Tap(new Vector2(800, 150)); // nothing there
        Assert.Equal(1, play[0]);

        panel!.SetActive(true);
        host.Tap(new Vector2(150, 150)); // the dim panel covers the play button
        host.Tap(new Vector2(550, 550));
        Assert.Equal((1, 1), (play[0], resume[0]));

        // Lower case on purpose: the button was given "Escape", so the match must ignore case.
        host.PressKey("escape");
        host.PressKey("Space"); // play still carries the key, though covered: shortcuts aren't blocked
        Assert.Equal((2, 2), (play[0], resume[0]));
    }

    [Fact]
    public void A_rectangle_lays_out_in_its_parent_scales_about_its_pivot_and_maps_screen_points()
    {
        UIRect? rect = null, empty = null;
        using var host = Host().Load("T", e =>
        {
            var canvas = e.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var o = e.CreateObject("r", canvas);
            rect = o.AddComponent<UIRect>().Place(new Vector2(1, 0), new Vector2(-100, 100), new Vector2(200, 100), new Vector2(1, 0));
            empty = e.CreateObject("e", canvas).AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        });
        // The pivot lands 100 left of the canvas's right edge, at (980, 100) on a 1080-wide
        // screen; a pivot x of 1 puts the left edge at 980 - 200 = 780.
        Assert.Equal((new Vector2(780, 100), new Vector2(200, 100)), rect!.ScreenRect());
        rect.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal((new Vector2(880, 100), new Vector2(100, 50)), rect.ScreenRect());
        // Offset from the pivot divided by scale: (930 - 980) / 0.5 = -100 and (125 - 100) / 0.5 =
        // 50.
        Assert.True(rect.TryScreenToLocal(new Vector2(930, 125), out var local));
        Assert.Equal(new Vector2(-100, 50), local);
        Assert.False(empty!.TryScreenToLocal(Vector2.Zero, out _));
    }

    [Fact]
    public void A_slider_keeps_its_value_in_range()
    {
        using var host = Host().Load("T", _ => { });
        var s = host.Engine.CreateObject("s").AddComponent<Slider>();
        s.maxValue = 5;
        s.value = 9;
        Assert.Equal(5, s.value);
        s.value = -1;
        Assert.Equal(0, s.value);
        s.value = 3;
        // Lowering the maximum must also pull down a value already set, here from 3 to 2.
        s.maxValue = 2;
        Assert.Equal(2, s.value);
    }
}

public class TextLabelNumberTests
{
    [Fact]
    public void A_number_shown_many_times_is_written_out_once_when_read_and_a_text_set_after_it_wins()
    {
        int written = 0;
        string Write(int n) { written++; return "#" + n; }
        var template = SceneObject.CreateTemplate("label");
        var label = template.AddComponent<TextLabel>();
        label.text = "start";
        for (int n = 0; n > -5000; n--) label.ShowNumber(n, Write);
        Assert.Equal(0, written);

        // A copy made while the number waits shows the same.
        using var host = Host().Load("T", _ => { });
        var copy = host.Engine.Copy(template).Require<TextLabel>();
        // Reading twice while the count stays at 1 shows that the first read keeps its string.
        Assert.Equal(("#-4999", "#-4999"), (label.text, label.text));
        Assert.Equal(1, written);
        Assert.Equal("#-4999", copy.text);

        label.ShowNumber(7, Write);
        label.text = "set";
        Assert.Equal("set", label.text);
        Assert.Equal(2, written);
    }
}
