using System.Numerics;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// The unit meshes every shape is drawn from: a 1×1×1 box, spheres and cylinders of diameter 1,
/// a capsule 1 tall whose round ends are true halves of a sphere at a 1:2 size, and a 1×1 ground plane.
/// </summary>
public sealed class ShapeMeshes : IDisposable
{
    private readonly Dictionary<ShapeKind, Mesh> _meshes = new();

    /// <summary>The same shapes as vertex lists, for building merged meshes on the CPU.</summary>
    public static readonly IReadOnlyDictionary<ShapeKind, MeshBuilder> Geometry = new Dictionary<ShapeKind, MeshBuilder>
    {
        [ShapeKind.Box] = MeshBuilder.Box(),
        [ShapeKind.Sphere] = MeshBuilder.Sphere(rings: 6, segments: 9),
        [ShapeKind.Cylinder] = MeshBuilder.Cylinder(segments: 16),
        [ShapeKind.Capsule] = MeshBuilder.Capsule(rings: 4, segments: 12),
        [ShapeKind.Plane] = MeshBuilder.Plane(),
    };

    /// <summary>Coarser round shapes for when they stand only a few dozen pixels across.</summary>
    public static readonly IReadOnlyDictionary<ShapeKind, MeshBuilder> CoarseGeometry = new Dictionary<ShapeKind, MeshBuilder>
    {
        [ShapeKind.Sphere] = MeshBuilder.Sphere(rings: 4, segments: 7),
        [ShapeKind.Cylinder] = MeshBuilder.Cylinder(segments: 8),
        [ShapeKind.Capsule] = MeshBuilder.Capsule(rings: 2, segments: 8),
    };

    private readonly Dictionary<ShapeKind, Mesh> _coarse = new();

    public ShapeMeshes()
    {
        foreach (var (kind, geometry) in Geometry) _meshes[kind] = Upload(geometry);
        foreach (var (kind, geometry) in CoarseGeometry) _coarse[kind] = Upload(geometry);
    }

    public Mesh this[ShapeKind kind] => _meshes[kind];

    /// <summary>The mesh at a detail level: 0 full, above that the coarse one where there is one.</summary>
    public Mesh this[ShapeKind kind, int detail] => detail > 0 && _coarse.TryGetValue(kind, out var coarse) ? coarse : _meshes[kind];

    public static bool HasCoarse(ShapeKind kind) => CoarseGeometry.ContainsKey(kind);

    private static unsafe Mesh Upload(MeshBuilder b)
    {
        var mesh = new Mesh(b.Positions.Count, b.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < b.Positions.Count; i++)
        {
            v[i] = b.Positions[i];
            n[i] = b.Normals[i];
            uv[i] = b.TexCoords[i];
        }
        for (int i = 0; i < b.Indices.Count; i++) idx[i] = b.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values.Concat(_coarse.Values)) Raylib.UnloadMesh(m);
        _meshes.Clear();
        _coarse.Clear();
    }
}

