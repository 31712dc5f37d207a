using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>The level picker: one button a level, the stored one marked; choosing one stores it and goes to play.</summary>
public sealed class LevelPicker : Behaviour
{
    public UIImage[] faces = [];
    public Sprite? Marked;
    public Sprite? Plain;
    public HomeManager? home;

    protected override void OnEnabled() => Mark();

    public void Choose(int level)
    {
        if (level < 0 || level >= GameManager.LevelCount) return;
        Settings.SetInt(Store.SelectedLevel, level);
        Mark();
        home?.isLevel();
    }

    private void Mark()
    {
        int stored = GameManager.LevelToPlay(Settings.GetInt(Store.SelectedLevel));
        for (int i = 0; i < faces.Length; i++)
            if (faces[i] is not null) faces[i].sprite = i == stored ? Marked : Plain;
    }
}
