/*
 * Runs once per call of Draw, which takes what AdScreen holds at that moment and paints either the
 * full-screen ad or the banner, never both. Positions and sizes are written in reference pixels
 * (1080 × 1920), and a UiMap built from the view turns them into screen pixels. DrawFullScreen
 * paints from back to front, handing the close button, stage and progress bar to their own
 * methods. Movement comes from the time passed in, so the herd's reused list is the sole thing
 * kept between frames. Clicks are not handled here: AdOverlayLayout holds the shared rectangles
 * and their hit tests.
 */
using System.Globalization;
using System.Numerics;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// Draws what the ad networks have on the screen, over the game: the banner at its edge, and a full-screen house ad
/// (headline, a running crowd, countdown, close and action buttons) covering everything.
/// </summary>
public sealed class AdOverlayRenderer(Fonts fonts)
{
    private static readonly Color Ink = new(22, 28, 48, 255);
    private static readonly Color Soldier = new(47, 155, 255, 255);
    private static readonly Color Skin = new(255, 214, 170, 255);

    // The herd's places on the card, kept between frames so an open ad draws without garbage.
    private readonly List<Vector2> _spots = new();

    public void Draw(AdScreen? screen, ViewRect view, double time)
    {
        if (screen is null) return;
        var fullScreen = screen.FullScreen;
        // A full-screen ad hides the banner, so the banner is dropped here rather than painted and
        // covered.
        var banner = fullScreen is null ? screen.Banner : null;
        if (fullScreen is null && banner is null) return;
        var map = new UiMap(view.Origin, view.Scale);
        // Raylib queues shapes, so what the game has queued goes out before the clip changes.
        Rlgl.DrawRenderBatchActive();
        // The clip keeps the ad off the bars beside the view. It matters for the largest ring:
        // radius 220 + 3 × 120 = 580 around x 540 reaches 40 past each side.
        Raylib.BeginScissorMode((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height);
        if (banner is not null) DrawBanner(banner, map, (float)time);
        if (fullScreen is not null) DrawFullScreen(fullScreen, map, view, (float)time);
        Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawBanner(IShownBanner banner, UiMap map, float time)
    {
        var (min, size) = AdOverlayLayout.Banner(banner);
        var card = banner.Card;
        var r = map.Map(min, size);
        // The gradient takes whole pixels and can fall a fraction short of the rectangle, so a
        // plain fill lies beneath it.
        Raylib.DrawRectangleRec(r, Renderer.ToColor(card.Bottom));
        Raylib.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Renderer.ToColor(card.Top), Renderer.ToColor(card.Bottom));
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1, 3 * map.Scale), new Color(255, 255, 255, 90));

        // A little crowd on the left, the headline, and the action on the right.
        for (int i = 0; i < 3; i++)
            DrawSoldier(map, min + new Vector2(58 + i * 32, size.Y - 20), 90, time * 9 + i * 2.1f, Soldier);
        // Keeps 160 clear on the left for the crowd and 220 on the right for the button. A banner
        // 1000 wide leaves 620 for text, centred 470 from its left edge.
        var text = (min + new Vector2(160, 0), new Vector2(size.X - 160 - 220, size.Y));
        Text(card.Headline, map, text.Item1 + new Vector2(text.Item2.X / 2, 52), 46, Color.White, text.Item2.X);
        Text("HerdRun", map, text.Item1 + new Vector2(text.Item2.X / 2, 108), 30, new Color(255, 235, 160, 255), text.Item2.X);
        // Ends 20 short of the right edge. Its centre is 110 from that edge and 32 + 43 = 75 down,
        // where "Play" is placed; move them together.
        var button = map.Map(min + new Vector2(size.X - 200, 32), new Vector2(180, 86));
        Raylib.DrawRectangleRounded(button, 0.5f, 10, Color.White);
        Text("Play", map, min + new Vector2(size.X - 110, 75), 44, Renderer.ToColor(card.Bottom), 170, outline: false);

