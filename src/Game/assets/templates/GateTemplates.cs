using System.Globalization;
using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// The four arithmetic gates: a bright, nearly solid panel in a frame with a big sign and number, readable
/// from three seconds of running away.
/// Good gates are green (+) and blue (×), bad ones red (−) and orange (÷): colour and sign both tell them apart.
/// </summary>
public static class GateTemplates
{
    public const float Height = 3.2f;
    public const float Depth = 0.6f;
    /// <summary>World units per pixel of the gate's number: its font is this big over the whole panel.</summary>
    public const float LabelScale = 0.026f;
    public const float LabelFontSize = 112f;

    public static string Sign(string kind) => kind switch
    {
        Tags.Add => "+",
        Tags.Subtract => "\u2212",
        Tags.Multiply => "\u00d7",
        Tags.Divide => "\u00f7",
        _ => "?",
    };

    public static Rgba ColorOf(string kind) => kind switch
    {
        Tags.Add => Palette.AddGreen,
        Tags.Subtract => Palette.SubtractRed,
        Tags.Multiply => Palette.MultiplyBlue,
        Tags.Divide => Palette.DivideOrange,
        _ => Palette.GateFrame,
    };

    public static string LabelOf(string kind, int num) => Sign(kind) + num.ToString(CultureInfo.InvariantCulture);

    /// <summary>A gate of <paramref name="width"/> units, standing on the ground at its origin.</summary>
    public static SceneObject Gate(SceneObject parent, string kind, int num, float width)
    {
        var gate = parent.CreateChild(kind + "Gate");
        gate.Tag = kind;
        gate.AddComponent<MathematicsOpreation>().num = num;
        var volume = gate.AddComponent<BoxVolume>();
        volume.Size = new Vector3(width, 5f, Depth);
        volume.Center = new Vector3(0, 1.5f, 0);
        volume.Layer = GameLayers.Items;

        var color = ColorOf(kind);
        Parts.Shape(gate, "Panel", ShapeKind.Box, color.WithAlpha(215), new Vector3(width - 0.3f, Height, 0.08f), new Vector3(0, Height / 2, 0), translucent: true, lit: false);
        Parts.Shape(gate, "PostLeft", ShapeKind.Box, Palette.GateFrame, new Vector3(0.25f, Height + 0.3f, 0.25f), new Vector3(-width / 2 + 0.12f, (Height + 0.3f) / 2, 0));
        Parts.Shape(gate, "PostRight", ShapeKind.Box, Palette.GateFrame, new Vector3(0.25f, Height + 0.3f, 0.25f), new Vector3(width / 2 - 0.12f, (Height + 0.3f) / 2, 0));
        Parts.Shape(gate, "TopBar", ShapeKind.Box, color, new Vector3(width, 0.3f, 0.3f), new Vector3(0, Height + 0.15f, 0));
        Parts.Shape(gate, "Sill", ShapeKind.Box, color.WithAlpha(200), new Vector3(width - 0.3f, 0.06f, 0.7f), new Vector3(0, 0.03f, 0), lit: false);
        var label = Parts.WorldLabel(gate, "Label", LabelOf(kind, num), new Vector3(0, Height * 0.5f, -0.1f),
            new Vector2(MathF.Max(width - 0.3f, 1f) / LabelScale, Height / LabelScale), LabelScale, LabelFontSize, Rgba.White);
        gate.AddComponent<NearLabel>().label = label.Object.Parent;
        return gate;
    }
}
