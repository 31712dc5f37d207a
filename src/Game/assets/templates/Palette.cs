/*
 * Holds the shared colours as read-only values, so templates that name the same entry stay in step
 * and changing one here recolours each of its users. Entries are plain hex colours; a template
 * that needs transparency applies it at the point of use, as the gates do with WithAlpha.
 */
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>The colours of the level: good gates green and blue, bad gates red and orange, the track and its hazards.</summary>
public static class Palette
{
    /// <summary>
    /// GateTemplates.ColorOf picks among these four by the gate's tag, and falls back to GateFrame
    /// for an unknown one.
    /// </summary>
    public static readonly Rgba AddGreen = Rgba.Hex(0x27c45a);
    public static readonly Rgba MultiplyBlue = Rgba.Hex(0x2e86ff);
    public static readonly Rgba SubtractRed = Rgba.Hex(0xe8322e);
    public static readonly Rgba DivideOrange = Rgba.Hex(0xff8a1c);
    public static readonly Rgba GateFrame = Rgba.Hex(0xf4f4f4);

    public static readonly Rgba Track = Rgba.Hex(0xc9d2e0);
    public static readonly Rgba TrackStripe = Rgba.Hex(0xbfc9d8);
    public static readonly Rgba LaneLine = Rgba.Hex(0xffffff);
    public static readonly Rgba Rail = Rgba.Hex(0xff5d73);
    public static readonly Rgba RailStripe = Rgba.Hex(0xffffff);
    public static readonly Rgba Grass = Rgba.Hex(0x86d96a);
    public static readonly Rgba GrassBand = Rgba.Hex(0x78cf5e);
    public static readonly Rgba Trunk = Rgba.Hex(0xa0704a);
    public static readonly Rgba Leaves = Rgba.Hex(0x3fae55);
    public static readonly Rgba LeavesLight = Rgba.Hex(0x5cc36a);
    /// <summary>
    /// Wall alternates this with HazardDark brick by brick, so the two need strong contrast.
    /// </summary>
    public static readonly Rgba Hazard = Rgba.Hex(0xffb000);
    public static readonly Rgba HazardDark = Rgba.Hex(0x2a2a2a);
    public static readonly Rgba Spike = Rgba.Hex(0xd8dde6);
    public static readonly Rgba Blood = Rgba.Hex(0xc0141c);
}
