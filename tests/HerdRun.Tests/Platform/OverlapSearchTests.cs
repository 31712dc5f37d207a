using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Tests.Platform;

public class OverlapSearchTests
{
    private const int Member = 0;
    private const int Enemy = 1;
    private const int Crowd = 2;
    private const int Gate = 3;

    // Layer pairs that must not meet, per layout; every other pair meets.
    private static readonly (int, int)[] MembersApart = [(Member, Member)];
    private static readonly (int, int)[] AllMeet = [];
    private static readonly (int, int)[] MixedRules = [(Member, Member), (Enemy, Gate)];
    private const int Shot = 4;
    private const int Stray = 5;
    private const int Lost = 6;
    // Shots meet only enemies; strays meet only each other; the lost meet only a layer that has no volume.
    private static readonly (int, int)[] VolleyRules =
    [
        (Member, Member), (Shot, Shot), (Shot, Member), (Shot, Crowd), (Shot, Gate),
        (Stray, Member), (Stray, Enemy), (Stray, Crowd), (Stray, Gate), (Stray, Shot),
        (Lost, Member), (Lost, Enemy), (Lost, Crowd), (Lost, Gate), (Lost, Shot), (Lost, Stray), (Lost, Lost),
    ];

    [Theory]
    [InlineData("crowd disc and enemies", false)]
    [InlineData("crowd disc and enemies", true)]
    [InlineData("mixed spheres and boxes with large boxes", false)]
    [InlineData("exactly touching on cell edges", true)]
    [InlineData("exactly touching on cell edges", false)]
    [InlineData("everything in one cell", true)]
    [InlineData("an enemy ring packed into the crowd's front", false)]
    [InlineData("members touching soldiers exactly, beside them and from above", false)]
    [InlineData("a ring of soldiers apart from each other, a crowd volume and lines among them", false)]
    [InlineData("a handful of each of many layers", true)]
    [InlineData("negative coordinates", false)]
    [InlineData("a volley among the crowd, strays, and volumes with nothing to meet", false)]
    [InlineData("a volley that hits the crowd as well", false)]
    [InlineData("a volley with huge shots, far walls and a huge wall", false)]
    [InlineData("a volley at nothing but huge walls", false)]
    [InlineData("empty", true)]
    public void FindsExactlyTheBruteForcePairs(string layout, bool membersMeet)
    {
        VolumeShape[] volumes = Build(layout);
        (int, int)[] apart = layout == "mixed spheres and boxes with large boxes" ? MixedRules
            : layout == "a volley that hits the crowd as well" ? [.. VolleyRules.Where(r => r != (Shot, Member))]
            : layout.StartsWith("a volley") ? VolleyRules
            : layout.StartsWith("a ring of soldiers apart") ? [(Member, Member), (Enemy, Enemy), (Gate, Gate)]
            : layout == "a handful of each of many layers" ? [(0, 0), (3, 3), (1, 4), (6, 6), (7, 7), (6, 7)]
            : membersMeet ? AllMeet : MembersApart;
        var layers = new LayerTable();
        foreach ((int a, int b) in apart)
            layers.SetMeet(a, b, false);

        var search = new OverlapSearch();
        // A different, larger frame first: leftovers in the reused buffers must not leak, and the layers' roles
        // it leaves behind are wrong for this one. The second call starts from the right roles.
        search.FindPairs(CrowdDisc(new Random(99), members: 3000, enemies: 400), layers, []);
        List<(int A, int B)> expected = [(-1, -1), .. BruteForce(volumes, apart)];
        for (int call = 0; call < 2; call++)
        {
            var pairs = new List<(int A, int B)> { (-1, -1) };
            search.FindPairs(volumes, layers, pairs);
            Assert.Equal(expected, pairs);
            Assert.Equal(0, search.SkippedCount);
        }
    }

