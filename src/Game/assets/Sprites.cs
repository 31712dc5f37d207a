/*
 * Builds the shared UI sprites once, as static fields, so every screen that uses one gets the same
 * instance. Each is described by a name, a colour and a shape, with a roundness for rectangles or
 * an icon key for icons. The white icons go through the Icon helper, which derives the name from
 * the key.
 */
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>Ready-made UI sprites: panels, candy-coloured buttons, a disc, the dimming backdrop and the icons.</summary>
public static class Sprites
{
    public static readonly Sprite Panel = new("Panel", Rgba.White, SpriteShape.RoundedRect, roundness: 0.18f);
    public static readonly Sprite PanelDark = new("PanelDark", Rgba.Hex(0x1f2a44, 215), SpriteShape.RoundedRect, roundness: 0.18f);
    /// <summary>
    /// The four buttons share one roundness, well above the panels' 0.18; change them together to
    /// keep them a matching set.
    /// </summary>
    public static readonly Sprite ButtonGreen = new("ButtonGreen", Rgba.Hex(0x3ccf6e), SpriteShape.RoundedRect, roundness: 0.45f);
    public static readonly Sprite ButtonOrange = new("ButtonOrange", Rgba.Hex(0xff9f1c), SpriteShape.RoundedRect, roundness: 0.45f);
    public static readonly Sprite ButtonRed = new("ButtonRed", Rgba.Hex(0xf2545b), SpriteShape.RoundedRect, roundness: 0.45f);
    public static readonly Sprite ButtonBlue = new("ButtonBlue", Rgba.Hex(0x3a86ff), SpriteShape.RoundedRect, roundness: 0.45f);
    public static readonly Sprite Circle = new("Circle", Rgba.White, SpriteShape.Circle);
    /// <summary>For a <see cref="UIImage.Dim"/> backdrop: black, with the darkness set by the image's tint alpha.</summary>
    public static readonly Sprite Backdrop = new("Backdrop", Rgba.Black, SpriteShape.RoundedRect, roundness: 0f);

    public static readonly Sprite IconPause = Icon("pause");
    public static readonly Sprite IconPlay = Icon("play");
    public static readonly Sprite IconRetry = Icon("retry");
    public static readonly Sprite IconHome = Icon("home");
    public static readonly Sprite IconNext = Icon("next");
    public static readonly Sprite IconAd = Icon("ad");
    /// <summary>
    /// The "on" icons use the bare key and only the "off" ones carry a suffix: "sound" against
    /// "sound-off".
    /// </summary>
    public static readonly Sprite IconSoundOn = Icon("sound");
    public static readonly Sprite IconSoundOff = Icon("sound-off");
    public static readonly Sprite IconMusicOn = Icon("music");
    public static readonly Sprite IconMusicOff = Icon("music-off");
    /// <summary>
    /// Built directly because Icon always gives white.
    /// </summary>
    public static readonly Sprite IconStar = new("IconStar", Rgba.Hex(0xffd23f), SpriteShape.Icon, "star");

    /// <summary>
    /// The key serves twice: "pause" gives a sprite named "Icon-pause" that draws the icon "pause".
    /// </summary>
    private static Sprite Icon(string icon) => new("Icon-" + icon, Rgba.White, SpriteShape.Icon, icon);
}
