using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>What the home screen's playground is made of: paint blocks, a cart, a paper plane and clouds.</summary>
public static class PlaygroundTemplates
{
    public const float PaintBlockWidth = 0.36f;
    public const float PaintBlockLife = 3f;

    public static readonly Rgba Paint = Rgba.Hex(0xff5da2);
    public static readonly Rgba CartRed = Rgba.Hex(0xf2545b);
    public static readonly Rgba Wheel = Rgba.Hex(0x2b2b2b);
    public static readonly Rgba Paper = Rgba.Hex(0xffd23f);
    public static readonly Rgba PaperFold = Rgba.Hex(0xff9f1c);
    public static readonly Rgba Cloud = Rgba.Hex(0xffffff);

    /// <summary>
    /// A flat block of paint the cart leaves behind. Its x scale is the trail's spacing; it lives a few
    /// seconds, shrinking away at the end, so a long drive never piles blocks up.
    /// </summary>
    public static SceneObject PaintBlock()
    {
        var t = SceneObject.CreateTemplate("PaintBlock");
        t.Transform.LocalScale = new Vector3(PaintBlockWidth, 0.04f, PaintBlockWidth);
        var shape = t.AddComponent<MeshShape>();
        shape.Shape = ShapeKind.Box;
        shape.Color = Paint;
        shape.Offset = new Vector3(0, 0.5f, 0);
        t.AddComponent<Life_Script>().life = PaintBlockLife;
        t.AddComponent<ShrinkAway>().life = PaintBlockLife;
        return t;
    }

    /// <summary>A little red push cart on four wheels, facing +z.</summary>
    public static void Cart(SceneObject cart)
    {
        Parts.Shape(cart, "Tub", ShapeKind.Box, CartRed, new Vector3(0.7f, 0.34f, 0.9f), new Vector3(0, 0.38f, 0));
        Parts.Shape(cart, "Rim", ShapeKind.Box, Palette.RailStripe, new Vector3(0.76f, 0.06f, 0.96f), new Vector3(0, 0.57f, 0));
        Parts.Shape(cart, "Handle", ShapeKind.Box, Wheel, new Vector3(0.6f, 0.05f, 0.05f), new Vector3(0, 0.75f, -0.6f));
        foreach (float x in new[] { -0.38f, 0.38f })
            foreach (float z in new[] { -0.3f, 0.3f })
            {
                var wheel = Parts.Shape(cart, "Wheel", ShapeKind.Cylinder, Wheel, new Vector3(0.26f, 0.08f, 0.26f), new Vector3(x, 0.13f, z));
                wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            }
    }

    /// <summary>A folded paper plane of yellow paper, nose along +z.</summary>
    public static void PaperPlane(SceneObject plane)
    {
        Parts.Shape(plane, "Keel", ShapeKind.Box, PaperFold, new Vector3(0.06f, 0.2f, 1.1f), new Vector3(0, -0.08f, 0));
        foreach (float side in new[] { -1f, 1f })
        {
            var wing = Parts.Shape(plane, "Wing", ShapeKind.Box, Paper, new Vector3(0.5f, 0.03f, 1.0f), new Vector3(side * 0.24f, 0.02f, -0.02f));
            wing.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.22f) *
                                           Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * 0.18f);
        }
    }

    /// <summary>A puffy cloud of three balls.</summary>
    public static void CloudPuff(SceneObject cloud, float size)
    {
        Parts.Shape(cloud, "Puff", ShapeKind.Sphere, Cloud, new Vector3(size * 1.4f, size, size), Vector3.Zero, lit: false);
        Parts.Shape(cloud, "Puff", ShapeKind.Sphere, Cloud, new Vector3(size, size * 0.8f, size * 0.8f), new Vector3(-size * 0.8f, -size * 0.1f, 0), lit: false);
        Parts.Shape(cloud, "Puff", ShapeKind.Sphere, Cloud, new Vector3(size * 0.9f, size * 0.75f, size * 0.8f), new Vector3(size * 0.75f, -size * 0.12f, 0), lit: false);
    }
}
