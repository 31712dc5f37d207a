using System.Numerics;

namespace HerdRun.Platform;

public enum ShapeKind { Box, Sphere, Capsule, Cylinder, Plane }

/// <summary>A simple solid drawn at its object: a box, sphere, capsule, cylinder or plane with a colour.</summary>
public sealed class MeshShape : Component
{
    public ShapeKind Shape = ShapeKind.Box;
    public Rgba Color = Rgba.White;
    /// <summary>Size in the object's own units (diameter for round shapes).</summary>
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    /// <summary>See-through (gate panels); drawn after solid shapes, without writing depth.</summary>
    public bool Translucent;
    /// <summary>Lit by the sun; off for glowing things such as the finish line.</summary>
    public bool Lit = true;
}

/// <summary>Which part of a character a model part is, so the renderer can pose it.</summary>
public enum Limb { None, Body, Head, ArmLeft, ArmRight, LegLeft, LegRight, Gun }

public sealed record ModelPart(ShapeKind Shape, Rgba Color, Vector3 Offset, Vector3 Size, Limb Limb = Limb.None);

/// <summary>A compound low-poly model made of shapes: an asset shared by every copy that shows it.</summary>
public sealed class ModelAsset(string name, IReadOnlyList<ModelPart> parts)
{
    public string Name { get; } = name;
    public IReadOnlyList<ModelPart> Parts { get; } = parts;
    /// <summary>Characters get a round shadow under them.</summary>
    public bool CastsRoundShadow { get; init; } = true;
}

/// <summary>Draws a compound model at its object, posed by the object's animation component if it has one.</summary>
public sealed class ModelRenderer : Component
{
    public ModelAsset? Model;
    /// <summary>Multiplied into every part's colour; white leaves them as modelled.</summary>
    public Rgba Tint = Rgba.White;
}

/// <summary>The eye of the scene. The first active camera is the one drawn through.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 400f;
    public Rgba Background = Rgba.Hex(0x9ad7ff);
    public Rgba FogColor = Rgba.Hex(0xcfeaff);
    public float FogStart = 60f;
    public float FogEnd = 180f;
}
