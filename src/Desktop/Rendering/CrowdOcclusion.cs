using System.Numerics;

namespace HerdRun.Desktop;

/// <summary>
/// What the crowd's solid parts hide. For each cell of the 3D view (a square of a few pixels) it keeps
/// the depth by which something opaque covers the whole cell. A shape whose every cell is
/// covered nearer than its own nearest point can't show, so it is left out before the rasteriser pays for it.
/// It only claims what is certain: cells wholly inside an opaque rectangle's outline, at its farthest depth, so
/// the picture is the same with it or without it.
/// </summary>
public sealed class CrowdOcclusion
{
    // In cells: float rounding between this and the rasteriser never shows.
    private const float Margin = 0.05f;
    // Cells a few pixels across: fine enough to see the ground between soldiers, coarse enough to cost little.
    private const int MaxRows = 120;

    private float[] _depth = [];
    private int _columns, _rows;
    private float _halfWidth, _halfHeight;
    private Matrix4x4 _viewProjection;
    private float _near;

    public int Columns => _columns;
    public int Rows => _rows;

    /// <summary>Starts a frame: nothing covered yet. The view is <paramref name="widthPx"/> × <paramref name="heightPx"/> pixels.</summary>
    public void Begin(in Matrix4x4 viewProjection, int widthPx, int heightPx, float near)
    {
        int cellPx = Math.Max(1, (heightPx + MaxRows - 1) / MaxRows);
        _columns = Math.Max(1, (widthPx + cellPx - 1) / cellPx);
        _rows = Math.Max(1, (heightPx + cellPx - 1) / cellPx);
        _halfWidth = widthPx / (2f * cellPx);
        _halfHeight = heightPx / (2f * cellPx);
        _viewProjection = viewProjection;
        _near = MathF.Max(near, 1e-3f);
        int cells = _columns * _rows;
        if (_depth.Length < cells) _depth = new float[cells];
        _depth.AsSpan(0, cells).Fill(float.PositiveInfinity);
    }

    /// <summary>Where a world point lands, in cells from the view's top left, and its depth; false when it is too near or behind the eye.</summary>
    public bool Project(Vector3 world, out Vector3 cellAndDepth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), _viewProjection);
        cellAndDepth = new Vector3((clip.X / clip.W + 1) * _halfWidth, (1 - clip.Y / clip.W) * _halfHeight, clip.W);
        return clip.W > _near;
    }

    /// <summary>True when every world point is in front of the eye and their outline is wholly behind what is covered.</summary>
    public bool HiddenPoints(ReadOnlySpan<Vector3> world)
    {
        Span<Vector3> projected = stackalloc Vector3[world.Length];
        for (int i = 0; i < world.Length; i++)
            if (!Project(world[i], out projected[i])) return false;
        return Hidden(projected);
    }

    /// <summary>True when the projected points' bounding cells are all covered nearer than the nearest of them.</summary>
    public bool Hidden(ReadOnlySpan<Vector3> projected)
    {
        var min = projected[0];
        var max = projected[0];
        for (int i = 1; i < projected.Length; i++)
        {
            min = Vector3.Min(min, projected[i]);
            max = Vector3.Max(max, projected[i]);
        }
        return HiddenBounds(min, max);
    }

    private bool HiddenBounds(Vector3 min, Vector3 max)
    {
        int c0 = Math.Max(0, (int)MathF.Floor(min.X - Margin)), c1 = Math.Min(_columns - 1, (int)MathF.Floor(max.X + Margin));
        int r0 = Math.Max(0, (int)MathF.Floor(min.Y - Margin)), r1 = Math.Min(_rows - 1, (int)MathF.Floor(max.Y + Margin));
        if (c0 > c1 || r0 > r1) return true; // wholly outside the view
        float nearest = min.Z;
        var splat = new Vector<float>(nearest);
        for (int r = r0; r <= r1; r++)
        {
            var row = _depth.AsSpan(r * _columns + c0, c1 - c0 + 1);
            int c = 0;
            for (; c + Vector<float>.Count <= row.Length; c += Vector<float>.Count)
                if (Vector.GreaterThanOrEqualAny(new Vector<float>(row[c..]), splat)) return false;
            for (; c < row.Length; c++)
                if (row[c] >= nearest) return false;
        }
        return true;
    }

    /// <summary>
    /// Marks the cells wholly inside a flat rectangle's outline as covered at its farthest corner's depth: a
    /// rectangle inside a solid, opaque part (a cut through it), so whatever is seen through the rectangle is that
    /// part or nearer. Corners run round the rectangle from its top left as the eye sees it; an outline seen from
    /// the side or upside down marks nothing.
    /// </summary>
    public void AddRectangle(Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft)
    {
        if (!Project(topLeft, out var tl) || !Project(topRight, out var tr) || !Project(bottomRight, out var br) || !Project(bottomLeft, out var bl)) return;
        if (tl.X >= tr.X || bl.X >= br.X || tl.Y >= bl.Y || tr.Y >= br.Y) return;
        // Each edge lies beyond this rectangle along the whole of it, so it is inside the outline.
        int c0 = Math.Max(0, (int)MathF.Ceiling(MathF.Max(tl.X, bl.X) + Margin));
        int c1 = Math.Min(_columns, (int)MathF.Floor(MathF.Min(tr.X, br.X) - Margin));
        int r0 = Math.Max(0, (int)MathF.Ceiling(MathF.Max(tl.Y, tr.Y) + Margin));
        int r1 = Math.Min(_rows, (int)MathF.Floor(MathF.Min(bl.Y, br.Y) - Margin));
        if (c0 >= c1 || r0 >= r1) return;
        float farthest = MathF.Max(MathF.Max(tl.Z, tr.Z), MathF.Max(br.Z, bl.Z));
        var splat = new Vector<float>(farthest);
        for (int r = r0; r < r1; r++)
        {
            var row = _depth.AsSpan(r * _columns + c0, c1 - c0);
            int c = 0;
            for (; c + Vector<float>.Count <= row.Length; c += Vector<float>.Count)
                Vector.Min(new Vector<float>(row[c..]), splat).CopyTo(row[c..]);
            for (; c < row.Length; c++) row[c] = MathF.Min(row[c], farthest);
        }
    }
}
