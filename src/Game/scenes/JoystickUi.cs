/*
 * Assembles the on-screen stick from two nested pairs of circles: a rim with a darker well inside
 * it, and a handle with a coloured cap. All sizes are fractions of the diameter, so the stick
 * keeps its proportions at any size. Create finishes by giving the background and handle
 * rectangles to the Joystickbg component it returns.
 */
using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>The on-screen stick: a see-through disc with a rim, and a white handle with a coloured cap.</summary>
public static class JoystickUi
{
    public static readonly Sprite Rim = new("JoystickRim", Rgba.White.WithAlpha(70), SpriteShape.Circle);
    public static readonly Sprite Well = new("JoystickWell", Rgba.Hex(0x1f2a44, 90), SpriteShape.Circle);
    public static readonly Sprite Knob = new("JoystickKnob", Rgba.White.WithAlpha(235), SpriteShape.Circle);
    public static readonly Sprite Cap = new("JoystickCap", Rgba.Hex(0x3a86ff, 235), SpriteShape.Circle);

    /// <summary>A stick of <paramref name="diameter"/> reference pixels, placed like any rectangle on <paramref name="parent"/>.</summary>
    public static Joystickbg Create(SceneObject parent, Vector2 anchor, Vector2 position, float diameter)
    {
        var background = parent.CreateChild("Joystick");
        var rect = background.AddComponent<UIRect>().Place(anchor, position, new Vector2(diameter, diameter));
        UiKit.Image(background, Rim);
        var well = background.CreateChild("Well");
        // The inset leaves a ring of the rim showing: 12 pixels at a diameter of 200.
        well.AddComponent<UIRect>().Stretch(diameter * 0.06f);
        UiKit.Image(well, Well);

        var handle = background.CreateChild("Handle");
        // Starts centred on the background, 72 pixels wide at a diameter of 200.
        var handleRect = handle.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * 0.36f, diameter * 0.36f));
        UiKit.Image(handle, Knob);
        var cap = handle.CreateChild("Cap");
        // Inset by a share of the whole diameter, not of the handle: 10 pixels a side at 200,
        // leaving a cap 52 wide.
        cap.AddComponent<UIRect>().Stretch(diameter * 0.05f);
        UiKit.Image(cap, Cap);

        var stick = background.AddComponent<Joystickbg>();
        stick.joystickBackground = rect;
        stick.joystickHandle = handleRect;
        return stick;
    }
}
