using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

[Collection("Scenes")]
public sealed class LevelFlowTests
{
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(12, 13, 13)]
    [InlineData(13, 0, 0)]
    // A stored number outside the levels plays level 0 and moves on from there; the setting is kept until then.
    [InlineData(14, 1, 1)]
    [InlineData(20, 1, 1)]
    public void Next_loads_the_level_scene_and_advances_the_stored_level(int stored, int expectedStored, int expectedPlayed)
    {
        using var f = new GameFixture(level: stored);
        Assert.Equal(stored, f.Settings.GetInt(Store.SelectedLevel));
        var first = f.Game;

        f.Game.Next();
        Assert.Equal(expectedStored, f.Settings.GetInt(Store.SelectedLevel));
        f.Host.Step(2);

        Assert.NotSame(first, GameManager.instance);
        Assert.Equal(expectedPlayed, LevelManager.ins!.num);
    }

    [Fact]
    public void Retry_replays_the_same_level_and_home_restores_time()
    {
        using var f = new GameFixture(level: 5);
        var played = (f.Game, f.Crowd);
        f.GrowTo(4);
        f.Game.isPause();
        f.Game.isRetry();
        f.Host.Step(2);
        Assert.NotSame(played.Game, GameManager.instance);
        Assert.True(played.Crowd.Object.IsDestroyed);
        Assert.Single(PlayerHerd.ins!.herd);
        Assert.Equal(5, f.Settings.GetInt(Store.SelectedLevel));
        Assert.Equal(5, LevelManager.ins!.num);
        Assert.Equal(1f, f.Engine.Time.TimeScale);

        GameManager.instance!.isPause();
        GameManager.instance.isHome();
        f.Host.Step(2);
        Assert.Equal("Home", f.Engine.SceneName);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    // A panel's keys are its buttons' shortcuts: a key that does something names a button that is there.
    [Theory]
    [InlineData("pause", "R", "GamePlay", 5)]
    [InlineData("pause", "H", "Home", 5)]
    [InlineData("complete", "N", "GamePlay", 6)]
    [InlineData("complete", "R", "GamePlay", 5)]
    [InlineData("complete", "H", "Home", 5)]
    [InlineData("failed", "R", "GamePlay", 5)]
    [InlineData("failed", "H", "Home", 5)]
    public void Each_level_panel_leads_on_retries_or_goes_home_by_its_keys(string panel, string key, string scene, int stored)
    {
        using var f = new GameFixture(level: 5);
        var first = f.Game;
        switch (panel)
        {
            case "pause": f.Game.isPause(); break;
            case "complete": f.Game.LevelComplete.SetActive(true); break;
            default: f.Game.LevelFailed.SetActive(true); break;
        }
        f.Host.StepSeconds(2f); // the panel's buttons have popped in
        f.Host.PressKey(key);
        f.Host.Step(2);
        Assert.Equal(scene, f.Engine.SceneName);
        if (scene == "GamePlay") Assert.NotSame(first, GameManager.instance);
        Assert.Equal(stored, f.Settings.GetInt(Store.SelectedLevel));
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_play_press_on_the_levels_first_frame_waits_for_the_crowd_and_starts_the_run()
    {
        // Retry, then Space at once: the press lands on the new level's first frame, before the crowd's set-up.
        using var f = new GameFixture(level: 2);
        f.Game.isRetry();
        f.Host.Step();
        f.Host.PressKey("Space");
        AssertRunning(f.Engine);

        // Play on the home screen, then Enter again the moment the level opens.
        f.Settings.SetInt(loading_handler.ShowKey, 1);
        f.Game.isHome();
        f.Host.Step(2);
        f.Host.PressKey("Enter");
        Assert.True(f.Host.StepUntil(() => f.Engine.SceneName == "GamePlay", 10f));
        f.Host.PressKey("Enter");
        AssertRunning(f.Engine);

        void AssertRunning(Engine engine)
        {
            Assert.False(GameManager.instance!.playBtn.ActiveSelf);
            float z = PlayerHerd.ins!.Transform.Position.Z;
            f.Host.StepSeconds(1f);
            Assert.Equal(GameManager.RunSpeed, PlayerHerd.ins.movSpeed);
            Assert.InRange(PlayerHerd.ins.Transform.Position.Z - z, 14f, 16f);
        }
    }

    [Fact]
    public void A_teaching_hint_shows_on_the_screen_as_the_crowd_nears_it_and_goes_once_past()
    {
        using var f = new GameFixture(level: 1);
        var panel = f.Engine.Objects.Single(o => o.Name == "HintPanel");
        var text = panel.GetComponentInChildren<TextLabel>()!;
        Assert.False(panel.ActiveSelf); // the play button says what to do first
        f.Game.isGamePlay();
        f.Host.Step();
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Red gates take soldiers away", text.text);

        // Level 2's second hint stands at 120: shown on the way up to it, gone well past it.
        var seen = new HashSet<string>();
        f.Host.StepUntil(() =>
        {
            if (panel.ActiveSelf) seen.Add(text.text);
            return f.Crowd.Transform.Position.Z > 160;
        }, 20f);
        Assert.Contains("Bigger red crowd ahead? Go around it!", seen);
        Assert.False(panel.ActiveSelf);
        // A long hint takes a font that fits the panel on one line.
        Assert.True(HerdRun.Game.Scenes.HintPanel.FittingSize("Bigger red crowd ahead? Go around it!", 940, 58) < 58);
    }

    [Fact]
    public void Effects_stay_silent_while_the_sound_switch_was_never_stored()
    {
        using var f = new GameFixture(sound: false);
        int before = f.Effects.PlayCount;
        GateTemplates.Gate(f.AtCrowd(), "Add", 2, 6f);
        f.Host.Step();
        Assert.Equal("3", f.Label);
        Assert.Equal(before, f.Effects.PlayCount);
    }

    [Fact]
    public void The_ad_button_without_an_ad_manager_does_nothing()
    {
        using var f = new GameFixture();
        int lines = f.Host.LogLines.Count;
        f.Game.AdsCalling();
        f.Host.Step();
        Assert.Equal(lines, f.Host.LogLines.Count);
        Assert.Null(f.Engine.Ads.Screen!.FullScreen);
        Assert.Equal("GamePlay", f.Engine.SceneName);
    }
}
