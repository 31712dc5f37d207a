using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace HerdRun.Platform;

/// <summary>
/// Finds every pair of trigger volumes that overlap and whose layers meet.
/// Volumes whose layer meets no layer present are left out. The biggest layers that meet neither
/// themselves nor each other (a crowd's members and a volley of shots) are probes: the rest, the
/// grid's volumes, find their own pairs by a sweep along the axis they spread most on, and are
/// hashed into a uniform XZ grid, sized from the data each call, for the probes to look up the
/// cells they cover, which is far cheaper than sorting them in. A probe's pair is tested only in
/// the one cell where both bounds' overlap starts, so nothing is tested or reported twice.
/// Buffers are kept between calls, so a steady frame allocates nothing. The same input always
/// gives the same output.
/// </summary>
public sealed class OverlapSearch
{
    // Cell edge as a multiple of the median volume half-extent: big enough that a
    // crowd member touches few cells, small enough that cells stay sparse.
    private const float CellPerMedianExtent = 4f;
    private const float MinCellSize = 0.05f;
    private const float MaxCellSize = 1000f;

    // Beyond this many cells a volume is cheaper to test against everything directly;
    // it also keeps a huge or far-flung volume from flooding the grid.
    private const long MaxCellsPerVolume = 256;

    // Cell coordinates are clamped to ±2^26 so they pack into a key; far-away volumes
    // share the edge cells, which costs speed, never correctness.
    private const int CellLimit = 1 << 26;
    private const int CellBits = 27;
    private const int LayerBits = 5;

    // Bounds are widened a hair so float rounding in the exact test can never find an
    // overlap the grid missed.
    private const float BoundsPadRelative = 1e-5f;
    private const float BoundsPadAbsolute = 1e-6f;

    // A layer's volumes only look cells up once it has at least this many.
    private const int MinProbeCount = 32;

    // A probe outside the grid's rectangle never had its cells worked out.
    private enum Role : byte { Skipped, Lonely, InGrid, Oversize, Probe, FarProbe }

    // A grid volume in one of its cells, with what a probe needs to pass it by without reading its shape: its
    // padded bounds, whether the cell is its first along x and along z (for the one-cell rule), and its centre and
    // radius (infinite for a box). Grouped by cell, each field is kept in an array of its own, so a probe compares
    // eight entries at once.
    private struct CellEntry
    {
        public float LowX, HighX, LowZ, HighZ;
        public int Volume;
        public int FirstAlong;
        public Vector3 Center;
        public float Reach;
    }

    private const int FirstAlongX = 1;
    private const int FirstAlongZ = 2;

    private Role[] _roles = [];
    private int[] _cellMinX = [];
    private int[] _cellMinZ = [];
    private int[] _cellMaxX = [];
    private int[] _cellMaxZ = [];
    private float[] _extents = [];
    private float[] _probeLowZ = [];
    private float[] _probeHighZ = [];
    private int[] _gridList = [];
    private int[] _probeList = [];
    private int _gridCount;
    private long[] _entryKeys = [];
    private CellEntry[] _entries = [];
    private int[] _entryBuckets = [];
    private int[] _entryOrder = [];
    private long[] _cellKeys = [];
    private float[] _cellLowX = [], _cellHighX = [], _cellLowZ = [], _cellHighZ = [];
    private int[] _cellVolumes = [];
    private int[] _cellFirstAlong = [];
    private float[] _cellCenterX = [], _cellCenterY = [], _cellCenterZ = [], _cellReach = [];
    private int[] _bucketStarts = [];
    private int[] _oversize = [];
    private SweepItem[] _sweepItems = [];
    private SweepItem[] _sweepSorted = [];
    private ulong[] _sweepKeys = [];
    private ulong[] _sweepScratch = [];
    private ulong[] _found = [];
    private ulong[] _sortedFound = [];
    private readonly int[] _layerCounts = new int[LayerTable.LayerCount];

    private int _entryCount;
    private int _oversizeCount;
    private int _foundCount;
    private int _probeCount;
    private int _bucketBits;
    // The layers' roles of the last call.
    private uint _lonelyLayers, _probeLayers;
    // The cells the grid's volumes cover, as one rectangle: a probe outside it meets nothing.
    private int _gridMinX, _gridMinZ, _gridMaxX, _gridMaxZ;
    private float _inverseCellSize;

    /// <summary>Cell edge chosen by the last call.</summary>
    public float CellSize { get; private set; }

    /// <summary>
    /// Volumes the last call ignored for a bad layer, non-finite numbers or negative size;
    /// the engine logs a warning when this is not zero.
    /// </summary>
    public int SkippedCount { get; private set; }

    /// <summary>
    /// Appends every overlapping pair (i, j), i &lt; j, whose layers meet,
    /// sorted ascending by (i, j).
    /// </summary>
    public void FindPairs(ReadOnlySpan<VolumeShape> volumes, LayerTable layers, List<(int A, int B)> pairs) =>
        FindPairs(volumes, default, layers, pairs);