/// <summary>Collects vertices and triangles. Triangles are given counter-clockwise seen from outside.</summary>
public sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> TexCoords = new();
    public readonly List<ushort> Indices = new();
    /// <summary>Per-vertex opacity, multiplied into the colour when meshes are merged.</summary>
    public readonly List<float> Alpha = new();

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv, float alpha = 1)
    {
        Positions.Add(p);
        Normals.Add(n);
        TexCoords.Add(uv);
        Alpha.Add(alpha);
        return Positions.Count - 1;
    }

    // The view mirrors handedness (+x stays on the right looking down +z), so what is counter-clockwise
    // from outside in the world is clockwise on screen: store the other winding.
    public void Triangle(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)c);
        Indices.Add((ushort)b);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <param name="bottom">False leaves out the face underneath, never seen from a camera above the track.</param>
    public static MeshBuilder Box(bool bottom = true)
    {
        var m = new MeshBuilder();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            if (!bottom && n.Y < 0) continue;
            // Two axes across the face, chosen so (u × v) = n.
            var u = MathF.Abs(n.Y) > 0.5f ? new Vector3(n.Y, 0, 0) : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = m.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int b = m.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int d = m.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int e = m.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            m.Quad(a, b, d, e);
        }
        return m;
    }

    /// <summary>
    /// A box of only its eight corners, their normals pointing out diagonally: softly shaded, and a third of
    /// the vertices of a sharp box. Distant soldiers are made of these.
    /// </summary>
    public static MeshBuilder SoftBox(bool bottom = true)
    {
        var m = new MeshBuilder();
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            m.Vertex(corner, Vector3.Normalize(corner), Vector2.Zero);
        }
        // Corner index bits: x = 1, y = 2, z = 4. Each face counter-clockwise from outside.
        m.Quad(1, 3, 7, 5); // +x
        m.Quad(0, 4, 6, 2); // -x
        m.Quad(2, 6, 7, 3); // +y
        if (bottom) m.Quad(0, 1, 5, 4); // -y
        m.Quad(4, 5, 7, 6); // +z
        m.Quad(0, 2, 3, 1); // -z
        return m;
    }

    /// <summary>
    /// A smooth sphere with every vertex shared: one at each pole and a ring of <paramref name="segments"/> per
    /// latitude (nothing is textured, so no seam needs doubling; the software renderer pays per vertex).
    /// </summary>
    public static MeshBuilder Sphere(int rings, int segments)
    {
        var m = new MeshBuilder();
        int top = m.Vertex(new Vector3(0, 0.5f, 0), Vector3.UnitY, new Vector2(0.5f, 0));
        for (int r = 1; r < rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float az = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(az), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(az));
                m.Vertex(n * 0.5f, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        int bottom = m.Vertex(new Vector3(0, -0.5f, 0), -Vector3.UnitY, new Vector2(0.5f, 1));
        int Ring(int r, int s) => 1 + (r - 1) * segments + (s % segments);
        for (int s = 0; s < segments; s++)
        {
            m.Triangle(top, Ring(1, s + 1), Ring(1, s));
            for (int r = 1; r < rings - 1; r++)
                m.Quad(Ring(r, s), Ring(r, s + 1), Ring(r + 1, s + 1), Ring(r + 1, s));
            m.Triangle(Ring(rings - 1, s), Ring(rings - 1, s + 1), bottom);
        }
        return m;
    }

    public static MeshBuilder Cylinder(int segments)
    {
        var m = new MeshBuilder();
        int side = m.Positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float az = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Cos(az), 0, MathF.Sin(az));
            m.Vertex(n * 0.5f + new Vector3(0, 0.5f, 0), n, new Vector2(s / (float)segments, 0));
            m.Vertex(n * 0.5f - new Vector3(0, 0.5f, 0), n, new Vector2(s / (float)segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int top0 = side + 2 * s, bottom0 = top0 + 1, top1 = top0 + 2, bottom1 = top0 + 3;
            m.Quad(top0, top1, bottom1, bottom0);
        }
        Cap(m, segments, 0.5f, Vector3.UnitY);
        Cap(m, segments, -0.5f, -Vector3.UnitY);
        return m;
    }

    private static void Cap(MeshBuilder m, int segments, float y, Vector3 n)
    {
        int centre = m.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = m.Positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float az = MathF.Tau * s / segments;
            m.Vertex(new Vector3(MathF.Cos(az) * 0.5f, y, MathF.Sin(az) * 0.5f), n, new Vector2(0.5f + MathF.Cos(az) * 0.5f, 0.5f + MathF.Sin(az) * 0.5f));
        }
        for (int s = 0; s < segments; s++)
        {
            if (n.Y > 0) m.Triangle(centre, first + s + 1, first + s);
            else m.Triangle(centre, first + s, first + s + 1);
        }
    }

    /// <summary>1 tall, 1 across: a 0.5-tall tube between two half-spheres squashed to 0.25 (round at a 1:2 size).</summary>
    public static MeshBuilder Capsule(int rings, int segments)
    {
        var m = new MeshBuilder();
        int rows = 2 * rings + 1; // rings per cap plus the tube's two edge rows share the equator rows
        for (int r = 0; r <= rows; r++)
        {
            // Polar angle runs 0..π over the rows, with the equator duplicated to make the tube.
            bool top = r <= rings;
            float polar = top ? MathF.PI / 2 * r / rings : MathF.PI / 2 + MathF.PI / 2 * (r - rings - 1) / rings;
            float yShift = top ? 0.25f : -0.25f;
            for (int s = 0; s <= segments; s++)
            {
                float az = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(az), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(az));
                var p = new Vector3(n.X * 0.5f, n.Y * 0.25f + yShift, n.Z * 0.5f);
                // The squashed ends need their normals stretched back the other way.
                var bent = Vector3.Normalize(new Vector3(n.X, n.Y * 2, n.Z));
                m.Vertex(p, bent, new Vector2(s / (float)segments, r / (float)rows));
            }
        }
        StitchGrid(m, 0, rows, segments, closedPoles: true);
        return m;
    }

    public static MeshBuilder Plane()
    {
        var m = new MeshBuilder();
        var up = Vector3.UnitY;
        int a = m.Vertex(new Vector3(-0.5f, 0, -0.5f), up, new Vector2(0, 0));
        int b = m.Vertex(new Vector3(0.5f, 0, -0.5f), up, new Vector2(1, 0));
        int c = m.Vertex(new Vector3(0.5f, 0, 0.5f), up, new Vector2(1, 1));
        int d = m.Vertex(new Vector3(-0.5f, 0, 0.5f), up, new Vector2(0, 1));
        m.Quad(a, d, c, b);
        return m;
    }

    // Rows of (segments + 1) vertices from the top down: join each row to the next. Where a row is a single
    // point (a sphere's poles) each quad is really a triangle: the empty half would still cost a software renderer.
    private static void StitchGrid(MeshBuilder m, int start, int rows, int segments, bool closedPoles = false)
    {
        int stride = segments + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * stride + s, b = a + 1, c = a + stride + 1, d = a + stride;
                if (closedPoles && r == 0) m.Triangle(a, c, d);
                else if (closedPoles && r == rows - 1) m.Triangle(a, b, c);
                else m.Quad(a, b, c, d);
            }
    }
}
