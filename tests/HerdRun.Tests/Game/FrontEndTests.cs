/*
 * Drives the splash, home and loading scenes through a headless host: a test stores settings,
 * loads a scene, presses keys and steps time, then reads the scene name, the settings and the live
 * objects. xUnit builds a new instance of the class for each test, so a host lasts for one test
 * and Dispose ends it. The managers are reached through static fields such as
 * HomeManager.instance, and the shared "Scenes" collection keeps these tests from running in
 * parallel with others in it. Settings that a scene reads as it starts must be stored before Load.
 */
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

/// <summary>The splash, home and loading scenes as a player goes through them, and the home screen's switches.</summary>
[Collection("Scenes")]
public sealed class FrontEndTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { ResetSlotsOf = [typeof(GameApp).Assembly], RegisterScenes = GameApp.RegisterScenes });

    public void Dispose() => _host.Dispose();

    private Engine Engine => _host.Engine;
    private SettingsStore Settings => Engine.Settings;
    /// <summary>
    /// Reads the static slot anew on each use, so after a scene change it gives the new manager; a
    /// test that needs the old one has to keep it in a local first.
    /// </summary>
    private HomeManager Home => HomeManager.instance!;
    /// <summary>
    /// Takes the first match in the engine's object list and throws if there is none.
    /// </summary>
    private SceneObject Named(string name) => Engine.Objects.First(o => o.Name == name);

    [Fact]
    public void A_first_run_goes_splash_home_loading_instruction_level_and_back_home_and_the_next_visit_skips_the_instruction()
    {
        _host.Load(GameApp.FirstScene);
        // 2.9 s and then 0.2 s more bracket the splash's length: it must still be up at 2.9 s and
        // gone by 3.1 s.
        _host.StepSeconds(2.9f);
        Assert.Equal("Splash", Engine.SceneName);
        _host.StepSeconds(0.2f);
        Assert.Equal("Home", Engine.SceneName);
        // First-run defaults: both switches on, both pictures on, every source at full volume.
        Assert.Equal((1, 1, 1), (Settings.GetInt(Store.ForFirst), Settings.GetInt(Store.Music), Settings.GetInt(Store.Sound)));
        Assert.Equal("SoundOn", Home.SoundImage!.sprite!.Name);
        Assert.Equal("MusicOn", Home.MusicImage!.sprite!.Name);
        Assert.All(Home.Soundaudio, s => Assert.Equal(1f, s.volume));
        // Held across the scene changes below, so that the source on the second home screen can be
        // compared with this very object.
        var music = Home.Musicaudio!;
        Assert.True(music.IsPlaying);
        Assert.Equal(1f, music.volume);

        _host.PressKey("Enter").Step();
        Assert.Equal("Loading", Engine.SceneName);
        var instruction = Named("Instruction");
        _host.StepSeconds(0.9f);
        Assert.False(instruction.ActiveSelf);
        // 1.1 s in all, so the panel appears somewhere between 0.9 and 1.1 s after the first wait
        // began.
        _host.StepSeconds(0.2f);
        Assert.True(instruction.ActiveSelf);
        _host.StepSeconds(2f);
        Assert.Equal("Loading", Engine.SceneName); // waits for ok, however long

        _host.PressKey("Enter").Step();
        Assert.Equal("GamePlay", Engine.SceneName);
        // With "show" at 1 the next visit to the loading scene goes on to the level by itself, as
        // the second half of this test checks.
        Assert.Equal(1, Settings.GetInt("show"));
        Assert.True(music.IsLive() && music.IsPlaying, "the music plays on into the level");

        GameManager.instance!.isHome();
        _host.Step(2);
        Assert.Equal("Home", Engine.SceneName);
        // The tune that played on is the one the new home screen drives; the scene's fresh copy removed itself.
        Assert.Same(music, Home.Musicaudio);
        Assert.Single(Engine.Objects, o => o.GetComponent<MusicHandler>() is not null);

        _host.PressKey("Space").Step();
        Assert.Equal("Loading", Engine.SceneName);
        // Fetched while the loading scene is up, because the last check on it comes after the
        // level has replaced that scene.
        instruction = Named("Instruction");
        _host.StepSeconds(0.9f);
        Assert.Equal("Loading", Engine.SceneName);
        // No key is pressed this time: the same wait of about a second now ends in the level
        // instead of the panel.
        _host.StepSeconds(0.2f);
        Assert.Equal("GamePlay", Engine.SceneName);
        Assert.False(instruction.ActiveSelf);
        Assert.Equal((1, 1, 1), (Settings.GetInt(Store.ForFirst), Settings.GetInt(Store.Music), Settings.GetInt(Store.Sound)));
    }

    // Stored value before the taps, then what the switch shows and stores after one tap and after a second.
    [Theory]
    [InlineData(1, true, 2, 1)]
    [InlineData(2, false, 1, 2)]
    [InlineData(7, false, 1, 2)]
    [InlineData(-1, false, 1, 2)]
    public void A_switch_cycles_its_stored_value_picture_and_volumes_and_an_odd_value_shows_as_off(int stored, bool shownOn, int afterOne, int afterTwo)
    {
        // Marks the first run as done. Left at 0, loading the home screen would write 1 over the
        // stored switch values and the odd ones would never be seen.
        Settings.SetInt(Store.ForFirst, 1);
        Settings.SetInt(Store.Sound, stored);
        Settings.SetInt(Store.Music, stored);
        _host.Load("Home").Step();
        Assert.Equal(stored, Settings.GetInt(Store.Sound)); // a later start resets nothing

        // Compares both pictures and the volumes with one expected state; sound and music are
        // stored alike in this test, so one flag covers both.
        void Check(bool on)
        {
            Assert.Equal(on ? "SoundOn" : "SoundOff", Home.SoundImage!.sprite!.Name);
            Assert.Equal(on ? "MusicOn" : "MusicOff", Home.MusicImage!.sprite!.Name);
            Assert.All(Home.Soundaudio, s => Assert.Equal(on ? 1f : 0f, s.volume));
            Assert.Equal(on ? 1f : 0f, Home.Musicaudio!.volume);
        }

        Check(shownOn);
        // The first tap goes through the keys and the second through the handlers themselves. A
        // stored 7 shows as off, becomes 1 (on) after one tap and 2 (off) after the next.
        _host.PressKey("O").PressKey("M");
        Assert.Equal((afterOne, afterOne), (Settings.GetInt(Store.Sound), Settings.GetInt(Store.Music)));
        Check(afterOne == 1);
        Home.SoundHandling();
        Home.MusicHandling();
        Assert.Equal((afterTwo, afterTwo), (Settings.GetInt(Store.Sound), Settings.GetInt(Store.Music)));
        Check(afterTwo == 1);
    }

    [Fact]
    public void An_added_source_takes_the_sound_switch_at_once_and_the_music_and_pictures_are_applied_again()
    {
        Settings.SetInt(Store.ForFirst, 1);
        Settings.SetInt(Store.Sound, 2);
        Settings.SetInt(Store.Music, 1);
        _host.Load("Home").Step();
        // Both are put out of step with the settings on purpose, so the checks below pass only if
        // AddSound applies the music volume and the pictures again.
        Home.Musicaudio!.volume = 0.3f;
        Home.SoundImage!.sprite = null;

        var extra = Engine.CreateObject("Extra").AddComponent<AudioSource>();
        Home.AddSound(extra);

        Assert.Equal(0f, extra.volume);
        Assert.Equal(1f, Home.Musicaudio.volume);
        Assert.Equal("SoundOff", Home.SoundImage.sprite!.Name);
        Assert.Equal("MusicOn", Home.MusicImage!.sprite!.Name);
    }

    [Fact]
    public void A_second_home_manager_runs_its_first_load_then_removes_itself_and_after_a_scene_change_the_next_takes_the_slot()
    {
        _host.Load("Home").Step();
        var first = Home;
        // Makes a first load visible: it would set the flag back to 1 and turn the sound from 2 to
        // 1.
        Settings.SetInt(Store.ForFirst, 0);
        Settings.SetInt(Store.Sound, 2);

        // The settings are checked before any step, so adding the component must itself run the
        // load; the removal is checked one frame later.
        var second = Engine.CreateObject("SecondHome").AddComponent<HomeManager>();
        Assert.Equal(1, Settings.GetInt(Store.ForFirst));
        Assert.Equal(1, Settings.GetInt(Store.Sound)); // its first load ran before it went
        _host.Step();
        Assert.True(second.Object.IsDestroyed);
        Assert.Same(first, HomeManager.instance);

        var music = MusicHandler.instance!;
        var secondMusic = Engine.CreateObject("SecondMusic").AddComponent<MusicHandler>();
        _host.Step();
        Assert.True(secondMusic.Object.IsDestroyed);
        Assert.Same(music, MusicHandler.instance);

        // The first manager goes with its scene. If the slot still counted as taken by it, the
        // newcomer would remove itself as the second one did.
        _host.Load("Home").Step();
        Assert.True(first.Object.IsDestroyed);
        Assert.NotSame(first, HomeManager.instance);
        Assert.False(HomeManager.instance!.Object.IsDestroyed);
    }

    [Fact]
    public void The_level_picker_leaves_the_menu_showing_marks_the_stored_level_and_a_choice_is_stored_and_played()
    {
        // Stored levels count from 0 and the names on screen from 1, so 4 is the object "Level5".
        Settings.SetInt(Store.SelectedLevel, 4);
        _host.Load("Home").Step();
        _host.PressKey("L");
        var picker = Home.Level!;
        Assert.True(picker.ActiveSelf);
        _host.Step();
        Assert.True(Home.Home!.ActiveSelf); // the per-frame check puts the menu back behind the picker
        Assert.True(picker.ActiveSelf);
        Assert.Equal("LevelMarked", Named("Level5").Require<UIImage>().sprite!.Name);
        Assert.Equal("LevelPlain", Named("Level1").Require<UIImage>().sprite!.Name);

        _host.PressKey("Escape");
        Assert.False(picker.ActiveSelf);
        _host.PressKey("L");
        picker.Require<LevelPicker>().Choose(12);
        Assert.Equal(12, Settings.GetInt(Store.SelectedLevel));
        _host.Step();
        Assert.Equal("Loading", Engine.SceneName);
    }

    // A stored 99 used to show "Level 14" on the button and then play level 1.
    [Theory]
    [InlineData(4, 4)]
    [InlineData(13, 13)]
    [InlineData(99, 0)]
    [InlineData(-3, 0)]
    public void The_level_button_and_the_picker_show_the_level_that_is_then_played(int stored, int played)
    {
        Settings.SetInt(Store.SelectedLevel, stored);
        // Skips the instruction panel, so the loading scene reaches the level without another key.
        Settings.SetInt("show", 1);
        _host.Load("Home").Step();
        // A stored 4 gives "Level 5", while 99 lies outside the levels, plays as 0 and gives
        // "Level 1". Without its space the text is the name of the picker's object.
        string shown = $"Level {played + 1}";
        Assert.Equal(shown, Named("LevelButton").GetComponentInChildren<TextLabel>()!.text);
        _host.PressKey("L").Step();
        Assert.Equal("LevelMarked", Named(shown.Replace(" ", "")).Require<UIImage>().sprite!.Name);
        _host.PressKey("Escape").Step();

        _host.PressKey("Enter").Step();
        // Longer than the loading wait, which ends between 0.9 and 1.1 s.
        _host.StepSeconds(1.2f);
        Assert.Equal("GamePlay", Engine.SceneName);
        Assert.Equal(played, LevelManager.ins!.num);
    }

    [Fact]
    public void The_exit_panel_asks_first_no_goes_back_and_yes_quits()
    {
        _host.Load("Home").Step();
        _host.PressKey("Escape");
        Assert.True(Home.Exit!.ActiveSelf);
        Assert.False(Engine.QuitRequested);
        _host.PressKey("Escape");
        Assert.False(Home.Exit.ActiveSelf);
        Assert.False(Engine.QuitRequested);
        // Escape opens the panel when it is closed and closes it when it is open, so it is opened
        // once more here before Y can answer it.
        _host.PressKey("Escape").PressKey("Y");
        Assert.True(Engine.QuitRequested);
    }
}
