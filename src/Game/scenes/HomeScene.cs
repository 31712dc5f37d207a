using System.Globalization;
using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>
/// The home screen: the hero on the road behind the menu, three buddies to call out, the music that plays on
/// into the level, and the home manager with its three panels.
/// </summary>
public static class HomeScene
{
    public static void Register(Engine engine) => engine.Scenes.Register(SceneNames.Home, Build);

    private static void Build(Engine engine)
    {
        var music = HomeMusic(engine);

        var homeObject = engine.CreateObject("HomeManager");
        var tap = homeObject.AddComponent<AudioSource>();
        tap.clip = MenuSounds.Tap;
        var home = homeObject.AddComponent<HomeManager>();
        home.Soundaudio.Add(tap);
        // The music that already plays on from an earlier visit is the one the switch drives.
        home.Musicaudio = MusicHandler.instance.IsLive() ? MusicHandler.instance!.Object.GetComponent<AudioSource>() : music;
        home.SoundOn = MenuSprites.SoundOn;
        home.SoundOff = MenuSprites.SoundOff;
        home.MusicOn = MenuSprites.MusicOn;
        home.MusicOff = MenuSprites.MusicOff;

        MenuStage.Build(engine, new Vector3(0, 3.4f, -8.5f), new Vector3(0, 1.2f, 0));
        var selection = Buddies(engine);

        var canvas = UiKit.ScreenCanvas(engine, "Screen", 10);
        TitleMark.Build(canvas, new Vector2(0, 280), 0.9f);
        UiKit.Label(canvas, "Tagline", "Lead the herd. Pick the right gates.", new Vector2(0.5f, 0f), new Vector2(0, 490), new Vector2(1000, 80), 48f);
        int level = GameManager.LevelToPlay(engine.Settings.GetInt(Store.SelectedLevel));
        HomeUi.Build(canvas, home, selection, tap, level);
        Playground.OnHome(engine, home.Home!);
    }

    // Kept across scene loads so the tune runs on into the level without a restart; a later visit's copy goes.
    private static AudioSource HomeMusic(Engine engine)
    {
        var o = engine.CreateObject("Music");
        var source = o.AddComponent<AudioSource>();
        source.clip = MenuSounds.Music;
        source.Loop = true;
        o.AddComponent<MusicHandler>();
        engine.KeepAcrossScenes(o);
        return source;
    }

    private static FriendsSeletion Buddies(Engine engine)
    {
        var buddies = new SceneObject[3];
        var models = new[] { Characters.Friend, Characters.FiringFriend, Characters.Member };
        for (int i = 0; i < 3; i++)
        {
            var buddy = MenuStage.Figure(engine, "Buddy" + (i + 1).ToString(CultureInfo.InvariantCulture), models[i], Characters.FriendModel, new Vector3(-2.2f + 2.2f * i, 0, 1.6f));
            buddy.SetActive(false);
            buddies[i] = buddy;
        }
        var selection = engine.CreateObject("FriendsSeletion").AddComponent<FriendsSeletion>();
        selection.Friends = buddies;
        return selection;
    }
}
