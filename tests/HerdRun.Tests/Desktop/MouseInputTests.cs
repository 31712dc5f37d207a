/*
 * Follows mouse and keyboard input from a faked device to the engine. MouseInput reads an
 * IPointerDevice and fills an InputState, turning window pixels into reference pixels through the
 * ViewRect it is given; KeyboardFrame gathers one frame's keys from an IKeyboardSource. Some tests
 * read into a state directly, and clear it before each read as a new frame. Others put the input
 * into a headless host with one button, where Watch records what each step saw. The recurring
 * concern is a press that starts and ends between two frames and must still count.
 */
using System.Numerics;
using HerdRun.Desktop;
using HerdRun.Platform;

namespace HerdRun.Tests.Desktop;

public class MouseInputTests
{
    /// <summary>
    /// The test sets the properties by hand between frames; they keep their values until changed,
    /// except Presses.
    /// </summary>
    private sealed class FakeMouse : IPointerDevice
    {
        public Vector2 Position { get; set; }
        public bool PrimaryHeld { get; set; }
        public int Presses { get; set; }
        /// <summary>
        /// Taking the presses also resets them, so that one press is not reported again on the next
        /// frame.
        /// </summary>
        public int TakePrimaryPresses() { int n = Presses; Presses = 0; return n; }
        public List<string> Keys { get; } = new();
        public List<string> Held { get; } = new();
        /// <summary>Where given, the keys come from a keyboard read a frame at a time, as in the window.</summary>
        public KeyboardFrame? Frame { get; init; }
        /// <summary>
        /// The cast gives both sides of the ?? a common type; without a Frame the plain lists are
        /// used.
        /// </summary>
        public IEnumerable<string> KeysPressed() => Frame?.PressedNames ?? (IEnumerable<string>)Keys;
        public IReadOnlyList<string> KeysHeld() => Frame?.HeldNames ?? Held;
    }

