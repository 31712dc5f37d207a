using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Desktop;

/// <summary>
/// Coarser versions of a character for when it stands only a few dozen pixels tall: the arms fold into a
/// wider body and the gun goes (middle), then legs and body become one block (far). The head always stays,
/// since from above the heads are what a crowd is.
/// </summary>
public static class CharacterDetail
{
    public static ModelPart[] Middle(IReadOnlyList<ModelPart> parts)
    {
        var result = new List<ModelPart>();
        var legs = parts.Where(p => p.Limb is Limb.LegLeft or Limb.LegRight).ToList();
        if (legs.Count > 0)
        {
            var (min, max) = Bounds(legs);
            result.Add(new ModelPart(ShapeKind.Box, legs[0].Color, (min + max) / 2, max - min, Limb.None));
        }
        foreach (var p in parts)
        {
            if (p.Limb == Limb.Body) result.Add(WithArms(p, parts));
            else if (p.Limb is Limb.Head or Limb.None) result.Add(p);
        }
        return result.ToArray();
    }

    public static ModelPart[] Far(IReadOnlyList<ModelPart> parts)
    {
        var body = parts.FirstOrDefault(p => p.Limb == Limb.Body);
        var head = parts.FirstOrDefault(p => p.Limb == Limb.Head);
        if (body is null) return Middle(parts);
        var blockParts = parts.Where(p => p.Limb is Limb.Body or Limb.LegLeft or Limb.LegRight).ToList();
        var (min, max) = Bounds(blockParts);
        var wide = WithArms(body, parts);
        min.X = MathF.Min(min.X, wide.Offset.X - wide.Size.X / 2);
        max.X = MathF.Max(max.X, wide.Offset.X + wide.Size.X / 2);
        var block = new ModelPart(ShapeKind.Box, body.Color, (min + max) / 2, max - min, Limb.Body);
        return head is null ? [block] : [block, head];
    }

    // The body made as wide as the arms reach, so the silhouette keeps its shoulders.
    private static ModelPart WithArms(ModelPart body, IReadOnlyList<ModelPart> parts)
    {
        var arms = parts.Where(p => p.Limb is Limb.ArmLeft or Limb.ArmRight).ToList();
        if (arms.Count == 0) return body;
        var (min, max) = Bounds([body, .. arms]);
        var size = new Vector3(max.X - min.X, body.Size.Y, body.Size.Z);
        return body with { Offset = new Vector3((min.X + max.X) / 2, body.Offset.Y, body.Offset.Z), Size = size };
    }

    private static (Vector3 Min, Vector3 Max) Bounds(IEnumerable<ModelPart> parts)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in parts)
        {
            min = Vector3.Min(min, p.Offset - p.Size / 2);
            max = Vector3.Max(max, p.Offset + p.Size / 2);
        }
        return (min, max);
    }
}
