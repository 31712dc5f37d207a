using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>A self-contained group: scatters copies of its template when it hits an obstacle, lines them up at a "Braces" line.</summary>
public sealed class NewPlayer : Behaviour
{
    public const float ObstacleLinger = 2f;

    public SceneObject? prefab;
    public int numberOfInstances = 10;
    public float spacing = 2f;
    public List<SceneObject> herd = new();

    protected override void OnTriggerEntered(TriggerVolume other)
    {
        var o = other.Object;
        if (o.CompareTag("Obs")) Scatter(o);
        else if (o.CompareTag("Braces")) LineUp();
    }

    private void Scatter(SceneObject obstacle)
    {
        if (prefab is not null)
        {
            for (int i = 0; i < numberOfInstances; i++)
            {
                float x = Random.Range(-6f, 6f);
                float d = Random.Range(-6f, 6f);
                var copy = Copy(prefab, new Vector3(x, 0f, Transform.Position.Z + d), Quaternion.Identity, Object);
                herd.Add(copy);
            }
        }
        Destroy(obstacle, ObstacleLinger);
    }

    private void LineUp()
    {
        int columns = (int)MathF.Ceiling(MathF.Sqrt(numberOfInstances));
        int rows = columns == 0 ? 0 : (int)MathF.Ceiling(numberOfInstances / (float)columns);
        var p = Transform.Position;
        float x0 = p.X - spacing * (columns - 1) * 0.5f;
        float z0 = p.Z - spacing * (rows - 1) * 0.5f;
        int index = 0;
        for (int i = 0; i < columns; i++)
            for (int j = 0; j < rows && index < herd.Count; j++, index++)
                if (herd[index].IsLive())
                    herd[index].Transform.Position = new Vector3(x0 + spacing * i, p.Y, z0 + spacing * j);
    }
}
