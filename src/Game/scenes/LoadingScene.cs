/*
 * Lays out the loading screen: a road with five running figures, a progress bar, and a how-to-play
 * card that starts hidden. The loading_handler is created first because the card's OK button calls
 * its ok method, and it is then given the card to show when needed. A separate LoadingBar
 * component moves the slider and changes the caption each frame.
 */
using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>The loading screen: a bar that fills for a second, and the how-to-play panel until it has been acknowledged once.</summary>
public static class LoadingScene
{
    /// <summary>
    /// Ends in an ellipsis because the smaller "More" label below it carries on the sentence;
    /// change the two together.
    /// </summary>
    public const string Instruction = "Drag to steer. Good gates grow your herd…";

    private static readonly Vector2 Top = new(0.5f, 0f);

    public static void Register(Engine engine) => engine.Scenes.Register(SceneNames.Loading, Build);

    private static void Build(Engine engine)
    {
        // The camera looks at z = 6, where the runners stand: x from -2.6 to 2.6, with every
        // second one set back to z = 7.2.
        MenuStage.Build(engine, new Vector3(0, 5f, -10f), new Vector3(0, 0, 6f));
        var loading = engine.CreateObject("Loading").AddComponent<loading_handler>();
        // The herd warming up on the road while the level loads.
        for (int i = 0; i < 5; i++)
            MenuStage.Figure(engine, "Runner" + i, Characters.Member, Characters.PlayerRun, new Vector3((i - 2) * 1.3f, 0, 6f + (i % 2) * 1.2f), 1.3f);

        var canvas = UiKit.ScreenCanvas(engine, "Screen", 10);
        TitleMark.Build(canvas, new Vector2(0, 330), 0.8f);
        var bar = canvas.CreateChild("Bar");
        bar.AddComponent<UIRect>().Place(Top, new Vector2(0, 1640), new Vector2(760, 56));
        var slider = bar.AddComponent<Slider>();
        slider.Background = Rgba.Hex(0x1f2a44, 200);
        slider.Fill = UiKit.Gold;
        // Its duration defaults to loading_handler.Seconds, so bar and handler work from the same
        // number.
        var progress = canvas.AddComponent<LoadingBar>();
        progress.bar = slider;
        progress.caption = UiKit.Label(canvas, "Caption", "Loading…", Top, new Vector2(0, 1550), new Vector2(760, 90), 60f);

        loading.instruction = InstructionPanel(canvas, loading);
        // Hidden here, so the card stays off the screen until something activates it.
        loading.instruction.SetActive(false);
    }

    private static SceneObject InstructionPanel(SceneObject canvas, loading_handler loading)
    {
        var panel = UiKit.DimPanel(canvas, "Instruction");
        var card = UiKit.CardAt(panel, new Vector2(0, -40), new Vector2(880, 1100));
        UiKit.Label(card, "Title", "How to play", Top, new Vector2(0, 100), new Vector2(800, 120), 90f, UiKit.Gold);

        // A strip of road on the card; the crowd follows the finger across it: that is all steering is.
        var road = card.CreateChild("Road");
        // Shares its centre and height with the moving group below, but is 760 wide against 420,
        // which leaves 170 on each side for the sway.
        road.AddComponent<UIRect>().Place(Top, new Vector2(0, 450), new Vector2(760, 440));
        UiKit.Image(road, Rgba.Hex(0xdfe9f7), roundness: 0.12f);
        var demo = card.CreateChild("Steering");
        demo.AddComponent<UIRect>().Place(Top, new Vector2(0, 450), new Vector2(420, 440));
        // Sway sits on the parent of both pictures, so crowd and finger move as one and keep their
        // places relative to each other.
        demo.AddComponent<Sway>();
        var crowd = demo.CreateChild("Crowd");
        crowd.AddComponent<UIRect>().Place(Top, new Vector2(0, 110), new Vector2(400, 220));
        UiKit.Image(crowd, MenuSprites.IconCrowd);
        var finger = demo.CreateChild("Finger");
        finger.AddComponent<UIRect>().Place(Top, new Vector2(0, 320), new Vector2(220, 220));
        UiKit.Image(finger, MenuSprites.IconFinger);

        UiKit.Label(card, "Text", Instruction, Top, new Vector2(0, 720), new Vector2(820, 80), 50f);
        UiKit.Label(card, "More", "…bad ones shrink it. Shoot the wave, reach the finish!", Top, new Vector2(0, 800), new Vector2(820, 70), 40f);
        var ok = UiKit.Button(card, "Ok", "OK", null, Sprites.ButtonGreen, Top, new Vector2(0, 970), new Vector2(420, 150), loading.ok, "Space", "Enter");
        UiKit.PopIn(panel, [ok.Object]);
        return panel;
    }
}
