using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// The square grid a group stands in at a "Braces" line: ⌈√n⌉ columns of ⌈n ÷ columns⌉ rows, centred on a point,
/// filled column by column; places left over stay empty.
/// </summary>
public static class SquareGrid
{
    public static void Place(IReadOnlyList<SceneObject> members, int count, Vector3 centre, float spacing, float height)
    {
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count));
        int rows = columns == 0 ? 0 : (int)MathF.Ceiling(count / (float)columns);
        float x0 = centre.X - spacing * (columns - 1) * 0.5f;
        float z0 = centre.Z - spacing * (rows - 1) * 0.5f;
        int index = 0;
        for (int i = 0; i < columns; i++)
            for (int j = 0; j < rows && index < members.Count; j++, index++)
                if (members[index].IsLive())
                    members[index].Transform.Position = new Vector3(x0 + spacing * i, height, z0 + spacing * j);
    }
}
