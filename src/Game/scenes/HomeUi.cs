/*
 * Builds the home screen's interface as three sibling panels on one canvas and hands each root to
 * the HomeManager. Build makes the menu, the level picker and the exit question in turn, then
 * hides the last two so the menu shows first. Buttons move between panels by giving the wanted
 * root to home.isClick, and every handler goes through the Tapped wrapper, which plays the tap
 * before the action. The manager also receives the two switch images, and the picker its level
 * faces, so both can change pictures later.
 */
using System.Globalization;
using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>The home screen's three panels: the main menu, the level picker and the exit question, each popping its buttons in.</summary>
public static class HomeUi
{
    /// <summary>
    /// Anchor at the middle of the upper edge: x counts from the centre line and y grows downward,
    /// so 1680 lies below 1350.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(SceneObject canvas, HomeManager home, FriendsSeletion selection, AudioSource tap, int level)
    {
        // Every button taps audibly; the tap's source follows the sound switch.
        Action Tapped(Action action) => () =>
        {
            // The sound starts before the action runs, so it is already under way when the action
            // changes the screen.
            tap.Play();
            action();
        };

        // The menu is built while home.Level and home.Exit are still unset. That works because its
        // handlers are lambdas that read those properties at the click, not here; passing the
        // panels as plain values would capture null.
        home.Home = MainMenu(canvas, home, selection, level, Tapped);
        home.Level = LevelPanel(canvas, home, Tapped);
        home.Exit = ExitPanel(canvas, home, Tapped);
        // Hidden only after building, leaving the menu as the one active panel. The panels share
        // keys (Escape is bound on all three, Enter on the menu and the exit question), so they
        // are meant to show one at a time.
        home.Level.SetActive(false);
        home.Exit.SetActive(false);
    }

    private static SceneObject MainMenu(SceneObject canvas, HomeManager home, FriendsSeletion selection, int level, Func<Action, Action> tapped)
    {
        var panel = canvas.CreateChild("Home");
        panel.AddComponent<UIRect>().Stretch();
        var buttons = new List<SceneObject>();

        UiKit.Label(panel, "CallBuddies", "Call your buddies", Top, new Vector2(0, 1070), new Vector2(800, 60), 42f);
        buttons.Add(UiKit.Button(panel, "BuddyOne", "1", null, Sprites.ButtonBlue, Top, new Vector2(-220, 1160), new Vector2(160, 110), tapped(selection.isFirst), "1").Object);
        buttons.Add(UiKit.Button(panel, "BuddyTwo", "2", null, Sprites.ButtonBlue, Top, new Vector2(0, 1160), new Vector2(160, 110), tapped(selection.isSecond), "2").Object);
        buttons.Add(UiKit.Button(panel, "BuddyThree", "3", null, Sprites.ButtonBlue, Top, new Vector2(220, 1160), new Vector2(160, 110), tapped(selection.isThird), "3").Object);

        // Levels count from 0 inside the game and from 1 on screen: level 0 reads "Level 1".
        string caption = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture);
        buttons.Add(UiKit.Button(panel, "LevelButton", caption, Sprites.IconPlay, Sprites.ButtonGreen, Top, new Vector2(0, 1350), new Vector2(660, 190), tapped(home.isLevel), "Space", "Enter").Object);
        buttons.Add(UiKit.Button(panel, "Levels", "Levels", MenuSprites.IconLevels, Sprites.ButtonOrange, Top, new Vector2(0, 1520), new Vector2(440, 120), tapped(() => home.isClick(home.Level!)), "L").Object);

        // Centres 180 apart and mirrored about the middle; with discs 140 wide that leaves gaps of
        // 40.
        float[] xs = [-270, -90, 90, 270];
        var sound = Round(panel, "SoundSwitch", MenuSprites.SoundOn, new Vector2(xs[0], 1680), tapped(home.SoundHandling), "O");
        var music = Round(panel, "MusicSwitch", MenuSprites.MusicOn, new Vector2(xs[1], 1680), tapped(home.MusicHandling), "M");
        var ad = Round(panel, "AdButton", MenuSprites.RoundAd, new Vector2(xs[2], 1680), tapped(home.AdsCalling));
        var exit = Round(panel, "ExitButton", MenuSprites.RoundExit, new Vector2(xs[3], 1680), tapped(() => home.isClick(home.Exit!)), "Escape");
        // Both discs are built with their "on" faces; the manager holds the images so it can show
        // the stored setting instead.
        home.SoundImage = sound.Object.Require<UIImage>();
        home.MusicImage = music.Object.Require<UIImage>();
        buttons.AddRange([sound.Object, music.Object, ad.Object, exit.Object]);

