/*
 * Builds the level's screen controls in code and hands them to the objects that drive them. Build
 * creates one canvas for the controls and a higher one for confetti, and its helpers return
 * panels, which are stored on the GameManager, while labels with changing text go to LevelHud,
 * HintPanel and LevelProgress. Button presses run GameManager methods, mostly through the tapped
 * wrapper that adds the sound. The pause, complete and failed panels are built fully and then
 * switched off, to wait until they are activated.
 */
using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>The level's screen controls: level number, pause button, play button and the four panels, bound to the game manager.</summary>
public static class GamePlayUi
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, so a positive y offset from
    /// Top moves a control down and a negative x offset from TopRight moves it left.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Without sounds the tapped wrapper returns each action unchanged, so the buttons still work
    /// but are silent.
    /// </summary>
    public static void Build(Engine engine, GameManager game, EventSounds? sounds = null)
    {
        var canvas = UiKit.ScreenCanvas(engine, "Screen", 10);
        // Created before the panels, because their builders store title and count labels in it.
        var hud = canvas.AddComponent<LevelHud>();
        // Every button is heard as it is pressed.
        Func<Action, Action> tapped = sounds is null ? a => a : sounds.Tapped;

        var levelPill = canvas.CreateChild("LevelPill");
        levelPill.AddComponent<UIRect>().Place(Top, new Vector2(0, 110), new Vector2(360, 110));
        UiKit.Image(levelPill, Rgba.Hex(0x1e2a44, 190), roundness: 0.5f);
        hud.levelLabel = UiKit.Label(levelPill, "LevelNumber", "Level 1", Centre, Vector2.Zero, new Vector2(360, 110), 64f);

        ProgressBar(canvas);
        Hints(canvas);
        game.playBtn = PlayButton(canvas, game, tapped);

        // The caption is empty, so only the icon shows. Escape and P also belong to the Resume
        // button, so the key that pauses is the one that resumes.
        hud.pauseButton = UiKit.Button(canvas, "PauseButton", "", Sprites.IconPause, UiKit.Grey, TopRight, new Vector2(-100, 110), new Vector2(130, 130), tapped(game.isPause), "Escape", "P").Object;

        game.MissionComplete = MissionBanner(canvas);
        game.PausePanel = PausePanel(canvas, game, tapped);
        // Confetti watches whether this very object is active to start its second burst, so it
        // must be the panel itself and not a child such as the card.
        game.LevelComplete = CompletePanel(canvas, game, hud, tapped);
        game.LevelFailed = FailedPanel(canvas, game, hud, tapped);

        // Over every panel, and never in the way of a press.
        var party = UiKit.ScreenCanvas(engine, "Celebration", 30);
        party.AddComponent<UIRect>().Stretch();
        // Publishes itself as Confetti.ins on its first frame, which is how FinishCheer on the
        // finish line reaches it without a reference from here.
        party.AddComponent<Confetti>();
    }

    // Low on the screen, behind the crowd and above the banner: everything a hint explains comes down the road
    // ahead of the crowd, so a panel anywhere above it would cover the very gate or wave it names.
    private static void Hints(SceneObject canvas)
    {
        var panel = canvas.CreateChild("HintPanel");
        panel.AddComponent<UIRect>().Place(Top, new Vector2(0, 1700), new Vector2(1000, 120));
        UiKit.Image(panel, Rgba.Hex(0x1e2a44, 175), roundness: 0.5f);
        // Sits on the canvas rather than on the panel it holds, so hiding the panel doesn't switch
        // the behaviour off too.
        var hints = canvas.AddComponent<HintPanel>();
        hints.panel = panel;
        // Takes its width and font size from the HintPanel component, which therefore has to be
        // added first.
        hints.label = UiKit.Label(panel, "Text", "", Centre, Vector2.Zero, new Vector2(hints.width, 130), hints.fontSize);
    }

    // Between two discs with this level's number and the next one's, filled as the crowd runs to the finish.
    private static void ProgressBar(SceneObject canvas)
    {
        var root = canvas.CreateChild("Progress");
        root.AddComponent<UIRect>().Place(Top, new Vector2(0, 225), new Vector2(760, 70));
        var track = root.CreateChild("Bar");
        // The bar reaches 300 to each side of the middle. The discs, 70 wide and centred at 345,
        // start at 310 and end at 380, which leaves a gap of 10 and exactly fills the 760-wide
        // root.
        track.AddComponent<UIRect>().Place(Centre, Vector2.Zero, new Vector2(600, 34));
        var slider = track.AddComponent<Slider>();
        slider.Background = Rgba.Hex(0x1e2a44, 170);
        slider.Fill = UiKit.Gold;
        var progress = root.AddComponent<LevelProgress>();
        progress.bar = slider;
        // The green disc is the level being played and the dark one the level ahead. Both numbers
        // start empty and are reached through LevelProgress.
        progress.fromLabel = LevelDisc(root, "From", new Vector2(-345, 0), Sprites.ButtonGreen.Color);
        progress.toLabel = LevelDisc(root, "To", new Vector2(345, 0), Rgba.Hex(0x1e2a44, 200));
    }

    /// <summary>
    /// Returns the label and not the disc, since the number is the part that changes later.
    /// </summary>
    private static TextLabel LevelDisc(SceneObject parent, string name, Vector2 at, Rgba color)
    {
        var disc = parent.CreateChild(name);
        disc.AddComponent<UIRect>().Place(Centre, at, new Vector2(70, 70));
        UiKit.Image(disc, color, SpriteShape.Circle);
        return UiKit.Label(disc, "Number", "", Centre, Vector2.Zero, new Vector2(70, 70), 40f);
    }

    // A big pill low on the screen: taps elsewhere steer without starting the run.
    private static SceneObject PlayButton(SceneObject canvas, GameManager game, Func<Action, Action> tapped)
    {
        var play = canvas.CreateChild("PlayButton");
        play.AddComponent<UIRect>().Place(Centre, new Vector2(0, 640), new Vector2(640, 190));
        UiKit.Image(play, Sprites.ButtonGreen);
        var button = play.AddComponent<UIButton>();
        // The same wrapper as the other controls, so starting the run is heard too.
        button.onClick = tapped(game.isGamePlay);
        button.Shortcuts = ["Space", "Enter"];
        var icon = play.CreateChild("Icon");
        icon.AddComponent<UIRect>().Place(new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(110, 110));
        UiKit.Image(icon, Sprites.IconPlay);
        // Shifted 55 right of the centre to balance the icon at the left end.
        UiKit.Label(play, "Caption", "Tap to play", Centre, new Vector2(55, 0), new Vector2(480, 190), 80f);
        // A child of the button, so it disappears together with it. At 145 below the centre it
        // clears the pill, whose lower edge is at 95.
        UiKit.Label(play, "Hint", "Drag left and right to steer", Centre, new Vector2(0, 145), new Vector2(900, 80), 46f);
        return play;
    }

    /// <summary>
    /// The returned object is kept in GameManager.MissionComplete, so the banner is shown and
    /// hidden as a whole, text included.
    /// </summary>
    private static SceneObject MissionBanner(SceneObject canvas)
    {
        var banner = canvas.CreateChild("MissionComplete");
        banner.AddComponent<UIRect>().Place(Top, new Vector2(0, 330), new Vector2(820, 150));
        UiKit.Image(banner, UiKit.Gold, roundness: 0.4f);
        UiKit.Label(banner, "Text", "Mission complete!", Centre, Vector2.Zero, new Vector2(820, 150), 76f);
        return banner;
    }

    private static SceneObject PausePanel(SceneObject canvas, GameManager game, Func<Action, Action> tapped)
    {
        var panel = UiKit.DimPanel(canvas, "PausePanel");
        var card = UiKit.CardAt(panel, new Vector2(0, -40), new Vector2(760, 820));
        UiKit.Label(card, "Title", "Paused", Top, new Vector2(0, 110), new Vector2(700, 120), 96f);
        // The button objects are passed to PopIn as a list, so a new button must be added inside
        // it to take part. Centres are 180 apart and buttons 150 tall, leaving gaps of 30.
        UiKit.PopIn(panel, [
            UiKit.Button(card, "Resume", "Resume", Sprites.IconPlay, Sprites.ButtonGreen, Top, new Vector2(0, 320), new Vector2(560, 150), tapped(game.isResume), "Space", "Enter", "Escape", "P").Object,
            UiKit.Button(card, "Retry", "Retry", Sprites.IconRetry, Sprites.ButtonOrange, Top, new Vector2(0, 500), new Vector2(560, 150), tapped(game.isRetry), "R").Object,
            UiKit.Button(card, "Home", "Home", Sprites.IconHome, UiKit.Grey, Top, new Vector2(0, 680), new Vector2(560, 150), tapped(game.isHome), "H").Object,
        ]);
        // Switched off last, once the card and its buttons are in place; GameManager.PausePanel
        // keeps the reference needed to show it.
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject CompletePanel(SceneObject canvas, GameManager game, LevelHud hud, Func<Action, Action> tapped)
    {
        var panel = UiKit.DimPanel(canvas, "LevelComplete");
        var card = UiKit.CardAt(panel, new Vector2(0, -40), new Vector2(820, 1040));
        var star = card.CreateChild("Star");
        // Centred on the card's top edge, so half of the 200-high star stands out above the card.
        star.AddComponent<UIRect>().Place(Top, new Vector2(0, 0), new Vector2(200, 200));
        UiKit.Image(star, Sprites.IconStar);
        hud.completeTitle = UiKit.Label(card, "Title", "Level complete!", Top, new Vector2(0, 170), new Vector2(780, 120), 84f, UiKit.Gold);
        // Starts empty; the text is supplied through the hud once there is a result to show.
        hud.completeCount = UiKit.Label(card, "Count", "", Top, new Vector2(0, 270), new Vector2(780, 80), 52f);
        // The four buttons end at 985 on a card 1040 high, so another one needs a taller card.
        UiKit.PopIn(panel, [
            UiKit.Button(card, "Next", "Next level", Sprites.IconNext, Sprites.ButtonGreen, Top, new Vector2(0, 430), new Vector2(600, 160), tapped(game.Next), "Space", "Enter", "N").Object,
            UiKit.Button(card, "Retry", "Retry", Sprites.IconRetry, Sprites.ButtonOrange, Top, new Vector2(0, 610), new Vector2(600, 130), tapped(game.isRetry), "R").Object,
            UiKit.Button(card, "Home", "Home", Sprites.IconHome, UiKit.Grey, Top, new Vector2(0, 770), new Vector2(600, 130), tapped(game.isHome), "H").Object,
            UiKit.Button(card, "Ad", "Bonus video", Sprites.IconAd, Sprites.ButtonBlue, Top, new Vector2(0, 925), new Vector2(600, 120), game.AdsCalling).Object,
        ]);
        // Has to start inactive: Confetti fires its panel burst the first time it finds this panel
        // active, which would otherwise happen as the level opens.
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject FailedPanel(SceneObject canvas, GameManager game, LevelHud hud, Func<Action, Action> tapped)
    {
        var panel = UiKit.DimPanel(canvas, "LevelFailed");
        var card = UiKit.CardAt(panel, new Vector2(0, -40), new Vector2(820, 860));
        // FailureBeat acts in OnEnabled, so it belongs on the panel that gets activated, while the
        // card is what it scales. It ignores a missing card, so assigning the card just after
        // attaching is early enough. On activation the card waits 0.9 seconds, then pops in over
        // 0.35.
        panel.AddComponent<FailureBeat>().card = card;
        hud.failedTitle = UiKit.Label(card, "Title", "Level failed", Top, new Vector2(0, 120), new Vector2(780, 120), 88f, Rgba.Hex(0xff6b5e));
        UiKit.Label(card, "Why", "Your crowd ran out of soldiers", Top, new Vector2(0, 230), new Vector2(780, 80), 46f);
        UiKit.PopIn(panel, [
            UiKit.Button(card, "Retry", "Try again", Sprites.IconRetry, Sprites.ButtonGreen, Top, new Vector2(0, 400), new Vector2(600, 160), tapped(game.isRetry), "Space", "Enter", "R").Object,
            UiKit.Button(card, "Home", "Home", Sprites.IconHome, UiKit.Grey, Top, new Vector2(0, 590), new Vector2(600, 140), tapped(game.isHome), "H").Object,
            UiKit.Button(card, "Ad", "Bonus video", Sprites.IconAd, Sprites.ButtonBlue, Top, new Vector2(0, 760), new Vector2(600, 120), game.AdsCalling).Object,
        ]);
        // Going from inactive to active is what starts FailureBeat, so the panel must be off until
        // the level is lost.
        panel.SetActive(false);
        return panel;
    }
}
