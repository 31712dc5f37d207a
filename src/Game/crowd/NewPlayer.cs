/*
 * Hitting an obstacle adds a batch of template copies to the roster, and a "Braces" line sets that
 * same roster out on a grid around the group. Each further obstacle adds another batch, while the
 * grid is still asked for numberOfInstances places.
 */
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
        if (o.CompareTag(Tags.Obs)) Scatter(o);
        else if (o.CompareTag(Tags.Braces)) LineUp();
    }

    private void Scatter(SceneObject obstacle)
    {
        if (prefab is not null)
        {
            for (int i = 0; i < numberOfInstances; i++)
            {
                // x is drawn around 0, z around the group: with the group at z 40, copies land
                // between 34 and 46.
                float x = Random.Range(-6f, 6f);
                float d = Random.Range(-6f, 6f);
                var copy = Copy(prefab, new Vector3(x, 0f, Transform.Position.Z + d), Quaternion.Identity, Object);
                herd.Add(copy);
            }
        }
        Destroy(obstacle, ObstacleLinger);
    }

    private void LineUp() => SquareGrid.Place(herd, numberOfInstances, Transform.Position, spacing, Transform.Position.Y);
}
