using System.Numerics;
using HerdRun.Game.Scenes;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// The line a refused level file shows at the start of the plain road played in its place, so the person who wrote
/// the file sees why, without reading the log.
/// </summary>
public static class RefusalNotice
{
    public const float Seconds = 12f;

    public static SceneObject Build(SceneObject level, string reason)
    {
        var notice = level.CreateChild("RefusalNotice");
        var canvas = notice.AddComponent<Canvas>();
        canvas.SortOrder = 6;
        notice.AddComponent<ScreenPanel>();
        notice.AddComponent<Life_Script>().life = Seconds;

        var strip = notice.CreateChild("Strip");
        strip.AddComponent<UIRect>().Place(new Vector2(0.5f, 0), new Vector2(0, 440), new Vector2(1040, 150));
        strip.AddComponent<UIImage>().sprite = new Sprite("RefusalStrip", Rgba.Hex(0x1d2333, 215));
        UiKit.Label(strip, "Title", "This level's file was refused: playing a plain road", new Vector2(0.5f, 0.5f), new Vector2(0, -34),
            new Vector2(1000, 60), 44f, Rgba.White);
        // The same line the log has, shrunk to the strip's width when it is long.
        UiKit.Label(strip, "Reason", reason, new Vector2(0.5f, 0.5f), new Vector2(0, 32), new Vector2(1000, 56), 34f, Rgba.Hex(0xffd0c8));
        return notice;
    }
}
