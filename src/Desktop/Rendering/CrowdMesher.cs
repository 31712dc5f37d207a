using System.Numerics;
using HerdRun.Platform;
using Raylib_cs;

namespace HerdRun.Desktop;

/// <summary>
/// Bakes a frame's character parts into a few large dynamic meshes, transformed on the CPU in parallel,
/// each drawn with one call. The software renderer handles a few big vertex streams far faster than
/// thousands of small instances (measured: see bench/HerdRun.Bench/RenderBenchmark.cs).
/// </summary>
public sealed unsafe class CrowdMesher : IDisposable
{
    // Raylib meshes index with 16 bits: a chunk stays under 65,536 vertices.
    public const int ChunkVertexCapacity = 60_000;
    public const int ChunkIndexCapacity = 120_000;
    private const int JobsPerTask = 192;

    private sealed class Chunk
    {
        public Mesh Mesh;
        public int Vertices;
        public int Indices;
    }

    private sealed class Geometry(MeshBuilder b)
    {
        public readonly Vector3[] Positions = b.Positions.ToArray();
        public readonly Vector3[] Normals = b.Normals.ToArray();
        public readonly float[] Alpha = b.Alpha.ToArray();
        public readonly ushort[] Indices = b.Indices.ToArray();
    }

    private struct Job
    {
        public int Batch;
        public int Instance;
        public int Chunk;
        public int Vertex;
        public int Index;
    }

    private readonly Dictionary<ShapeKind, Geometry> _geometry = new();
    private readonly Geometry[] _heads;
    private readonly Geometry _softBox = new(MeshBuilder.SoftBox(bottom: false));
    private readonly List<Chunk> _chunks = new();
    private readonly List<InstanceBatch> _batches = new();
    private Job[] _jobs = new Job[1024];
    private int[] _kept = new int[1024];
    private int _jobCount;
    private int _used;

    public CrowdMesher()
    {
        foreach (var (kind, b) in ShapeMeshes.Geometry) _geometry[kind] = new Geometry(b);
        // Heads are small on screen and there are thousands of them: coarser spheres, coarser still far away.
        _heads = [new Geometry(MeshBuilder.Sphere(rings: 5, segments: 8)), new Geometry(MeshBuilder.Sphere(rings: 3, segments: 6)), new Geometry(MeshBuilder.Sphere(rings: 2, segments: 4))];
    }

    public int ChunksUsed => _used;
    public int VerticesBuilt { get; private set; }
    public int TrianglesKept { get; private set; }

    private SceneLight _light;

    public void Build(IReadOnlyList<InstanceBatch> batches, SceneLight light)
    {
        _light = light;
        _batches.Clear();
        _batches.AddRange(batches);
        Plan();
        if (_kept.Length < _jobCount) _kept = new int[_jobs.Length];
        Parallel.For(0, (_jobCount + JobsPerTask - 1) / JobsPerTask, WriteJobs);
        Compact();
        for (int c = 0; c < _used; c++) Upload(_chunks[c]);
    }

    // Each instance kept only its faces turned to the eye, at the start of its slot: close the gaps, chunk by chunk.
    private void Compact()
    {
        int chunk = -1, end = 0;
        TrianglesKept = 0;
        for (int j = 0; j < _jobCount; j++)
        {
            ref readonly var job = ref _jobs[j];
            if (job.Chunk != chunk)
            {
                if (chunk >= 0) _chunks[chunk].Indices = end;
                chunk = job.Chunk;
                end = 0;
            }
            var indices = _chunks[chunk].Mesh.Indices;
            if (end != job.Index)
                Buffer.MemoryCopy(indices + job.Index, indices + end, (long)_kept[j] * 2, (long)_kept[j] * 2);
            end += _kept[j];
            TrianglesKept += _kept[j] / 3;
        }
        if (chunk >= 0) _chunks[chunk].Indices = end;
    }

    // Give every instance its place: chunk, first vertex, first index.
    private void Plan()
    {
        _jobCount = 0;
        _used = 0;
        VerticesBuilt = 0;
        int chunk = -1, vertex = ChunkVertexCapacity, index = ChunkIndexCapacity;
        for (int b = 0; b < _batches.Count; b++)
        {
            var g = GeometryOf(_batches[b]);
            int nv = g.Positions.Length, ni = g.Indices.Length;
            for (int i = 0; i < _batches[b].Count; i++)
            {
                if (vertex + nv > ChunkVertexCapacity || index + ni > ChunkIndexCapacity)
                {
                    if (chunk >= 0) { _chunks[chunk].Vertices = vertex; _chunks[chunk].Indices = index; }
                    chunk++;
                    if (chunk == _chunks.Count) _chunks.Add(NewChunk());
                    vertex = index = 0;
                }
                if (_jobCount == _jobs.Length) Array.Resize(ref _jobs, _jobs.Length * 2);
                _jobs[_jobCount++] = new Job { Batch = b, Instance = i, Chunk = chunk, Vertex = vertex, Index = index };
                vertex += nv;
                index += ni;
                VerticesBuilt += nv;
            }
        }
        if (chunk >= 0) { _chunks[chunk].Vertices = vertex; _chunks[chunk].Indices = index; }
        _used = chunk + 1;
    }