    /// <summary>As above, leaving out the volumes whose <paramref name="takesPart"/> is false (all take part when it is empty).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void FindPairs(ReadOnlySpan<VolumeShape> volumes, ReadOnlySpan<bool> takesPart, LayerTable layers, List<(int A, int B)> pairs)
    {
        ArgumentNullException.ThrowIfNull(layers);
        ArgumentNullException.ThrowIfNull(pairs);

        EnsurePerVolumeCapacity(volumes.Length);
        _foundCount = 0;

        // One pass sorts the volumes out by the layers' roles of the last call; those hold step after step, and
        // when the counts say otherwise the roles are worked out again and the volumes sorted out a second time.
        int validCount = SortOutVolumes(volumes, takesPart);
        uint lonely = _lonelyLayers, probeLayers = _probeLayers;
        (_lonelyLayers, _probeLayers) = ChooseLayerRoles(layers);
        if (validCount < 2)
            return;
        if (_lonelyLayers != lonely || _probeLayers != probeLayers)
            SortOutVolumes(volumes, takesPart);
        // Probes meet only the grid's layers: with nothing in the grid there is nothing to find.
        if (_gridCount == 0)
            return;
        ChooseCellSize(_gridCount);
        // The cells are for the probes to look up; the grid's own pairs are found by a sweep.
        bool probing = _probeCount > 0;
        PlaceGridVolumes(volumes, probing);
        if (probing)
            GroupEntriesByCell();
        SweepGridVolumes(volumes, layers);
        TestProbes(volumes, layers);
        TestOversizeVolumes(volumes, layers);
        AppendSortedPairs(pairs, volumes.Length);
    }

    // Every valid volume is counted by layer and filed by the roles in _lonelyLayers and _probeLayers: into the
    // grid's list, the probes' list (with its bounds along z, so the probes' pass need not read the shape again),
    // or left out as lonely. A probe counts as far until its cells are worked out.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int SortOutVolumes(ReadOnlySpan<VolumeShape> volumes, ReadOnlySpan<bool> takesPart)
    {
        int valid = 0, broken = 0, grid = 0, probing = 0;
        bool all = takesPart.IsEmpty;
        uint lonely = _lonelyLayers, probes = _probeLayers;
        Span<int> counts = _layerCounts;
        counts.Clear();
        var roles = _roles;
        var probeList = _probeList;
        var probeLowZ = _probeLowZ;
        var probeHighZ = _probeHighZ;
        var gridList = _gridList;
        var extents = _extents;
        for (int i = 0; i < volumes.Length; i++)
        {
            ref readonly VolumeShape v = ref volumes[i];
            if (!all && !takesPart[i])
            {
                roles[i] = Role.Skipped;
                continue;
            }
            if (!v.IsValid)
            {
                roles[i] = Role.Skipped;
                broken++;
                continue;
            }
            counts[v.Layer]++;
            valid++;
            uint bit = 1u << v.Layer;
            if ((lonely & bit) != 0) roles[i] = Role.Lonely;
            else if ((probes & bit) != 0)
            {
                roles[i] = Role.FarProbe;
                probeList[probing] = i;
                float reach = ReachZ(v), pad = PadZ(v);
                probeLowZ[probing] = v.Center.Z - reach - pad;
                probeHighZ[probing] = v.Center.Z + reach + pad;
                probing++;
            }
            else
            {
                roles[i] = Role.InGrid;
                extents[grid] = v.IsBox ? MathF.Max(v.HalfSize.X, v.HalfSize.Z) : v.Radius;
                gridList[grid++] = i;
            }
        }
        SkippedCount = broken;
        _gridCount = grid;
        _probeCount = probing;
        return valid;
    }

    // A volume can only pair with a layer it meets that has a volume (another one, for its own layer): the rest
    // are lonely. The probing layers look the grid up instead of joining it: big layers that meet neither
    // themselves nor each other (a crowd's members and a volley of shots), biggest first.
    private (uint Lonely, uint Probes) ChooseLayerRoles(LayerTable layers)
    {
        Span<int> counts = _layerCounts;
        uint present = 0;
        for (int l = 0; l < LayerTable.LayerCount; l++)
            if (counts[l] > 0) present |= 1u << l;

        uint lonely = 0;
        uint candidates = 0;
        for (int l = 0; l < LayerTable.LayerCount; l++)
        {
            if (counts[l] == 0) continue;
            uint others = present & ~(1u << l);
            bool meetsSelf = layers.Meets(l, l);
            bool hasPartner = (layers.MeetMask(l) & others) != 0 || (meetsSelf && counts[l] > 1);
            if (!hasPartner) { lonely |= 1u << l; continue; }
            if (!meetsSelf && counts[l] >= MinProbeCount) candidates |= 1u << l;
        }

        uint probes = 0;
        while (candidates != 0)
        {
            int biggest = -1;
            for (uint c = candidates; c != 0; c &= c - 1)
            {
                int l = BitOperations.TrailingZeroCount(c);
                if (biggest < 0 || counts[l] > counts[biggest]) biggest = l;
            }
            candidates &= ~(1u << biggest);
            if ((layers.MeetMask(biggest) & probes) != 0) continue;
            probes |= 1u << biggest;
        }
        return (lonely, probes);
    }