    [Fact]
    public void SkipsBadVolumesAndStillPairsTheRest()
    {
        VolumeShape[] volumes =
        [
            VolumeShape.Sphere(Member, Vector3.Zero, 0.5f),
            VolumeShape.Sphere(Member, new Vector3(float.NaN, 0, 0), 0.5f),
            VolumeShape.Sphere(40, Vector3.Zero, 0.5f),
            VolumeShape.Sphere(-1, Vector3.Zero, 0.5f),
            VolumeShape.Sphere(Enemy, Vector3.Zero, -1f),
            VolumeShape.Sphere(Enemy, Vector3.Zero, float.PositiveInfinity),
            VolumeShape.Box(Gate, Vector3.Zero, new Vector3(1, -1, 1)),
            VolumeShape.Box(Gate, new Vector3(0.9f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f)),
        ];
        var search = new OverlapSearch();
        var pairs = new List<(int A, int B)>();

        search.FindPairs(volumes, new LayerTable(), pairs);

        Assert.Equal([(0, 7)], pairs);
        Assert.Equal(6, search.SkippedCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => new LayerTable().SetMeet(32, 0, false));
    }

    // The roles a layer had in the step before (left out as lonely, or only looking the grid up) must not hide
    // the pairs it has now, whether its partner arrived or the rules changed.
    [Theory]
    [InlineData("an enemy joins members that had nothing to meet")]
    [InlineData("members that only looked the grid up now meet each other")]
    public void RolesFromTheStepBeforeHideNoPair(string change)
    {
        var members = CrowdDisc(new Random(13), members: 400, enemies: 0).Where(v => v.Layer == Member).ToArray();
        var layers = new LayerTable();
        layers.SetMeet(Member, Member, false);
        VolumeShape[] before = change.StartsWith("an enemy") ? members : [.. members, VolumeShape.Sphere(Enemy, new Vector3(500, 0, 0), 1)];
        VolumeShape[] now = [.. members, VolumeShape.Sphere(Enemy, members[7].Center, 1)];
        var search = new OverlapSearch();
        search.FindPairs(before, layers, []);
        (int, int)[] apart = [(Member, Member)];
        if (change.StartsWith("members that"))
        {
            layers.SetMeet(Member, Member, true);
            apart = [];
        }

        var pairs = new List<(int A, int B)>();
        search.FindPairs(now, layers, pairs);

        Assert.Equal(BruteForce(now, apart), pairs);
    }

    private static VolumeShape[] Build(string layout) => layout switch
    {
        "crowd disc and enemies" => CrowdDisc(new Random(1), members: 2000, enemies: 300),
        "mixed spheres and boxes with large boxes" => MixedSpheresAndBoxes(new Random(2)),
        "exactly touching on cell edges" => ExactlyTouching(),
        "everything in one cell" => OneCell(new Random(4)),
        "an enemy ring packed into the crowd's front" => PackedRing(new Random(14)),
        "members touching soldiers exactly, beside them and from above" => TouchingInHeight(),
        "a ring of soldiers apart from each other, a crowd volume and lines among them" => RingAmongFew(new Random(15)),
        "a handful of each of many layers" => Handfuls(new Random(16)),
        "negative coordinates" => Shift(CrowdDisc(new Random(5), members: 800, enemies: 150), new Vector3(-37.3f, -2f, -1234.5f)),
        "empty" => [],
        "a volley among the crowd, strays, and volumes with nothing to meet" => Volley(new Random(6)),
        "a volley that hits the crowd as well" => Volley(new Random(8)),
        "a volley with huge shots, far walls and a huge wall" => [.. Volley(new Random(9)), .. HugeShotsAndWalls(new Random(10), far: 300)],
        "a volley at nothing but huge walls" => [.. Volley(new Random(11)).Where(v => v.Layer == Shot), .. HugeShotsAndWalls(new Random(12), far: 0)],
        _ => throw new ArgumentException($"Unknown layout '{layout}'."),
    };