    private Geometry GeometryOf(InstanceBatch batch) => batch.Shape switch
    {
        ShapeKind.Sphere => _heads[Math.Clamp(batch.Detail, 0, _heads.Length - 1)],
        // Distant blocks never show their underside (a near fallen soldier might: it keeps its soles).
        ShapeKind.Box when batch.Detail > 0 => _softBox,
        _ => _geometry[batch.Shape],
    };

    private void WriteJobs(int task)
    {
        int end = Math.Min(_jobCount, (task + 1) * JobsPerTask);
        for (int j = task * JobsPerTask; j < end; j++) _kept[j] = Write(_jobs[j]);
    }

    /// <summary>Writes one instance's vertices and its indices; returns how many indices it kept.</summary>
    private int Write(in Job job)
    {
        var batch = _batches[job.Batch];
        var g = GeometryOf(batch);
        // Stored transposed (Raylib's layout): row k of t gives world coordinate k.
        ref readonly var t = ref batch.Matrices[job.Instance];
        var ax = new Vector3(t.M11, t.M21, t.M31);
        var ay = new Vector3(t.M12, t.M22, t.M32);
        var az = new Vector3(t.M13, t.M23, t.M33);
        var origin = new Vector3(t.M14, t.M24, t.M34);
        // Undo the axes' stretch on normals: a scale-and-rotate matrix divided by its squared axis lengths.
        var nx = ax / MathF.Max(ax.LengthSquared(), 1e-12f);
        var ny = ay / MathF.Max(ay.LengthSquared(), 1e-12f);
        var nz = az / MathF.Max(az.LengthSquared(), 1e-12f);

        var chunk = _chunks[job.Chunk];
        var positions = (Vector3*)chunk.Mesh.Vertices + job.Vertex;
        var colors = (uint*)chunk.Mesh.Colors + job.Vertex;
        var c = batch.Color;
        var baseColor = new Vector3(c.R, c.G, c.B) / 255f;
        // Lit and fogged here, once per vertex: the software renderer then has only a position and a colour to carry.
        for (int v = 0; v < g.Positions.Length; v++)
        {
            var p = g.Positions[v];
            var n = g.Normals[v];
            var world = origin + ax * p.X + ay * p.Y + az * p.Z;
            positions[v] = world;
            var lit = Vector3.Clamp(_light.Shade(baseColor, nx * n.X + ny * n.Y + nz * n.Z, world), Vector3.Zero, Vector3.One) * 255f + new Vector3(0.5f);
            byte a = (byte)(c.A * g.Alpha[v]);
            colors[v] = (uint)((byte)lit.X | ((byte)lit.Y << 8) | ((byte)lit.Z << 16) | (a << 24));
        }
        // Faces turned away from the eye would be dropped by the rasteriser anyway, after their cost per
        // triangle was paid on this thread: about half of every soldier, so they go here. Triangles are
        // stored clockwise seen from outside; a mirroring transform turns that round.
        var eye = _light.Eye;
        bool mirrored = Vector3.Dot(Vector3.Cross(ax, ay), az) < 0;
        var indices = chunk.Mesh.Indices + job.Index;
        ushort first = (ushort)job.Vertex;
        int kept = 0;
        for (int i = 0; i < g.Indices.Length; i += 3)
        {
            int i0 = g.Indices[i], i1 = g.Indices[i + 1], i2 = g.Indices[i + 2];
            var p0 = positions[i0];
            float toward = Vector3.Dot(Vector3.Cross(positions[i1] - p0, positions[i2] - p0), eye - p0);
            if (mirrored ? toward <= 0 : toward >= 0) continue;
            indices[kept] = (ushort)(first + i0);
            indices[kept + 1] = (ushort)(first + i1);
            indices[kept + 2] = (ushort)(first + i2);
            kept += 3;
        }
        return kept;
    }

    private static Chunk NewChunk()
    {
        var mesh = new Mesh(ChunkVertexCapacity, ChunkIndexCapacity / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        new Span<byte>(mesh.Vertices, ChunkVertexCapacity * 12).Clear();
        new Span<byte>(mesh.Colors, ChunkVertexCapacity * 4).Clear();
        new Span<byte>(mesh.TexCoords, ChunkVertexCapacity * 8).Clear();
        new Span<byte>(mesh.Indices, ChunkIndexCapacity * 2).Clear();
        Raylib.UploadMesh(ref mesh, true);
        return new Chunk { Mesh = mesh };
    }

    private static void Upload(Chunk c)
    {
        // Raylib's buffer slots: 0 positions, 3 colours, 6 indices.
        Raylib.UpdateMeshBuffer(c.Mesh, 0, c.Mesh.Vertices, c.Vertices * 12, 0);
        Raylib.UpdateMeshBuffer(c.Mesh, 3, c.Mesh.Colors, c.Vertices * 4, 0);
        Raylib.UpdateMeshBuffer(c.Mesh, 6, c.Mesh.Indices, c.Indices * 2, 0);
    }

    /// <summary>Draws what the last build made; returns the number of draw calls.</summary>
    public int Draw(Material material)
    {
        for (int i = 0; i < _used; i++)
        {
            var mesh = _chunks[i].Mesh;
            mesh.TriangleCount = _chunks[i].Indices / 3;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }
        return _used;
    }

    public void Dispose()
    {
        foreach (var c in _chunks) Raylib.UnloadMesh(c.Mesh);
        _chunks.Clear();
    }
}
