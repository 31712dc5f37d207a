using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>How a spawner drops its soldiers: on the ground, anywhere across the track, within 25 of its reference along it.</summary>
public static class Scatter
{
    public static Vector3 Spot(GameRandom random, Transform reference)
    {
        float x = random.Range(-10f, 10f);
        float z = reference.Position.Z + random.Range(-25f, 25f);
        return new Vector3(x, 0, z);
    }

    /// <summary>
    /// Copies <paramref name="template"/> <paramref name="count"/> times at scattered spots around <paramref name="pos"/>
    /// (the spawner, <paramref name="self"/>, when it has none), turned as the reference is, into <paramref name="herd"/>.
    /// </summary>
    public static void Soldiers(Engine engine, SceneObject template, int count, SceneObject? pos, Transform self, List<SceneObject> herd, SceneObject? parent)
    {
        var reference = pos.IsLive() ? pos!.Transform : self;
        for (int i = 0; i < count; i++)
            herd.Add(engine.Copy(template, Spot(engine.Random, reference), reference.Rotation, parent));
    }
}
