using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>The game's mark: the name in gold on a ribbon, with a little herd of heads above it.</summary>
public static class TitleMark
{
    public static SceneObject Build(SceneObject canvas, Vector2 at, float scale = 1f)
    {
        var mark = canvas.CreateChild("TitleMark");
        mark.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), at, new Vector2(900, 300) * scale);
        var ribbon = mark.CreateChild("Ribbon");
        ribbon.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40) * scale, new Vector2(860, 200) * scale);
        UiKit.Image(ribbon, Rgba.Hex(0x2f7bff), roundness: 0.5f);
        // Heads peeking over the ribbon: the herd.
        for (int i = 0; i < 5; i++)
        {
            var head = mark.CreateChild("Head" + i);
            float x = (i - 2) * 110f;
            float size = i == 2 ? 120f : 96f;
            head.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(x, -80 - (i == 2 ? 14 : 0)) * scale, new Vector2(size, size) * scale);
            UiKit.Image(head, i == 2 ? UiKit.Gold : Rgba.Hex(0x9cc3ff), SpriteShape.Circle);
        }
        UiKit.Label(mark, "Title", "HerdRun", new Vector2(0.5f, 0.5f), new Vector2(0, 40) * scale, new Vector2(840, 200) * scale, 170f * scale, UiKit.Gold);
        return mark;
    }
}