    // One button at (100, 100)-(300, 200) in reference pixels.
    private static HeadlessHost HostWithButton(Action onClick, params string[] shortcuts)
    {
        var host = new HeadlessHost();
        host.Load("T", e =>
        {
            var canvas = e.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var b = e.CreateObject("button", canvas);
            b.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100), Vector2.Zero);
            b.AddComponent<UIImage>();
            var button = b.AddComponent<UIButton>();
            button.onClick = onClick;
            button.Shortcuts = shortcuts;
        });
        return host;
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exactly 9:16
    [InlineData(1280, 960, 370, 0, 540, 960)]  // wide: bars left and right
    [InlineData(1080, 2400, 0, 240, 1080, 1920)] // tall: bars above and below
    public void The_view_is_the_largest_centred_portrait_rectangle(int w, int h, float x, float y, float vw, float vh)
    {
        // The view keeps 9:16 and is centred. For 1280x960 the height limits it: 960 * 9 / 16 =
        // 540 wide, with (1280 - 540) / 2 = 370 on the left. For 1080x2400 the width does: 1080 *
        // 16 / 9 = 1920 high, with (2400 - 1920) / 2 = 240 above.
        Assert.Equal(new ViewRect(x, y, vw, vh), ViewRect.Fit(w, h));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 960)]
    [InlineData(1080, 2400)]
    public void A_drag_reads_the_same_in_reference_pixels_at_any_window_size(int windowWidth, int windowHeight)
    {
        var view = ViewRect.Fit(windowWidth, windowHeight);
        // The same gesture in view terms: from the centre, a tenth of the width right and a twentieth of the height down.
        Vector2 At(float fx, float fy) => view.Origin + new Vector2(fx, fy) * view.Size;
        var mouse = new FakeMouse();
        var input = new MouseInput(mouse, () => view);
        var state = new InputState();

        // Plays one frame and returns its touch, or a default one when there is none. MouseInput
        // remembers the frame before, so the calls below form one gesture and their order matters.
        Touch Frame(bool held, Vector2 at)
        {
            mouse.PrimaryHeld = held;
            mouse.Position = at;
            state.Clear();
            input.Read(state);
            return state.TouchCount == 1 ? state.GetTouch(0) : default;
        }

        var began = Frame(true, At(0.5f, 0.5f));
        Assert.Equal(TouchPhase.Began, began.Phase);
        // Reference space is 1080x1920, so the centre is (540, 960) whatever the window size.
        AssertNear(new Vector2(540, 960), began.Position);
        Assert.True(state.PrimaryWentDown);

        var moved = Frame(true, At(0.6f, 0.55f));
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        // A tenth of 1080 is 108 and a twentieth of 1920 is 96.
        AssertNear(new Vector2(108, 96), moved.DeltaPosition);

        var still = Frame(true, At(0.6f, 0.55f));
        Assert.Equal(TouchPhase.Stationary, still.Phase);
        Assert.Equal(Vector2.Zero, still.DeltaPosition);

        var ended = Frame(false, At(0.6f, 0.55f));
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.True(state.PrimaryReleased);

        // With the button up there is no touch, but the pointer is still there for hover.
        Frame(false, At(0.25f, 0.75f));
        Assert.Equal(0, state.TouchCount);
        // A quarter of 1080 is 270 and three quarters of 1920 are 1440.
        AssertNear(new Vector2(270, 1440), state.PointerPosition!.Value);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_still_clicks_a_button_and_then_releases()
    {
        int clicks = 0;
        var mouse = new FakeMouse();
        using var host = HostWithButton(() => clicks++);
        var view = ViewRect.Fit(540, 960);
        var input = new MouseInput(mouse, () => view);
        var seen = new List<(bool Down, bool Held, bool Released)>();
        host.Engine.InputSource = new Watch(input, s => seen.Add((s.PrimaryWentDown, s.PrimaryHeld, s.PrimaryReleased)));
        mouse.Position = view.ToWindow(new Vector2(200, 150));

        // The button went down and up again between two frames: only the count of presses tells.
        mouse.Presses = 1;
        // Two steps are needed: the first sees the press, and the release is held back to the
        // second, so the engine gets a whole click from a button that never read as held.
        host.Step(2);
        Assert.Equal(1, clicks);
        Assert.Equal([(true, true, false), (false, false, true)], seen);

        // A slow frame with the button still down at its end is an ordinary press.
        mouse.Presses = 1;
        // Now the count and the held state both tell of the same press, which must give one click
        // and not two.
        mouse.PrimaryHeld = true;
        host.Step();
        mouse.PrimaryHeld = false;
        host.Step(2);
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Passes the read on first and then shows the filled state to the test, so what is recorded is
    /// what the engine gets in that step.
    /// </summary>
    private sealed class Watch(IInputSource inner, Action<InputState> seen) : IInputSource
    {
        public void Read(InputState state)
        {
            inner.Read(state);
            seen(state);
        }
    }

    [Fact]
    public void Keys_pressed_reach_the_engine_by_name()
    {
        var mouse = new FakeMouse();
        mouse.Keys.AddRange(["Escape", "P", "7"]);
        var state = new InputState();
        new MouseInput(mouse, () => ViewRect.Fit(540, 960)).Read(state);
        Assert.True(state.KeyPressed("Escape") && state.KeyPressed("P") && state.KeyPressed("7"));
        Assert.Equal("Enter", KeyboardFrame.KeyName(Raylib_cs.KeyboardKey.KpEnter));
        Assert.Equal("Q", KeyboardFrame.KeyName(Raylib_cs.KeyboardKey.Q));
        // A key without a game name gives null.
        Assert.Null(KeyboardFrame.KeyName(Raylib_cs.KeyboardKey.F12));
    }

    [Fact]
    public void Keys_held_reach_the_engine_every_frame_they_stay_down()
    {
        var mouse = new FakeMouse();
        var input = new MouseInput(mouse, () => ViewRect.Fit(540, 960));
        var state = new InputState();
        mouse.Held.AddRange(["Left", "W"]);
        for (int frame = 0; frame < 2; frame++)
        {
            state.Clear();
            input.Read(state);
            // "left" is found although the device said "Left": held names are matched without
            // regard to case.
            Assert.True(state.KeyHeld("left") && state.KeyHeld("W") && !state.KeyHeld("S"));
            Assert.False(state.KeyPressed("Left")); // held is not a new press
        }
        mouse.Held.Clear();
        // Clearing the state is not enough by itself: the next read must not bring the key back
        // from an earlier frame.
        state.Clear();
        input.Read(state);
        Assert.False(state.KeyHeld("Left"));
    }

    /// <summary>
    /// Queue and Down are set separately, so a key can have been pressed without being down any
    /// more, which is how a quick tap looks to a frame.
    /// </summary>
    private sealed class FakeKeyboard : IKeyboardSource
    {
        public Queue<Raylib_cs.KeyboardKey> Queue { get; } = new();
        public HashSet<Raylib_cs.KeyboardKey> Down { get; } = new();
        /// <summary>
        /// Null marks the end of the queued presses.
        /// </summary>
        public Raylib_cs.KeyboardKey NextPress() => Queue.TryDequeue(out var k) ? k : Raylib_cs.KeyboardKey.Null;
        public bool IsDown(Raylib_cs.KeyboardKey key) => Down.Contains(key);
    }

    [Fact]
    public void A_key_pressed_and_released_within_one_frame_still_presses_its_button_and_nudges_the_stick()
    {
        int clicks = 0;
        var keyboard = new FakeKeyboard();
        var keys = new KeyboardFrame(keyboard);
        using var host = HostWithButton(() => clicks++, "Space");
        var seen = new List<(bool Space, bool Left)>();
        host.Engine.InputSource = new Watch(new MouseInput(new FakeMouse { Frame = keys }, () => ViewRect.Fit(540, 960)),
            s => seen.Add((s.KeyPressed("Space"), s.KeyHeld("Left"))));

        // Space and Left went down and up between two frames, so neither is down when the frame reads them.
        keyboard.Queue.Enqueue(Raylib_cs.KeyboardKey.Space);
        keyboard.Queue.Enqueue(Raylib_cs.KeyboardKey.Left);
        keyboard.Queue.Enqueue(Raylib_cs.KeyboardKey.F12);
        // The keyboard frame has to be read before the host steps, since the step only picks up
        // the names that this read gathered.
        keys.Read();
        Assert.True(keys.Pressed(Raylib_cs.KeyboardKey.F12)); // the window's screenshot key, no game key
        host.Step();
        // With the queue now empty, this read must drop the names of the last frame, or the tap
        // would repeat.
        keys.Read();
        host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal([(true, true), (false, false)], seen);

        // A steering key held across frames is held on each and pressed on none.
        keyboard.Down.Add(Raylib_cs.KeyboardKey.Left);
        // Left is down but not in the queue, so it counts as held only. In the tap above it was
        // the other way round, and still counted as held for one frame so that the stick moved.
        keys.Read();
        Assert.Equal(["Left"], keys.HeldNames);
        Assert.Empty(keys.PressedNames);
    }

    /// <summary>
    /// The tolerance is in reference pixels; in a window 540 wide, one window pixel is already two
    /// of them.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 2.5f, $"expected {expected}, got {actual}");
}
