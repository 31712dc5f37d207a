/*
 * Gives control tests a joystick they can press without a real screen. The constructor builds the
 * canvas, the background and the handle inside the Load callback, wires the two rects into the
 * stick and then steps one frame, so a test receives a stick that has already been through a
 * frame. A test calls Deflect to press at a wanted value and reads the outcome through Value. The
 * kit owns its host, so disposing the kit ends the scene.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game.Controls;

/// <summary>A joystick on a screen canvas in a headless host, and ways to deflect it.</summary>
internal sealed class StickKit : IDisposable
{
    public static readonly Vector2 Centre = new(400, 1400);

    public StickKit(float width = 300, float height = 300)
    {
        Host = new HeadlessHost(new HostOptions()).Load("T", e =>
        {
            var canvas = e.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var background = e.CreateObject("Background", canvas);
            Background = background.AddComponent<UIRect>().Place(Vector2.Zero, Centre, new Vector2(width, height));
            background.AddComponent<UIImage>();
            var handle = e.CreateObject("Handle", background);
            Handle = handle.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width / 3, height / 3));
            handle.AddComponent<UIImage>();
            Stick = background.AddComponent<Joystickbg>();
            Stick.joystickBackground = Background;
            Stick.joystickHandle = Handle;
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Joystickbg Stick { get; private set; } = null!;
    public UIRect Background { get; private set; } = null!;
    public UIRect Handle { get; private set; } = null!;
    public Vector2 Value => new(Stick.Horizontal(), Stick.Vertical());

    /// <summary>Holds the stick at (x, y) (up positive) by a press at the matching point of the background.</summary>
    public void Deflect(float x, float y)
    {
        // Screen y grows downward while the stick counts up as positive, hence the minus. With the
        // default 300 by 300 background, Deflect(1, 0.5) presses at (550, 1325): 150 right of
        // Centre and 75 above it.
        var size = Background.LayoutRect().Size;
        Stick.OnPointerDown(Centre + new Vector2(x * size.X / 2, -y * size.Y / 2));
    }

    public SceneObject Object(string name, Vector3 at, float yawDegrees = 0)
    {
        var o = Engine.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.Rotation = Yaw(yawDegrees);
        return o;
    }

    /// <summary>
    /// Positive angles turn +z toward +x, so Yaw(90) makes an object that faced +z face +x.
    /// </summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>Degrees between two orientations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * 180f / MathF.PI;

    public void Dispose() => Host.Dispose();
}