    // Members on a jittered grid in a disc, enemies ahead and among them, the crowd
    // volume around them all, gates and a finish line across the track.
    private static VolumeShape[] CrowdDisc(Random random, int members, int enemies)
    {
        var volumes = new List<VolumeShape>();
        float spacing = 0.8f;
        int side = (int)MathF.Ceiling(MathF.Sqrt(members * 4 / MathF.PI));
        float discRadius = side * spacing / 2;
        int placed = 0;
        for (int row = 0; row < side && placed < members; row++)
        {
            for (int col = 0; col < side && placed < members; col++)
            {
                var spot = new Vector3((col - side / 2f) * spacing, 0, (row - side / 2f) * spacing);
                if (spot.Length() > discRadius)
                    continue;
                spot += new Vector3(Jitter(random, 0.1f), Jitter(random, 0.05f), Jitter(random, 0.1f));
                volumes.Add(VolumeShape.Sphere(Member, spot, 0.3f + 0.2f * random.NextSingle()));
                placed++;
            }
        }
        for (int e = 0; e < enemies; e++)
        {
            var spot = new Vector3(Jitter(random, discRadius * 1.3f), 0, Jitter(random, discRadius * 2f));
            volumes.Add(VolumeShape.Sphere(Enemy, spot, 0.3f + 0.3f * random.NextSingle()));
        }
        volumes.Add(VolumeShape.Sphere(Crowd, Vector3.Zero, discRadius));
        for (int g = 0; g < 6; g++)
            volumes.Add(VolumeShape.Box(Gate, new Vector3(Jitter(random, 8), 2, Jitter(random, discRadius * 2)), new Vector3(3, 2, 0.5f)));
        volumes.Add(VolumeShape.Box(Gate, new Vector3(0, 2, discRadius * 0.5f), new Vector3(10, 2, 0.5f)));
        Shuffle(random, volumes);
        return [.. volumes];
    }

    // More shots than members, flying through the crowd and the enemies, and a few strays among them.
    private static VolumeShape[] Volley(Random random)
    {
        var volumes = new List<VolumeShape>(CrowdDisc(random, members: 1500, enemies: 300));
        for (int k = 0; k < 2500; k++)
            volumes.Add(VolumeShape.Sphere(Shot, new Vector3(Jitter(random, 20), Jitter(random, 1), Jitter(random, 40)), 0.15f));
        for (int k = 0; k < 60; k++)
            volumes.Add(VolumeShape.Sphere(Stray, new Vector3(Jitter(random, 20), 0, Jitter(random, 40)), 0.5f));
        for (int k = 0; k < 60; k++)
            volumes.Add(VolumeShape.Sphere(Lost, new Vector3(Jitter(random, 20), 0, Jitter(random, 40)), 0.5f));
        Shuffle(random, volumes);
        return [.. volumes];
    }

    // Shots and enemy walls too big for the grid's cells, some by the crowd and some far beyond every other volume.
    private static VolumeShape[] HugeShotsAndWalls(Random random, float far)
    {
        var volumes = new List<VolumeShape>();
        for (int k = 0; k < 4; k++)
        {
            float at = k % 2 == 0 ? far : 0;
            volumes.Add(VolumeShape.Sphere(Shot, new Vector3(at + Jitter(random, 10), 0, Jitter(random, 20)), 12 + 4 * random.NextSingle()));
            volumes.Add(VolumeShape.Box(Enemy, new Vector3(at + Jitter(random, 10), 0, Jitter(random, 20)), new Vector3(25, 1, 20 + 5 * random.NextSingle())));
        }
        return [.. volumes];
    }

    // Boxes from pebbles to one far wider than the crowd, spheres of every size, with
    // heights that separate some pairs that overlap seen from above.
    private static VolumeShape[] MixedSpheresAndBoxes(Random random)
    {
        var volumes = new List<VolumeShape>();
        for (int k = 0; k < 600; k++)
        {
            var spot = new Vector3(Jitter(random, 25), 4 * random.NextSingle(), Jitter(random, 25));
            int layer = random.Next(4);
            float size = random.Next(10) == 0 ? 1 + 8 * random.NextSingle() : 0.2f + 0.6f * random.NextSingle();
            volumes.Add(random.Next(3) == 0
                ? VolumeShape.Box(layer, spot, new Vector3(size, 0.5f + random.NextSingle(), size * random.NextSingle()))
                : VolumeShape.Sphere(layer, spot, size));
        }
        volumes.Add(VolumeShape.Box(Gate, new Vector3(0, 1, 5), new Vector3(10, 2, 0.5f)));
        volumes.Add(VolumeShape.Box(Enemy, new Vector3(3, 0, -2), new Vector3(60, 1, 40)));
        volumes.Add(VolumeShape.Sphere(Crowd, new Vector3(-4, 0, 1), 30));
        volumes.Add(VolumeShape.Sphere(Crowd, new Vector3(75, 0, 0), 20));
        Shuffle(random, volumes);
        return [.. volumes];
    }

