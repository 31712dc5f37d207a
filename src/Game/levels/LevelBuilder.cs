using System.Globalization;
using HerdRun.Platform;

namespace HerdRun.Game.Levels;

/// <summary>Turns a checked level into a template: the track, the finish and every item, built by its kind.</summary>
public static class LevelBuilder
{
    public static SceneObject Template(int number, LevelData level, SceneObject blood)
    {
        var root = SceneObject.CreateTemplate(string.Create(CultureInfo.InvariantCulture, $"Level {number}"));
        TrackTemplates.Track(root, level.Length);
        TrackTemplates.Finish(root, level.Length);
        var context = new LevelBuildContext(root, level, blood);
        foreach (var item in level.Items) ItemKinds.Table[item.Kind].Build(context, item);
        if (level.Refusal is { } reason) RefusalNotice.Build(root, reason);
        return root;
    }
}