        UiKit.PopIn(panel, buttons);
        return panel;
    }

    private static SceneObject LevelPanel(SceneObject canvas, HomeManager home, Func<Action, Action> tapped)
    {
        var panel = UiKit.DimPanel(canvas, "Level");
        var card = UiKit.CardAt(panel, new Vector2(0, -60), new Vector2(900, 1280));
        card.Require<UIImage>().sprite = MenuSprites.CardSolid;
        UiKit.Label(card, "Title", "Choose a level", Top, new Vector2(0, 100), new Vector2(820, 110), 84f, UiKit.Gold);
        var picker = panel.AddComponent<LevelPicker>();
        picker.home = home;
        picker.Marked = MenuSprites.LevelMarked;
        picker.Plain = MenuSprites.LevelPlain;
        var buttons = new List<SceneObject>();
        // Indexed by level, counted from 0, so faces[i] belongs to the button that chooses level
        // i.
        var faces = new UIImage[GameManager.LevelCount];
        for (int i = 0; i < GameManager.LevelCount; i++)
        {
            // A copy for each pass, because the lambda captures the variable and not its value.
            // With i itself, every button would choose LevelCount once the loop had ended.
            int chosen = i;
            // Four to a row, filled left to right: index 5 gives row 1, col 1.
            int row = i / 4, col = i % 4;
            // Subtracting 1.5 centres the four columns, at x = -292.5, -97.5, 97.5 and 292.5.
            // Index 5 lands at (-97.5, 495). Rows are 195 apart, so a fifth one at y = 1080 would
            // run into the Back button; the card has room for 16 levels.
            var at = new Vector2((col - 1.5f) * 195f, 300 + row * 195f);
            string number = (i + 1).ToString(CultureInfo.InvariantCulture);
            var button = UiKit.Button(card, "Level" + number, number, null, MenuSprites.LevelPlain, Top, at, new Vector2(165, 165), tapped(() => picker.Choose(chosen)));
            faces[i] = button.Object.Require<UIImage>();
            buttons.Add(button.Object);
        }
        picker.faces = faces;
        buttons.Add(UiKit.Button(card, "Back", "Back", Sprites.IconHome, UiKit.Grey, Top, new Vector2(0, 1140), new Vector2(440, 130), tapped(() => home.isClick(home.Home!)), "Escape").Object);
        // A short step of its own, as this panel pops in one button per level plus Back.
        UiKit.PopIn(panel, buttons, step: 0.04f);
        return panel;
    }

    private static SceneObject ExitPanel(SceneObject canvas, HomeManager home, Func<Action, Action> tapped)
    {
        var panel = UiKit.DimPanel(canvas, "Exit");
        var card = UiKit.CardAt(panel, new Vector2(0, -40), new Vector2(800, 560));
        card.Require<UIImage>().sprite = MenuSprites.CardSolid;
        UiKit.Label(card, "Title", "Quit HerdRun?", Top, new Vector2(0, 130), new Vector2(740, 120), 88f);
        // Enter confirms quitting while Space declines, unlike the menu, where both keys start the
        // level.
        var yes = UiKit.Button(card, "Yes", "Yes", null, Sprites.ButtonRed, Top, new Vector2(-170, 380), new Vector2(300, 150), tapped(home.isYes), "Y", "Enter");
        var no = UiKit.Button(card, "No", "No", null, Sprites.ButtonGreen, Top, new Vector2(170, 380), new Vector2(300, 150), tapped(() => home.isClick(home.Home!)), "N", "Escape", "Space");
        UiKit.PopIn(panel, [yes.Object, no.Object]);
        return panel;
    }

    /// <summary>
    /// The caption is empty because the face sprite carries the icon. Shortcuts may be left out, as
    /// the ad button does.
    /// </summary>
    private static UIButton Round(SceneObject parent, string name, Sprite face, Vector2 at, Action onClick, params string[] shortcuts) =>
        UiKit.Button(parent, name, "", null, face, Top, at, new Vector2(140, 140), onClick, shortcuts);
}