    // Dyadic sizes on a grid whose lines fall on cell edges, so every contact is exact:
    // spheres side by side, boxes face to face and a sphere resting on a box corner.
    private static VolumeShape[] ExactlyTouching()
    {
        var volumes = new List<VolumeShape>();
        for (int x = -4; x <= 4; x++)
            for (int z = -4; z <= 4; z++)
                volumes.Add(VolumeShape.Sphere((x + z) & 1, new Vector3(x + 0.5f, 0, z + 0.5f), 0.5f));
        for (int x = -3; x <= 5; x += 2)
            volumes.Add(VolumeShape.Box(Gate, new Vector3(x, 2, 8), new Vector3(1, 1, 1)));
        volumes.Add(VolumeShape.Box(Gate, new Vector3(0, 4, 0), new Vector3(1, 1, 1)));
        volumes.Add(VolumeShape.Sphere(Enemy, new Vector3(1.25f, 5.5f, 1.5f), 0.75f));
        volumes.Add(VolumeShape.Sphere(Enemy, new Vector3(0, 0.5f, 4.5f), 0));
        volumes.Add(VolumeShape.Sphere(Enemy, new Vector3(0, 0.5f, 4.5f), 0));
        return [.. volumes];
    }

    // Two crowds at their first touch: hundreds of soldiers on one small circle, dozens to a cell, pressed into the
    // edge of a crowd's disc, so each member at the front looks up cells full of soldiers mostly out of its reach.
    private static VolumeShape[] PackedRing(Random random)
    {
        var volumes = new List<VolumeShape>(CrowdDisc(random, members: 800, enemies: 0));
        float discEdge = volumes.Where(v => v.Layer == Member).Max(v => v.Center.Z);
        var centre = new Vector3(0, 0, discEdge + 3.5f);
        for (int k = 0; k < 700; k++)
        {
            float angle = 2 * MathF.PI * k / 700;
            var spot = centre + new Vector3(4 * MathF.Sin(angle), Jitter(random, 0.02f), 4 * MathF.Cos(angle));
            volumes.Add(VolumeShape.Sphere(Enemy, spot, 0.35f));
        }
        Shuffle(random, volumes);
        return [.. volumes];
    }

    // Columns of soldiers, a dozen to a cell, each with a member at a dyadic gap whose length is exact (3-4-5,
    // 2-3-6-7), so the pair touches to the last bit, along the ground and up through the heights; and a member one
    // step higher, which only the height keeps apart. The members come after all the soldiers, last soldier's first,
    // so the pairs come out of the search's probes in the reverse of their order.
    private static VolumeShape[] TouchingInHeight()
    {
        Vector3[] gaps =
        [
            new(0.375f, 0, 0.5f), new(-0.5f, 0, 0.375f), new(0, 0.375f, 0.5f), new(0.375f, -0.5f, 0),
            new(0.25f, 0.375f, 0.75f), new(-0.75f, 0.25f, -0.375f), new(0.375f, -0.75f, 0.25f),
        ];
        float[] lengths = [0.625f, 0.625f, 0.625f, 0.625f, 0.875f, 0.875f, 0.875f];
        var soldiers = new List<VolumeShape>();
        var members = new List<VolumeShape>();
        for (int column = 0; column < 16; column++)
        {
            var foot = new Vector3(6 * (column % 4) - 8.875f, 0.5f, 6 * (column / 4) + 0.125f);
            for (int k = 0; k < 12; k++)
            {
                var soldier = foot + new Vector3(0.0625f * k, 2 * k, 0);
                soldiers.Add(VolumeShape.Sphere(Enemy, soldier, 0.25f));
                int g = (column + k) % gaps.Length;
                members.Add(VolumeShape.Sphere(Member, soldier + gaps[g] + new Vector3(0, 0.125f, 0), lengths[g] - 0.25f));
                members.Add(VolumeShape.Sphere(Member, soldier + gaps[g], lengths[g] - 0.25f));
            }
        }
        members.Reverse();
        return [.. soldiers, .. members];
    }

    // The clash as the grid sees it: soldiers that never meet each other, a few crowd volumes and lines that meet them
    // (and the crowd volumes each other), and the members looking them all up.
    private static VolumeShape[] RingAmongFew(Random random)
    {
        var volumes = new List<VolumeShape>(PackedRing(random));
        var soldiers = volumes.Where(v => v.Layer == Enemy).Select(v => v.Center).ToArray();
        volumes.Add(VolumeShape.Sphere(Crowd, soldiers[0], 6));
        volumes.Add(VolumeShape.Box(Crowd, soldiers[100], new Vector3(1.5f, 1, 0.25f)));
        volumes.Add(VolumeShape.Box(Crowd, soldiers[400] + new Vector3(0.5f, 0, 0), new Vector3(0.5f, 1, 2)));
        Shuffle(random, volumes);
        return [.. volumes];
    }