        var tag = map.Map(min, new Vector2(64, 36));
        Raylib.DrawRectangleRec(tag, new Color(255, 201, 60, 255));
        Text("Ad", map, min + new Vector2(32, 18), 28, Ink, 60, outline: false);
    }

    private void DrawFullScreen(AdView ad, UiMap map, ViewRect view, float time)
    {
        var card = ad.Card;
        Raylib.DrawRectangleGradientV((int)view.X, (int)view.Y, (int)view.Width, (int)view.Height, Renderer.ToColor(card.Top), Renderer.ToColor(card.Bottom));
        // Soft rings behind the crowd.
        for (int i = 3; i >= 1; i--)
            Raylib.DrawCircleV(map.Origin + new Vector2(540, 1000) * map.Scale, (220 + i * 120) * map.Scale, new Color(255, 255, 255, 14 * (4 - i)));

        // The tag is measured at its real pixel size and divided back to reference units, so the
        // pill fits it with 24 to spare at each end.
        string tag = ad.Label + " · " + ad.Network;
        var tagSize = fonts.Measure(tag, 40 * map.Scale) / map.Scale;
        Raylib.DrawRectangleRounded(map.Map(new Vector2(40, 55), new Vector2(tagSize.X + 48, 80)), 0.5f, 10, new Color(0, 0, 0, 90));
        Text(tag, map, new Vector2(64 + tagSize.X / 2, 95), 40, Color.White, 700, outline: false);

        DrawClose(ad, map);

        // Lines wrap at 940 but may be drawn up to 980 wide, so wrapped lines keep their size and
        // just a single overlong word gets shrunk.
        float y = 330;
        foreach (var line in Wrap(card.Headline, 100, 940, map.Scale))
        {
            Text(line, map, new Vector2(540, y), 100, Color.White, 980);
            y += 115;
        }
        // Follows the headline but never sits above 560: one headline line gives 465, raised to
        // 560, and two give 580.
        Text(card.Line, map, new Vector2(540, MathF.Max(y + 20, 560)), 46, new Color(255, 255, 255, 230), 980);

        DrawStage(card, map, time);
        DrawProgress(ad, map);

        var (aMin, aSize) = AdOverlayLayout.Action;
        // A white key in the card's own colours reads on every card.
        var lip = map.Map(aMin + new Vector2(0, 12), aSize);
        // Drawn before the white key and 12 lower, so just its bottom edge shows, as a shadow.
        Raylib.DrawRectangleRounded(lip, 0.5f, 12, new Color(0, 0, 0, 70));
        Raylib.DrawRectangleRounded(map.Map(aMin, aSize), 0.5f, 12, Color.White);
        Text(card.Action, map, aMin + aSize / 2, 72, Renderer.ToColor(card.Bottom), aSize.X - 60, outline: false);
        Text("A game by the HerdRun team", map, new Vector2(540, 1830), 34, new Color(255, 255, 255, 170), 900, outline: false);
    }

    /// <summary>
    /// The circle is drawn at the plain radius, while AdOverlayLayout.OnClose accepts presses out
    /// to 1.3 times that.
    /// </summary>
    private void DrawClose(AdView ad, UiMap map)
    {
        var centre = map.Origin + AdOverlayLayout.CloseCentre * map.Scale;
        float radius = AdOverlayLayout.CloseRadius * map.Scale;
        Raylib.DrawCircleV(centre, radius, new Color(0, 0, 0, 120));
        Raylib.DrawCircleLinesV(centre, radius, new Color(255, 255, 255, 160));
        if (ad.CanClose)
        {
            float arm = radius * 0.42f, thick = MathF.Max(2, radius * 0.16f);
            Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thick, Color.White);
            Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, Color.White);
        }
        else
        {
            // Rounds up, so 2.3 s left reads 3, and the floor of 1 avoids showing 0 while the ad
            // still can't be closed.
            int left = (int)MathF.Ceiling(ad.CloseAfter - ad.Elapsed);
            Text(Math.Max(1, left).ToString(CultureInfo.InvariantCulture), map, AdOverlayLayout.CloseCentre, 60, Color.White, 100, outline: false);
        }
    }

    private void DrawStage(HouseAd card, UiMap map, float time)
    {
        var (min, size) = AdOverlayLayout.Stage;
        // The road, narrowing to the horizon, with its lane marks sliding toward the viewer.
        var farL = map.Origin + new Vector2(400, min.Y) * map.Scale;
        var farR = map.Origin + new Vector2(680, min.Y) * map.Scale;
        var nearL = map.Origin + new Vector2(60, min.Y + size.Y) * map.Scale;
        var nearR = map.Origin + new Vector2(1020, min.Y + size.Y) * map.Scale;
        var road = new Color(70, 84, 110, 255);
        // Raylib wants a triangle's corners counter-clockwise on screen; in the other order it
        // would be culled.
        Raylib.DrawTriangle(farL, nearL, nearR, road);
        Raylib.DrawTriangle(farL, nearR, farR, road);
        for (int i = 0; i < 6; i++)
        {
            // Each mark takes 5 s (6 / 1.2) to run f from 0 to 1. Squaring f bunches the marks at
            // the horizon and speeds them up nearer: f = 0.5 is just 160 of 640 down.
            float f = ((i + time * 1.2f) % 6) / 6f;
            float yy = min.Y + size.Y * f * f;
            float w = 8 + 16 * f * f, h = 20 + 50 * f * f;
            Raylib.DrawRectangleRec(map.Map(new Vector2(540 - w / 2, yy), new Vector2(w, h)), new Color(255, 255, 255, 150));
        }

        // Two gates ahead: the good one and the bad one.
        Gate(map, new Vector2(430, min.Y + 90), "+" + card.Soldiers.ToString(CultureInfo.InvariantCulture), new Color(46, 204, 113, 220));
        Gate(map, new Vector2(650, min.Y + 90), "−10", new Color(231, 76, 60, 220));

        // The herd: a sunflower of soldiers swaying from side to side as it runs.
        int n = Math.Clamp(card.Soldiers, 1, 60);
        // The gate shows the card's full number, but n stops at 60, which bounds both the drawing
        // work and the herd's width.
        var centre = new Vector2(540 + MathF.Sin(time * 1.1f) * 110, min.Y + size.Y - 170);
        var spots = _spots;
        spots.Clear();
        for (int i = 0; i < n; i++)
        {
            // The square root keeps the spacing even as the herd grows. The 60th soldier is about
            // 230 out, or 300 after the sideways stretch, so even with the sway of 110 the herd
            // stays inside the 1080 width.
            float radius = 30 * MathF.Sqrt(i);
            float angle = i * 2.39996f;
            spots.Add(centre + new Vector2(MathF.Cos(angle) * radius * 1.3f, MathF.Sin(angle) * radius * 0.55f));
        }
        // Lower on the screen means nearer, so those are drawn last, over the ones behind. The
        // sway changes X alone, so the order, and the stride phase taken from i, holds steady
        // between frames.
        spots.Sort((a, b) => a.Y.CompareTo(b.Y));
        for (int i = 0; i < spots.Count; i++)
        {
            // Grows from 0.75 at 140 above the centre to 1 at 140 below, giving heights between 90
            // and 120.
            float depth = 0.75f + 0.25f * (spots[i].Y - (centre.Y - 140)) / 280;
            DrawSoldier(map, spots[i], 120 * depth, time * 10 + i * 1.7f, Soldier);
        }
    }

    private void Gate(UiMap map, Vector2 centre, string text, Color colour)
    {
        var r = map.Map(centre - new Vector2(95, 55), new Vector2(190, 110));
        Raylib.DrawRectangleRounded(r, 0.25f, 8, colour);
        Text(text, map, centre, 64, Color.White, 170);
    }

    private void DrawProgress(AdView ad, UiMap map)
    {
        // An ad with no length gets neither bar nor caption, and the division below never meets
        // zero.
        if (ad.Seconds <= 0) return;
        var (min, size) = AdOverlayLayout.Progress;
        Raylib.DrawRectangleRounded(map.Map(min, size), 1f, 8, new Color(0, 0, 0, 90));
        float f = Math.Clamp(ad.Elapsed / ad.Seconds, 0, 1);
        if (f > 0.01f) Raylib.DrawRectangleRounded(map.Map(min, new Vector2(size.X * f, size.Y)), 1f, 8, new Color(255, 201, 60, 255));
        int left = (int)MathF.Ceiling(ad.SecondsLeft);
        // A reward starting with '+' is repeated once earned ("Reward earned: +50"); other wording
        // gets the plain "Reward earned!".
        string caption = ad.RewardText is { } reward
            ? ad.WatchedThrough ? (reward.StartsWith('+') ? "Reward earned: " + reward : "Reward earned!") : $"Watch {left} s more for {reward}"
            : ad.WatchedThrough ? "Thanks for watching" : $"Ad ends in {left} s";
        Text(caption, map, new Vector2(540, min.Y + 70), 44, Color.White, 900);
    }

    /// <summary>
    /// The figure is laid out for a height of 120 and scaled from the point between its feet. The
    /// legs swing in opposite directions, and the body, drawn after them, covers their tops.
    /// </summary>
    private static void DrawSoldier(UiMap map, Vector2 feet, float height, float phase, Color body)
    {
        float s = map.Scale * height / 120f;
        var p = map.Origin + feet * map.Scale;
        float swing = MathF.Sin(phase) * 9 * s;
        var legColour = new Color(28, 60, 120, 255);
        Raylib.DrawRectangleRec(new Rectangle(p.X - 11 * s + swing, p.Y - 34 * s, 9 * s, 34 * s), legColour);
        Raylib.DrawRectangleRec(new Rectangle(p.X + 2 * s - swing, p.Y - 34 * s, 9 * s, 34 * s), legColour);
        Raylib.DrawRectangleRounded(new Rectangle(p.X - 17 * s, p.Y - 82 * s, 34 * s, 52 * s), 0.45f, 6, body);
        Raylib.DrawCircleV(new Vector2(p.X, p.Y - 98 * s), 17 * s, Skin);
    }

    private IEnumerable<string> Wrap(string text, float size, float width, float scale)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            string tryLine = line.Length == 0 ? word : line + " " + word;
            // Without the length check, a first word wider than the limit would yield an empty
            // line before it.
            if (line.Length > 0 && fonts.Measure(tryLine, size * scale).X / scale > width)
            {
                yield return line;
                line = word;
            }
            else line = tryLine;
        }
        // Hands over the last line, which the loop never yields; an empty text gives no lines.
        if (line.Length > 0) yield return line;
    }

    /// <summary>A line of text centred on a reference point, shrunk to fit <paramref name="maxWidth"/>.</summary>
    private void Text(string text, UiMap map, Vector2 centre, float size, Color colour, float maxWidth, bool outline = true)
    {
        float px = size * map.Scale;
        if (px < 4) return;
        var measured = fonts.Measure(text, px);
        float max = maxWidth * map.Scale;
        if (measured.X > max && max > 0)
        {
            // Measured again because the smaller size may pick another font atlas, and the
            // centring needs the new width.
            px *= max / measured.X;
            measured = fonts.Measure(text, px);
        }
        var at = map.Origin + centre * map.Scale - measured / 2;
        // Whole pixels keep the glyphs from blurring between two.
        at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        // The outline is one dark copy shifted down by 6 % of the size, at least a pixel, and must
        // come before the text that covers it.
        if (outline) fonts.Draw(text, at + new Vector2(0, MathF.Max(1, px * 0.06f)), px, Ink with { A = (byte)(colour.A * 0.8f) });
        fonts.Draw(text, at, px, colour);
    }
}
