/*
 * Holds the front end's shared sprites, each made once when the class is first used. Most pair a
 * shape and colour with a named icon; the card and level faces are plain rounded rectangles. The
 * home and loading scenes assign them to images, and a switch changes state by swapping one whole
 * sprite for another.
 */
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>The switches' pictures (a disc with its icon: lit when on, grey and crossed out when off) and the picker's faces.</summary>
public static class MenuSprites
{
    public static readonly Sprite SoundOn = new("SoundOn", Rgba.Hex(0x3a86ff), SpriteShape.Circle, "sound");
    /// <summary>
    /// Both "off" faces use the same grey, so only the icon tells sound from music once they are
    /// off.
    /// </summary>
    public static readonly Sprite SoundOff = new("SoundOff", Rgba.Hex(0x7a869a), SpriteShape.Circle, "sound-off");
    public static readonly Sprite MusicOn = new("MusicOn", Rgba.Hex(0xa05cff), SpriteShape.Circle, "music");
    public static readonly Sprite MusicOff = new("MusicOff", Rgba.Hex(0x7a869a), SpriteShape.Circle, "music-off");
    public static readonly Sprite RoundAd = new("RoundAd", Rgba.Hex(0xff9f1c), SpriteShape.Circle, "ad");
    public static readonly Sprite RoundExit = new("RoundExit", Rgba.Hex(0xf2545b), SpriteShape.Circle, "exit");
    public static readonly Sprite IconLevels = new("Icon-levels", Rgba.White, SpriteShape.Icon, "levels");
    public static readonly Sprite IconFinger = new("Icon-finger", Rgba.White, SpriteShape.Icon, "finger");
    public static readonly Sprite IconCrowd = new("Icon-crowd", Characters.PlayerBlue, SpriteShape.Icon, "crowd");
    /// <summary>A card that hides the busy menu behind it.</summary>
    public static readonly Sprite CardSolid = new("CardSolid", Rgba.Hex(0x1f2a44, 248), SpriteShape.RoundedRect, roundness: 0.18f);
    /// <summary>
    /// Same shape and roundness as LevelMarked, so marking a level changes only its colour.
    /// </summary>
    public static readonly Sprite LevelPlain = new("LevelPlain", Rgba.Hex(0x3a86ff), SpriteShape.RoundedRect, roundness: 0.35f);
    public static readonly Sprite LevelMarked = new("LevelMarked", UiKit.Gold, SpriteShape.RoundedRect, roundness: 0.35f);
}