    // One or two volumes in each of six layers, some meeting themselves and some not, crowded together with a few
    // dozen in two more layers that meet neither themselves nor each other.
    private static VolumeShape[] Handfuls(Random random)
    {
        var volumes = new List<VolumeShape>();
        for (int layer = 0; layer < 8; layer++)
        {
            int count = layer < 6 ? 1 + random.Next(2) : 30 + random.Next(20);
            for (int k = 0; k < count; k++)
            {
                var spot = new Vector3(Jitter(random, 3), Jitter(random, 0.5f), Jitter(random, 3));
                volumes.Add(random.Next(4) == 0
                    ? VolumeShape.Box(layer, spot, new Vector3(0.3f + random.NextSingle(), 0.5f, 0.3f + random.NextSingle()))
                    : VolumeShape.Sphere(layer, spot, 0.2f + 0.5f * random.NextSingle()));
            }
        }
        Shuffle(random, volumes);
        return [.. volumes];
    }

    private static VolumeShape[] OneCell(Random random)
    {
        var volumes = new VolumeShape[60];
        for (int k = 0; k < volumes.Length; k++)
        {
            var spot = new Vector3(0.3f + 0.1f * random.NextSingle(), Jitter(random, 1f), 0.3f + 0.1f * random.NextSingle());
            volumes[k] = k % 4 == 0
                ? VolumeShape.Box(random.Next(3), spot, new Vector3(0.1f, 0.1f, 0.1f))
                : VolumeShape.Sphere(random.Next(3), spot, 0.2f + 0.2f * random.NextSingle());
        }
        return volumes;
    }

    private static VolumeShape[] Shift(VolumeShape[] volumes, Vector3 offset)
    {
        for (int k = 0; k < volumes.Length; k++)
            volumes[k].Center += offset;
        return volumes;
    }

    private static List<(int A, int B)> BruteForce(VolumeShape[] volumes, (int, int)[] apart)
    {
        var pairs = new List<(int A, int B)>();
        for (int i = 0; i < volumes.Length; i++)
        {
            for (int j = i + 1; j < volumes.Length; j++)
            {
                int li = volumes[i].Layer;
                int lj = volumes[j].Layer;
                bool meet = !apart.Contains((li, lj)) && !apart.Contains((lj, li));
                if (meet && Touch(volumes[i], volumes[j]))
                    pairs.Add((i, j));
            }
        }
        return pairs;
    }

    private static bool Touch(VolumeShape a, VolumeShape b)
    {
        if (a.IsBox && b.IsBox)
        {
            return MathF.Abs(a.Center.X - b.Center.X) <= a.HalfSize.X + b.HalfSize.X
                && MathF.Abs(a.Center.Y - b.Center.Y) <= a.HalfSize.Y + b.HalfSize.Y
                && MathF.Abs(a.Center.Z - b.Center.Z) <= a.HalfSize.Z + b.HalfSize.Z;
        }
        if (a.IsBox)
            (a, b) = (b, a);
        if (!b.IsBox)
        {
            Vector3 d = a.Center - b.Center;
            float reach = a.Radius + b.Radius;
            return d.X * d.X + d.Y * d.Y + d.Z * d.Z <= reach * reach;
        }
        float dx = MathF.Max(0, MathF.Abs(a.Center.X - b.Center.X) - b.HalfSize.X);
        float dy = MathF.Max(0, MathF.Abs(a.Center.Y - b.Center.Y) - b.HalfSize.Y);
        float dz = MathF.Max(0, MathF.Abs(a.Center.Z - b.Center.Z) - b.HalfSize.Z);
        return dx * dx + dy * dy + dz * dz <= a.Radius * a.Radius;
    }

    private static float Jitter(Random random, float amount) => (random.NextSingle() * 2 - 1) * amount;

    private static void Shuffle(Random random, List<VolumeShape> volumes)
    {
        for (int k = volumes.Count - 1; k > 0; k--)
        {
            int swap = random.Next(k + 1);
            (volumes[k], volumes[swap]) = (volumes[swap], volumes[k]);
        }
    }
}