    // Sized for the grid's volumes: the probes only look cells up.
    private void ChooseCellSize(int gridCount)
    {
        float median = SelectKth(_extents.AsSpan(0, gridCount), gridCount / 2);
        CellSize = Math.Clamp(median * CellPerMedianExtent, MinCellSize, MaxCellSize);
        _inverseCellSize = 1f / CellSize;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PlaceGridVolumes(ReadOnlySpan<VolumeShape> volumes, bool withEntries)
    {
        int entries = 0, oversize = 0;
        int gridMinX = int.MaxValue, gridMinZ = int.MaxValue, gridMaxX = int.MinValue, gridMaxZ = int.MinValue;
        var gridList = _gridList.AsSpan(0, _gridCount);
        var cellMinX = _cellMinX;
        var cellMinZ = _cellMinZ;
        var cellMaxX = _cellMaxX;
        var cellMaxZ = _cellMaxZ;
        foreach (int i in gridList)
        {
            ref readonly VolumeShape v = ref volumes[i];
            float lowX = v.Center.X - ReachX(v) - PadX(v), highX = v.Center.X + ReachX(v) + PadX(v);
            float lowZ = v.Center.Z - ReachZ(v) - PadZ(v), highZ = v.Center.Z + ReachZ(v) + PadZ(v);
            int minX = cellMinX[i] = CellOf(lowX);
            int maxX = cellMaxX[i] = CellOf(highX);
            int minZ = cellMinZ[i] = CellOf(lowZ);
            int maxZ = cellMaxZ[i] = CellOf(highZ);

            long cells = (long)(maxX - minX + 1) * (maxZ - minZ + 1);
            if (cells > MaxCellsPerVolume)
            {
                _roles[i] = Role.Oversize;
                _oversize[oversize++] = i;
                continue;
            }

            gridMinX = Math.Min(gridMinX, minX);
            gridMinZ = Math.Min(gridMinZ, minZ);
            gridMaxX = Math.Max(gridMaxX, maxX);
            gridMaxZ = Math.Max(gridMaxZ, maxZ);
            if (!withEntries) continue;
            EnsureEntryCapacity(entries + (int)cells);
            var keys = _entryKeys;
            var records = _entries;
            var entry = new CellEntry
            {
                LowX = lowX, HighX = highX, LowZ = lowZ, HighZ = highZ, Volume = i,
                Center = v.Center, Reach = v.IsBox ? float.PositiveInfinity : v.Radius,
            };
            for (int x = minX; x <= maxX; x++)
            {
                for (int z = minZ; z <= maxZ; z++)
                {
                    keys[entries] = KeyOf(x, z, v.Layer);
                    entry.FirstAlong = (x == minX ? FirstAlongX : 0) | (z == minZ ? FirstAlongZ : 0);
                    records[entries] = entry;
                    entries++;
                }
            }
        }
        _entryCount = entries;
        _oversizeCount = oversize;
        (_gridMinX, _gridMinZ, _gridMaxX, _gridMaxZ) = (gridMinX, gridMinZ, gridMaxX, gridMaxZ);
    }

    private static float ReachX(in VolumeShape v) => v.IsBox ? v.HalfSize.X : v.Radius;
    private static float ReachZ(in VolumeShape v) => v.IsBox ? v.HalfSize.Z : v.Radius;
    private static float PadX(in VolumeShape v) => BoundsPadRelative * (MathF.Abs(v.Center.X) + ReachX(v)) + BoundsPadAbsolute;
    private static float PadZ(in VolumeShape v) => BoundsPadRelative * (MathF.Abs(v.Center.Z) + ReachZ(v)) + BoundsPadAbsolute;

    // Counting sort by hash bucket, in linear time: a probe scans the one bucket of each cell it covers. The entries'
    // places are worked out first and their fields then written in order: one scattered write an entry, not one a field.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GroupEntriesByCell()
    {
        int count = _entryCount;
        int bucketBits = Math.Max(4, BitOperations.Log2((uint)count) + 1);
        _bucketBits = bucketBits;
        int bucketCount = 1 << bucketBits;
        if (_bucketStarts.Length < bucketCount + 1)
            _bucketStarts = new int[bucketCount * 2 + 1];
        Span<int> starts = _bucketStarts.AsSpan(0, bucketCount + 1);
        starts.Clear();

        var entryKeys = _entryKeys.AsSpan(0, count);
        var entryRecords = _entries.AsSpan(0, count);
        var entryBuckets = _entryBuckets.AsSpan(0, count);
        for (int e = 0; e < entryKeys.Length; e++)
        {
            int bucket = BucketOf(entryKeys[e] >> LayerBits, bucketBits);
            entryBuckets[e] = bucket;
            starts[bucket + 1]++;
        }
        for (int b = 0; b < bucketCount; b++)
            starts[b + 1] += starts[b];

        var cellKeys = _cellKeys.AsSpan(0, count);
        var lowX = _cellLowX.AsSpan(0, count);
        var highX = _cellHighX.AsSpan(0, count);
        var lowZ = _cellLowZ.AsSpan(0, count);
        var highZ = _cellHighZ.AsSpan(0, count);
        var cellVolumes = _cellVolumes.AsSpan(0, count);
        var firstAlong = _cellFirstAlong.AsSpan(0, count);
        var centerX = _cellCenterX.AsSpan(0, count);
        var centerY = _cellCenterY.AsSpan(0, count);
        var centerZ = _cellCenterZ.AsSpan(0, count);
        var reach = _cellReach.AsSpan(0, count);
        var order = _entryOrder.AsSpan(0, count);
        for (int e = 0; e < entryBuckets.Length; e++)
            order[starts[entryBuckets[e]]++] = e;
        for (int slot = 0; slot < order.Length; slot++)
        {
            int e = order[slot];
            ref readonly CellEntry entry = ref entryRecords[e];
            cellKeys[slot] = entryKeys[e];
            lowX[slot] = entry.LowX;
            highX[slot] = entry.HighX;
            lowZ[slot] = entry.LowZ;
            highZ[slot] = entry.HighZ;
            cellVolumes[slot] = entry.Volume;
            firstAlong[slot] = entry.FirstAlong;
            centerX[slot] = entry.Center.X;
            centerY[slot] = entry.Center.Y;
            centerZ[slot] = entry.Center.Z;
            reach[slot] = entry.Reach;
        }
    }

    // A grid volume's bounds along the sweep's axis, then across it, padded as for its cells.
    private struct SweepItem
    {
        public float Low, High, AcrossLow, AcrossHigh;
        public int Volume, Layer;
        // Its place in the sweep's order, kept as the items are grouped by layer.
        public int Rank;
    }

    // The grid's own pairs: its volumes sorted by where their bounds start along the axis they spread most on, then
    // each tested against those that start before it ends and whose bounds meet across. Oversize volumes are
    // tested on their own.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SweepGridVolumes(ReadOnlySpan<VolumeShape> volumes, LayerTable layers)
    {
        bool alongX = (long)_gridMaxX - _gridMinX >= (long)_gridMaxZ - _gridMinZ;
        EnsureSweepCapacity(_gridCount);
        var items = _sweepItems;
        var keys = _sweepKeys;
        Span<int> inLayer = stackalloc int[LayerTable.LayerCount];
        inLayer.Clear();
        int count = 0;
        foreach (int i in _gridList.AsSpan(0, _gridCount))
        {
            if (_roles[i] != Role.InGrid) continue;
            ref readonly VolumeShape v = ref volumes[i];
            float lowX = v.Center.X - ReachX(v) - PadX(v), highX = v.Center.X + ReachX(v) + PadX(v);
            float lowZ = v.Center.Z - ReachZ(v) - PadZ(v), highZ = v.Center.Z + ReachZ(v) + PadZ(v);
            items[count] = alongX
                ? new SweepItem { Low = lowX, High = highX, AcrossLow = lowZ, AcrossHigh = highZ, Volume = i, Layer = v.Layer }
                : new SweepItem { Low = lowZ, High = highZ, AcrossLow = lowX, AcrossHigh = highX, Volume = i, Layer = v.Layer };
            inLayer[v.Layer]++;
            count++;
        }
        if (TestFewAmongMany(items.AsSpan(0, count), inLayer, volumes, layers))
            return;
        for (int k = 0; k < count; k++)
            keys[k] = (ulong)SortableBits(items[k].Low) << 32 | (uint)k;
        var order = RadixSort(keys.AsSpan(0, count), _sweepScratch.AsSpan(0, count), 32, 32);
        var sorted = _sweepSorted.AsSpan(0, count);
        for (int k = 0; k < count; k++)
        {
            sorted[k] = items[(int)(uint)order[k]];
            sorted[k].Rank = k;
        }
        if (!SweepByLayers(sorted, items.AsSpan(0, count), volumes, layers))
            SweepRun(sorted, volumes, layers);
    }

    // A layer of a handful of volumes (a crowd's own volume, a line across the track) among thousands that meet neither
    // themselves nor each other (an enemy crowd's soldiers): the handfuls are tested against the layers they meet
    // directly, under the same test, and nothing is sorted. Each pair is still tested once: a handful against many from
    // the handful's side, two handfuls from the lower layer's side, or the earlier item's within one. True when done so.
    private const int FewInLayer = 8;
    private const int MostFewTested = 16;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TestFewAmongMany(ReadOnlySpan<SweepItem> items, ReadOnlySpan<int> inLayer, ReadOnlySpan<VolumeShape> volumes, LayerTable layers)
    {
        uint few = 0, many = 0;
        int fewItems = 0;
        for (int l = 0; l < LayerTable.LayerCount; l++)
        {
            if (inLayer[l] == 0) continue;
            if (inLayer[l] <= FewInLayer)
            {
                few |= 1u << l;
                fewItems += inLayer[l];
            }
            else many |= 1u << l;
        }
        if (few == 0 || fewItems > MostFewTested)
            return false;
        for (uint left = many; left != 0; left &= left - 1)
            if ((layers.MeetMask(BitOperations.TrailingZeroCount(left)) & many) != 0)
                return false;
        for (int p = 0; p < items.Length; p++)
        {
            ref readonly SweepItem first = ref items[p];
            if ((few & (1u << first.Layer)) == 0) continue;
            uint meets = layers.MeetMask(first.Layer);
            ref readonly VolumeShape firstShape = ref volumes[first.Volume];
            for (int q = 0; q < items.Length; q++)
            {
                ref readonly SweepItem second = ref items[q];
                if ((few & (1u << second.Layer)) != 0 && (second.Layer < first.Layer || (second.Layer == first.Layer && q <= p)))
                    continue;
                if (second.Low <= first.High && first.Low <= second.High)
                    Test(first, meets, firstShape, second, volumes);
            }
        }
        return true;
    }

    // Each item against those after it in the sweep's order that start before it ends.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SweepRun(ReadOnlySpan<SweepItem> sorted, ReadOnlySpan<VolumeShape> volumes, LayerTable layers)
    {
        for (int a = 0; a < sorted.Length; a++)
        {
            ref readonly SweepItem first = ref sorted[a];
            uint meets = layers.MeetMask(first.Layer);
            ref readonly VolumeShape firstShape = ref volumes[first.Volume];
            for (int b = a + 1; b < sorted.Length && sorted[b].Low <= first.High; b++)
                Test(first, meets, firstShape, sorted[b], volumes);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Test(in SweepItem first, uint meets, in VolumeShape firstShape, in SweepItem second, ReadOnlySpan<VolumeShape> volumes)
    {
        if (second.AcrossLow <= first.AcrossHigh && first.AcrossLow <= second.AcrossHigh
            && (meets & (1u << second.Layer)) != 0 && VolumeShape.Overlaps(firstShape, volumes[second.Volume]))
            AddFound(first.Volume, second.Volume);
    }

    // A dense crowd's members, or an enemy ring's soldiers, mostly lie beside their own kind, which they never meet:
    // the items grouped by layer (each group in the sweep's order), a layer is swept on its own only when it meets
    // itself, and beside each other layer it meets. Every pair is still tested once, the earlier in the sweep's order
    // first, under the same test, so the same pairs are found; their order is set by the sort that follows. False
    // (nothing done) when a layer is out of range.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SweepByLayers(ReadOnlySpan<SweepItem> sorted, Span<SweepItem> grouped, ReadOnlySpan<VolumeShape> volumes, LayerTable layers)
    {
        Span<int> start = stackalloc int[LayerTable.LayerCount + 1];
        start.Clear();
        foreach (ref readonly SweepItem item in sorted)
        {
            if ((uint)item.Layer > LayerTable.MaxLayer)
                return false;
            start[item.Layer + 1]++;
        }
        uint present = 0;
        for (int l = 0; l < LayerTable.LayerCount; l++)
        {
            if (start[l + 1] != 0)
                present |= 1u << l;
            start[l + 1] += start[l];
        }
        Span<int> next = stackalloc int[LayerTable.LayerCount];
        start[..LayerTable.LayerCount].CopyTo(next);
        foreach (ref readonly SweepItem item in sorted)
            grouped[next[item.Layer]++] = item;

        for (uint left = present; left != 0; left &= left - 1)
        {
            int la = BitOperations.TrailingZeroCount(left);
            var a = grouped[start[la]..start[la + 1]];
            uint meets = layers.MeetMask(la);
            if ((meets & (1u << la)) != 0)
                SweepRun(a, volumes, layers);
            for (uint others = present & meets & ~((2u << la) - 1); others != 0; others &= others - 1)
            {
                int lb = BitOperations.TrailingZeroCount(others);
                var b = grouped[start[lb]..start[lb + 1]];
                SweepAcross(a, b, volumes, layers);
                SweepAcross(b, a, volumes, layers);
            }
        }
        return true;
    }

    // Each item of one group against the items of another that come after it in the sweep's order and start before
    // it ends.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SweepAcross(ReadOnlySpan<SweepItem> firsts, ReadOnlySpan<SweepItem> seconds, ReadOnlySpan<VolumeShape> volumes, LayerTable layers)
    {
        int after = 0;
        foreach (ref readonly SweepItem first in firsts)
        {
            while (after < seconds.Length && seconds[after].Rank < first.Rank)
                after++;
            if (after == seconds.Length)
                return;
            uint meets = layers.MeetMask(first.Layer);
            ref readonly VolumeShape firstShape = ref volumes[first.Volume];
            for (int b = after; b < seconds.Length && seconds[b].Low <= first.High; b++)
                Test(first, meets, firstShape, seconds[b], volumes);
        }
    }

    // A float's bits turned so that unsigned order is the float's order.
    private static uint SortableBits(float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TestProbes(ReadOnlySpan<VolumeShape> volumes, LayerTable layers)
    {
        if (_entryCount == 0)
            return;
        // Outside the grid's rectangle along z a probe meets nothing: most of a volley in flight, and a crowd's
        // members away from its front, stop here. A probe's cell is below the rectangle's first when its reach,
        // in cells, is below that cell's number, unless that cell is the lowest there is (far volumes share it).
        float inverseCellSize = _inverseCellSize;
        double below = _gridMinZ > -CellLimit ? _gridMinZ : double.NegativeInfinity;
        double above = _gridMaxZ < CellLimit - 1 ? _gridMaxZ + 1.0 : double.PositiveInfinity;
        var probeList = _probeList.AsSpan(0, _probeCount);
        var probeLowZ = _probeLowZ.AsSpan(0, _probeCount);
        var probeHighZ = _probeHighZ.AsSpan(0, _probeCount);
        for (int k = 0; k < probeList.Length; k++)
        {
            float high = probeHighZ[k] * inverseCellSize, low = probeLowZ[k] * inverseCellSize;
            if (high < below || low >= above)
                continue;
            TestProbe(volumes, layers, probeList[k], probeLowZ[k], probeHighZ[k]);
        }
    }

    // A probe within the grid's rows looks up the cells its bounds cover and tests the grid volumes of the layers
    // it meets there, under the same one-cell rule as the grid's own pairs. In a dense clash most of a cell's
    // volumes lie beyond the probe's bounds: those are passed by on the entry's own bounds, as the grid's sweep
    // passes its own, before the shape is read.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TestProbe(ReadOnlySpan<VolumeShape> volumes, LayerTable layers, int i, float lowZ, float highZ)
    {
        ref readonly VolumeShape v = ref volumes[i];
        float lowX = v.Center.X - ReachX(v) - PadX(v), highX = v.Center.X + ReachX(v) + PadX(v);
        int cellMinX = _cellMinX[i] = CellOf(lowX), cellMaxX = _cellMaxX[i] = CellOf(highX);
        if (cellMaxX < _gridMinX || cellMinX > _gridMaxX)
            return;
        int cellMinZ = _cellMinZ[i] = CellOf(lowZ), cellMaxZ = _cellMaxZ[i] = CellOf(highZ);
        if ((long)(cellMaxX - cellMinX + 1) * (cellMaxZ - cellMinZ + 1) > MaxCellsPerVolume)
        {
            _roles[i] = Role.Oversize;
            _oversize[_oversizeCount++] = i;
            return;
        }
        _roles[i] = Role.Probe;
        // After grouping, each bucket's start holds its end: a bucket runs from the previous one's to its own.
        Span<int> bucketEnds = _bucketStarts.AsSpan(0, 1 << _bucketBits);
        var probe = new ProbeBounds(lowX, highX, lowZ, highZ, v.Center, v.IsBox ? float.PositiveInfinity : v.Radius);
        int maxX = Math.Min(cellMaxX, _gridMaxX), maxZ = Math.Min(cellMaxZ, _gridMaxZ);
        int minZ = Math.Max(cellMinZ, _gridMinZ);
        for (int x = Math.Max(cellMinX, _gridMinX); x <= maxX; x++)
        {
            // Both bounds cover the cell where their overlap starts, and only that cell tests the pair: it is the
            // first along each axis of one of the two.
            int needX = x == cellMinX ? 0 : FirstAlongX;
            for (int z = minZ; z <= maxZ; z++)
            {
                var look = new CellLook(i, KeyOf(x, z, 0) >> LayerBits, layers.MeetMask(v.Layer), needX | (z == cellMinZ ? 0 : FirstAlongZ));
                int bucket = BucketOf(look.Cell, _bucketBits);
                int e = bucket == 0 ? 0 : bucketEnds[bucket - 1], end = bucketEnds[bucket];
                if (Vector256.IsHardwareAccelerated)
                {
                    for (; e + Vector256<float>.Count <= end; e += Vector256<float>.Count)
                    {
                        for (uint within = probe.Within(this, e, look.Need); within != 0; within &= within - 1)
                            TestEntry(volumes, look, e + BitOperations.TrailingZeroCount(within));
                    }
                }
                for (; e < end; e++)
                {
                    if (_cellLowX[e] <= highX && lowX <= _cellHighX[e] && _cellLowZ[e] <= highZ && lowZ <= _cellHighZ[e])
                        TestEntry(volumes, look, e);
                }
            }
        }
    }

    // A probe's padded bounds, centre and radius (infinite for a box), eight times over.
    private readonly struct ProbeBounds(float lowX, float highX, float lowZ, float highZ, Vector3 center, float reach)
    {
        private readonly Vector256<float> _lowX = Vector256.Create(lowX), _highX = Vector256.Create(highX);
        private readonly Vector256<float> _lowZ = Vector256.Create(lowZ), _highZ = Vector256.Create(highZ);
        // Spread over the eight only where some entry is within the bounds: a sparse grid's probes never need them.
        private readonly Vector3 _center = center;
        private readonly float _reach = reach;

        // One bit for each of the eight entries from e on that the exact test could still pair with the probe: their
        // bounds meet, the cell is theirs to test the pair in, and two spheres are not plainly too far apart. That last
        // check leaves a wide margin, so however its sums round it passes every pair the exact test takes: in a clash
        // most entries within the bounds are out of reach by height or round the corners.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Within(OverlapSearch search, int e, int need)
        {
            var meet = Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref search._cellLowX[0], (nuint)e), _highX)
                & Vector256.LessThanOrEqual(_lowX, Vector256.LoadUnsafe(ref search._cellHighX[0], (nuint)e))
                & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref search._cellLowZ[0], (nuint)e), _highZ)
                & Vector256.LessThanOrEqual(_lowZ, Vector256.LoadUnsafe(ref search._cellHighZ[0], (nuint)e));
            // Where volumes are sparse, most eights have none within the bounds.
            if (meet == Vector256<float>.Zero)
                return 0;
            var needs = Vector256.Create(need);
            var firsts = Vector256.Equals(Vector256.LoadUnsafe(ref search._cellFirstAlong[0], (nuint)e) & needs, needs);
            var dx = Vector256.LoadUnsafe(ref search._cellCenterX[0], (nuint)e) - Vector256.Create(_center.X);
            var dy = Vector256.LoadUnsafe(ref search._cellCenterY[0], (nuint)e) - Vector256.Create(_center.Y);
            var dz = Vector256.LoadUnsafe(ref search._cellCenterZ[0], (nuint)e) - Vector256.Create(_center.Z);
            var reach = Vector256.LoadUnsafe(ref search._cellReach[0], (nuint)e) + Vector256.Create(_reach);
            var near = Vector256.LessThanOrEqual(dx * dx + dy * dy + dz * dz, reach * reach * ReachMargin + Vector256.Create(ReachFloor));
            return (meet & firsts.AsSingle() & near).ExtractMostSignificantBits();
        }
    }

    // Far wider than the rounding of either sum of three squares, and above where squares of tiny gaps lose bits.
    private const float ReachMargin = 1.0001f;
    private const float ReachFloor = 1e-30f;

    // The cell a probe looks up, the layers it meets, and which of the one-cell rule's firsts an entry must be there.
    private readonly record struct CellLook(int Probe, long Cell, uint Meets, int Need);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TestEntry(ReadOnlySpan<VolumeShape> volumes, in CellLook look, int e)
    {
        long key = _cellKeys[e];
        if (key >> LayerBits != look.Cell || (look.Meets & (1u << (int)(key & LayerTable.MaxLayer))) == 0
            || (_cellFirstAlong[e] & look.Need) != look.Need)
            return;
        int b = _cellVolumes[e];
        if (VolumeShape.Overlaps(volumes[look.Probe], volumes[b]))
            AddFound(look.Probe, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TestOversizeVolumes(ReadOnlySpan<VolumeShape> volumes, LayerTable layers)
    {
        for (int k = 0; k < _oversizeCount; k++)
        {
            int big = _oversize[k];
            ref readonly VolumeShape bigVolume = ref volumes[big];
            for (int other = 0; other < volumes.Length; other++)
            {
                Role role = _roles[other];
                // Two oversize volumes meet once, from the lower index's side.
                bool alreadyTested = role == Role.Oversize && other <= big;
                if (role <= Role.Lonely || alreadyTested)
                    continue;
                if (!layers.Meets(bigVolume.Layer, volumes[other].Layer))
                    continue;
                // A far probe's cells were never worked out: only the exact test can judge it.
                bool outOfReach = role != Role.FarProbe && OutOfReachInCells(big, other);
                if (!outOfReach && VolumeShape.Overlaps(bigVolume, volumes[other]))
                    AddFound(big, other);
            }
        }
    }

    // Cheap reject on the cell ranges already worked out before the exact test.
    private bool OutOfReachInCells(int a, int b) =>
        _cellMaxX[a] < _cellMinX[b] || _cellMaxX[b] < _cellMinX[a]
        || _cellMaxZ[a] < _cellMinZ[b] || _cellMaxZ[b] < _cellMinZ[a];

    /// <summary>Makes room for <paramref name="count"/> pairs in one call; the room is kept.</summary>
    internal void KeepRoomForPairs(int count)
    {
        // Written through now, so the step that fills them takes no page faults.
        if (_found.Length < count) Array.Clear(_found = new ulong[count]);
        if (_sortedFound.Length < count) Array.Clear(_sortedFound = new ulong[count]);
    }

    private void AddFound(int a, int b)
    {
        if (_foundCount == _found.Length)
            GrowFound(1);
        _found[_foundCount++] = PairKey(a, b);
    }

    private void GrowFound(int room) =>
        Array.Resize(ref _found, Math.Max(Math.Max(64, _found.Length * 2), _foundCount + room));

    private static ulong PairKey(int a, int b) => ((ulong)(uint)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);

    // Bits of the radix sort's digits: a digit's counts fit in a few kilobytes of stack.
    private const int RadixBits = 11;
    private const int SmallRadixBits = 8;
    private const int FewKeys = 64;
    private const int ManyKeys = 4096;

    // The pairs sorted with both indices packed into as few bits as the volume count needs: a few radix passes
    // over the pairs alone, whatever their number and however few the volumes they come from. The probes find theirs
    // in the order of their own indices, mostly the higher of each pair: found so, the pairs are in order by their
    // lower bits already, and the passes over those would move nothing.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AppendSortedPairs(List<(int A, int B)> pairs, int volumeCount)
    {
        int count = _foundCount;
        if (count == 0)
            return;
        if (_sortedFound.Length < count)
            _sortedFound = new ulong[_found.Length];
        int indexBits = 32 - BitOperations.LeadingZeroCount((uint)volumeCount);
        var packed = _found.AsSpan(0, count);
        bool lowInOrder = true;
        uint lastLow = 0;
        for (int k = 0; k < packed.Length; k++)
        {
            uint low = (uint)packed[k];
            lowInOrder &= low >= lastLow;
            lastLow = low;
            packed[k] = (packed[k] >> 32) << indexBits | low;
        }
        var sorted = lowInOrder
            ? RadixSort(packed, _sortedFound.AsSpan(0, count), indexBits, indexBits)
            : RadixSort(packed, _sortedFound.AsSpan(0, count), 0, 2 * indexBits);

        int first = pairs.Count;
        if (pairs.Capacity < first + count)
            pairs.Capacity = first + count;
        CollectionsMarshal.SetCount(pairs, first + count);
        var added = CollectionsMarshal.AsSpan(pairs)[first..];
        ulong lowMask = (1UL << indexBits) - 1;
        for (int k = 0; k < sorted.Length; k++)
            added[k] = ((int)(sorted[k] >> indexBits), (int)(sorted[k] & lowMask));
    }

    // Sorts keys by their bits from firstBit on, bits of them, with scratch of the same length; returns the span
    // that holds the sorted keys (either of the two).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Span<ulong> RadixSort(Span<ulong> keys, Span<ulong> scratch, int firstBit, int bits)
    {
        // A handful of keys is sorted whole (the bits below firstBit only break ties); a few thousand take more
        // passes of smaller digits, since clearing and summing a digit's counts costs as much as passing over them.
        if (keys.Length <= FewKeys)
        {
            keys.Sort();
            return keys;
        }
        int digitBits = keys.Length < ManyKeys ? SmallRadixBits : RadixBits;
        Span<int> starts = stackalloc int[1 << RadixBits];
        starts = starts[..(1 << digitBits)];
        int digitMask = (1 << digitBits) - 1;
        var from = keys;
        var to = scratch;
        for (int shift = firstBit; shift < firstBit + bits; shift += digitBits)
        {
            starts.Clear();
            foreach (ulong key in from)
                starts[(int)(key >> shift) & digitMask]++;
            int sum = 0;
            for (int d = 0; d < starts.Length; d++)
                (starts[d], sum) = (sum, sum + starts[d]);
            foreach (ulong key in from)
                to[starts[(int)(key >> shift) & digitMask]++] = key;
            var swap = from;
            from = to;
            to = swap;
        }
        return from;
    }

    private int CellOf(float coordinate) =>
        (int)Math.Clamp(MathF.Floor(coordinate * _inverseCellSize), -CellLimit, CellLimit - 1);

    private static long KeyOf(int cellX, int cellZ, int layer) =>
        ((long)(cellX + CellLimit) << (CellBits + LayerBits))
        | ((long)(cellZ + CellLimit) << LayerBits)
        | (long)layer;

    // Fibonacci hashing of the packed cell: neighbouring cells land far apart.
    private static int BucketOf(long cell, int bucketBits) =>
        (int)(((ulong)cell * 0x9E3779B97F4A7C15UL) >> (64 - bucketBits));

    /// <summary>Quickselect: reorders <paramref name="values"/> and returns its k-th smallest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SelectKth(Span<float> values, int k)
    {
        int low = 0;
        int high = values.Length - 1;
        while (low < high)
        {
            float pivot = MedianOfThree(values[low], values[(low + high) >> 1], values[high]);
            int i = low;
            int j = high;
            while (i <= j)
            {
                while (values[i] < pivot) i++;
                while (values[j] > pivot) j--;
                if (i <= j)
                {
                    (values[i], values[j]) = (values[j], values[i]);
                    i++;
                    j--;
                }
            }
            if (k <= j) high = j;
            else if (k >= i) low = i;
            else return values[k];
        }
        return values[k];
    }

    private static float MedianOfThree(float a, float b, float c) =>
        MathF.Max(MathF.Min(a, b), MathF.Min(MathF.Max(a, b), c));

    private void EnsurePerVolumeCapacity(int count)
    {
        if (_roles.Length >= count)
            return;
        int size = Math.Max(count, _roles.Length * 2);
        _roles = new Role[size];
        _cellMinX = new int[size];
        _cellMinZ = new int[size];
        _cellMaxX = new int[size];
        _cellMaxZ = new int[size];
        _extents = new float[size];
        _probeLowZ = new float[size];
        _probeHighZ = new float[size];
        _gridList = new int[size];
        _probeList = new int[size];
        _oversize = new int[size];
    }

    private void EnsureSweepCapacity(int count)
    {
        if (_sweepItems.Length >= count)
            return;
        int size = Math.Max(count, _sweepItems.Length * 2);
        _sweepItems = new SweepItem[size];
        _sweepSorted = new SweepItem[size];
        _sweepKeys = new ulong[size];
        _sweepScratch = new ulong[size];
    }

    private void EnsureEntryCapacity(int count)
    {
        if (_entryKeys.Length >= count)
            return;
        int size = Math.Max(count, Math.Max(256, _entryKeys.Length * 2));
        Array.Resize(ref _entryKeys, size);
        Array.Resize(ref _entries, size);
        _entryBuckets = new int[size];
        _entryOrder = new int[size];
        _cellKeys = new long[size];
        _cellLowX = new float[size];
        _cellHighX = new float[size];
        _cellLowZ = new float[size];
        _cellHighZ = new float[size];
        _cellVolumes = new int[size];
        _cellFirstAlong = new int[size];
        _cellCenterX = new float[size];
        _cellCenterY = new float[size];
        _cellCenterZ = new float[size];
        _cellReach = new float[size];
    }
}
