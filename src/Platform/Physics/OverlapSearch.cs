using System.Numerics;

namespace HerdRun.Platform;

/// <summary>
/// Finds every pair of trigger volumes that overlap and whose layers meet.
/// Broad phase is a spatial hash of a uniform XZ grid, sized from the data each call;
/// each candidate pair is tested only in the one cell where both bounds' overlap starts,
/// so nothing is tested or reported twice. Volumes whose layer meets no layer present are
/// left out. The biggest layers that meet neither themselves nor each other (a crowd's members
/// and a volley of shots) stay out of the grid: their volumes only look up the cells they cover,
/// which is far cheaper than sorting them in. Buffers are kept between calls, so a steady frame
/// allocates nothing. The same input always gives the same output.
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

    // Buckets and per-volume pair lists are short; insertion sort beats the general sort there.
    private const int InsertionSortLimit = 24;

    // A layer's volumes only look cells up once it has at least this many.
    private const int MinProbeCount = 32;

    // A probe outside the grid's rectangle never had its cells worked out.
    private enum Role : byte { Skipped, InGrid, Oversize, Probe, FarProbe }

    private Role[] _roles = [];
    private int[] _cellMinX = [];
    private int[] _cellMinZ = [];
    private int[] _cellMaxX = [];
    private int[] _cellMaxZ = [];
    private float[] _extents = [];
    private byte[] _layerOf = [];
    private int[] _gridList = [];
    private int[] _probeList = [];
    private int _gridCount;
    private long[] _entryKeys = [];
    private int[] _entryVolumes = [];
    private int[] _entryBuckets = [];
    private long[] _cellKeys = [];
    private int[] _cellVolumes = [];
    private int[] _bucketStarts = [];
    private int[] _oversize = [];
    private ulong[] _found = [];
    private ulong[] _sortedFound = [];
    private int[] _pairStarts = [];
    private readonly int[] _groupStart = new int[LayerTable.LayerCount + 1];
    private readonly int[] _groupLayer = new int[LayerTable.LayerCount];
    private readonly int[] _layerCounts = new int[LayerTable.LayerCount];

    private int _entryCount;
    private int _oversizeCount;
    private int _foundCount;
    private int _probeCount;
    private int _bucketBits;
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
    internal void FindPairs(ReadOnlySpan<VolumeShape> volumes, ReadOnlySpan<bool> takesPart, LayerTable layers, List<(int A, int B)> pairs)
    {
        ArgumentNullException.ThrowIfNull(layers);
        ArgumentNullException.ThrowIfNull(pairs);

        EnsurePerVolumeCapacity(volumes.Length);
        _foundCount = 0;

        int validCount = MarkValidVolumes(volumes, takesPart);
        if (validCount < 2)
            return;

        (uint lonely, uint probeLayers) = ChooseLayerRoles(layers);
        // Probes meet only the grid's layers: with nothing in the grid there is nothing to find.
        if (SortOutRoles(volumes, lonely, probeLayers) == 0)
            return;
        ChooseCellSize(_gridCount);
        PlaceGridVolumes(volumes);
        GroupEntriesByCell();
        TestGridCells(volumes, layers);
        TestProbes(volumes, layers);
        TestOversizeVolumes(volumes, layers);
        AppendSortedPairs(pairs, volumes.Length);
    }

    private int MarkValidVolumes(ReadOnlySpan<VolumeShape> volumes, ReadOnlySpan<bool> takesPart)
    {
        int valid = 0, broken = 0;
        bool all = takesPart.IsEmpty;
        Span<int> counts = _layerCounts;
        counts.Clear();
        for (int i = 0; i < volumes.Length; i++)
        {
            ref readonly VolumeShape v = ref volumes[i];
            if (!all && !takesPart[i])
            {
                _roles[i] = Role.Skipped;
                continue;
            }
            if (!v.IsValid)
            {
                _roles[i] = Role.Skipped;
                broken++;
                continue;
            }
            _roles[i] = Role.InGrid;
            _layerOf[i] = (byte)v.Layer;
            counts[v.Layer]++;
            valid++;
        }
        SkippedCount = broken;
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

    // Splits the valid volumes into the grid's and the probes' lists, in index order; returns the grid's count.
    private int SortOutRoles(ReadOnlySpan<VolumeShape> volumes, uint lonely, uint probes)
    {
        int grid = 0, probing = 0;
        for (int i = 0; i < volumes.Length; i++)
        {
            if (_roles[i] == Role.Skipped) continue;
            uint bit = 1u << _layerOf[i];
            if ((lonely & bit) != 0) _roles[i] = Role.Skipped;
            else if ((probes & bit) != 0)
            {
                _roles[i] = Role.Probe;
                _probeList[probing++] = i;
            }
            else
            {
                ref readonly VolumeShape v = ref volumes[i];
                _extents[grid] = v.IsBox ? MathF.Max(v.HalfSize.X, v.HalfSize.Z) : v.Radius;
                _gridList[grid++] = i;
            }
        }
        _gridCount = grid;
        _probeCount = probing;
        return grid;
    }

    // Sized for the grid's volumes: the probes only look cells up.
    private void ChooseCellSize(int gridCount)
    {
        float median = SelectKth(_extents.AsSpan(0, gridCount), gridCount / 2);
        CellSize = Math.Clamp(median * CellPerMedianExtent, MinCellSize, MaxCellSize);
        _inverseCellSize = 1f / CellSize;
    }

    private void PlaceGridVolumes(ReadOnlySpan<VolumeShape> volumes)
    {
        _entryCount = 0;
        _oversizeCount = 0;
        _gridMinX = _gridMinZ = int.MaxValue;
        _gridMaxX = _gridMaxZ = int.MinValue;
        for (int k = 0; k < _gridCount; k++)
        {
            int i = _gridList[k];
            ref readonly VolumeShape v = ref volumes[i];
            PlaceX(i, v);
            int minZ = _cellMinZ[i] = CellOf(v.Center.Z - ReachZ(v) - PadZ(v));
            int maxZ = _cellMaxZ[i] = CellOf(v.Center.Z + ReachZ(v) + PadZ(v));
            int minX = _cellMinX[i], maxX = _cellMaxX[i];

            long cells = (long)(maxX - minX + 1) * (maxZ - minZ + 1);
            if (cells > MaxCellsPerVolume)
            {
                _roles[i] = Role.Oversize;
                _oversize[_oversizeCount++] = i;
                continue;
            }

            _gridMinX = Math.Min(_gridMinX, minX);
            _gridMinZ = Math.Min(_gridMinZ, minZ);
            _gridMaxX = Math.Max(_gridMaxX, maxX);
            _gridMaxZ = Math.Max(_gridMaxZ, maxZ);
            EnsureEntryCapacity(_entryCount + (int)cells);
            for (int x = minX; x <= maxX; x++)
            {
                for (int z = minZ; z <= maxZ; z++)
                {
                    _entryKeys[_entryCount] = KeyOf(x, z, v.Layer);
                    _entryVolumes[_entryCount] = i;
                    _entryCount++;
                }
            }
        }
    }

    private static float ReachX(in VolumeShape v) => v.IsBox ? v.HalfSize.X : v.Radius;
    private static float ReachZ(in VolumeShape v) => v.IsBox ? v.HalfSize.Z : v.Radius;
    private static float PadX(in VolumeShape v) => BoundsPadRelative * (MathF.Abs(v.Center.X) + ReachX(v)) + BoundsPadAbsolute;
    private static float PadZ(in VolumeShape v) => BoundsPadRelative * (MathF.Abs(v.Center.Z) + ReachZ(v)) + BoundsPadAbsolute;

    private void PlaceX(int i, in VolumeShape v)
    {
        _cellMinX[i] = CellOf(v.Center.X - ReachX(v) - PadX(v));
        _cellMaxX[i] = CellOf(v.Center.X + ReachX(v) + PadX(v));
    }

    // Counting sort by hash bucket, then each small bucket by (cell, layer): every cell
    // ends up as one contiguous stretch of single-layer runs, in linear time.
    private void GroupEntriesByCell()
    {
        int bucketBits = Math.Max(4, BitOperations.Log2((uint)_entryCount) + 1);
        _bucketBits = bucketBits;
        int bucketCount = 1 << bucketBits;
        if (_bucketStarts.Length < bucketCount + 1)
            _bucketStarts = new int[bucketCount * 2 + 1];
        Span<int> starts = _bucketStarts.AsSpan(0, bucketCount + 1);
        starts.Clear();

        for (int e = 0; e < _entryCount; e++)
        {
            int bucket = BucketOf(_entryKeys[e] >> LayerBits, bucketBits);
            _entryBuckets[e] = bucket;
            starts[bucket + 1]++;
        }
        for (int b = 0; b < bucketCount; b++)
            starts[b + 1] += starts[b];

        for (int e = 0; e < _entryCount; e++)
        {
            int slot = starts[_entryBuckets[e]]++;
            _cellKeys[slot] = _entryKeys[e];
            _cellVolumes[slot] = _entryVolumes[e];
        }

        // The scatter moved each start to its bucket's end, which is the next bucket's start.
        int bucketStart = 0;
        for (int b = 0; b < bucketCount; b++)
        {
            int bucketEnd = starts[b];
            SortByKey(_cellKeys.AsSpan(bucketStart, bucketEnd - bucketStart), _cellVolumes.AsSpan(bucketStart, bucketEnd - bucketStart));
            bucketStart = bucketEnd;
        }
    }

    private void TestGridCells(ReadOnlySpan<VolumeShape> volumes, LayerTable layers)
    {
        int start = 0;
        while (start < _entryCount)
        {
            long cell = _cellKeys[start] >> LayerBits;
            int end = start;
            int groups = 0;
            while (end < _entryCount && _cellKeys[end] >> LayerBits == cell)
            {
                long groupKey = _cellKeys[end];
                _groupStart[groups] = end;
                _groupLayer[groups] = (int)(groupKey & LayerTable.MaxLayer);
                groups++;
                while (end < _entryCount && _cellKeys[end] == groupKey)
                    end++;
            }
            _groupStart[groups] = end;

            if (end - start > 1)
                TestCell(volumes, layers, cell, groups);
            start = end;
        }
    }

    // Layer runs that don't meet are skipped whole, so a cell packed with crowd
    // members costs only their pairs with other layers.
    private void TestCell(ReadOnlySpan<VolumeShape> volumes, LayerTable layers, long cell, int groups)
    {
        int cellX = (int)(cell >> CellBits) - CellLimit;
        int cellZ = (int)(cell & ((1L << CellBits) - 1)) - CellLimit;

        for (int ga = 0; ga < groups; ga++)
        {
            for (int gb = ga; gb < groups; gb++)
            {
                if (!layers.Meets(_groupLayer[ga], _groupLayer[gb]))
                    continue;

                for (int ea = _groupStart[ga]; ea < _groupStart[ga + 1]; ea++)
                {
                    int firstB = ga == gb ? ea + 1 : _groupStart[gb];
                    for (int eb = firstB; eb < _groupStart[gb + 1]; eb++)
                        TestInCell(volumes, _cellVolumes[ea], _cellVolumes[eb], cellX, cellZ);
                }
            }
        }
    }

    private void TestInCell(ReadOnlySpan<VolumeShape> volumes, int a, int b, int cellX, int cellZ)
    {
        // Both bounds cover the cell where their overlap starts; only that cell tests the pair.
        bool isOwnerCell = Math.Max(_cellMinX[a], _cellMinX[b]) == cellX
                        && Math.Max(_cellMinZ[a], _cellMinZ[b]) == cellZ;
        if (isOwnerCell && VolumeShape.Overlaps(volumes[a], volumes[b]))
            AddFound(a, b);
    }

    // Each probe looks up the cells its bounds cover and tests the grid volumes of the layers it meets there,
    // under the same one-cell rule as the grid's own pairs.
    private void TestProbes(ReadOnlySpan<VolumeShape> volumes, LayerTable layers)
    {
        if (_entryCount == 0)
        {
            for (int k = 0; k < _probeCount; k++) _roles[_probeList[k]] = Role.FarProbe;
            return;
        }
        // After grouping, each bucket's start holds its end: a bucket runs from the previous one's to its own.
        Span<int> bucketEnds = _bucketStarts.AsSpan(0, 1 << _bucketBits);
        for (int k = 0; k < _probeCount; k++)
        {
            int i = _probeList[k];
            ref readonly VolumeShape v = ref volumes[i];
            // Outside the grid's rectangle a probe meets nothing: most of a volley in flight stops here.
            int cellMinZ = _cellMinZ[i] = CellOf(v.Center.Z - ReachZ(v) - PadZ(v));
            int cellMaxZ = _cellMaxZ[i] = CellOf(v.Center.Z + ReachZ(v) + PadZ(v));
            if (cellMaxZ < _gridMinZ || cellMinZ > _gridMaxZ)
            {
                _roles[i] = Role.FarProbe;
                continue;
            }
            PlaceX(i, v);
            if (_cellMaxX[i] < _gridMinX || _cellMinX[i] > _gridMaxX)
            {
                _roles[i] = Role.FarProbe;
                continue;
            }
            if ((long)(_cellMaxX[i] - _cellMinX[i] + 1) * (cellMaxZ - cellMinZ + 1) > MaxCellsPerVolume)
            {
                _roles[i] = Role.Oversize;
                _oversize[_oversizeCount++] = i;
                continue;
            }
            uint meets = layers.MeetMask(v.Layer);
            int maxX = Math.Min(_cellMaxX[i], _gridMaxX), maxZ = Math.Min(cellMaxZ, _gridMaxZ);
            int minZ = Math.Max(cellMinZ, _gridMinZ);
            for (int x = Math.Max(_cellMinX[i], _gridMinX); x <= maxX; x++)
            {
                for (int z = minZ; z <= maxZ; z++)
                {
                    long cell = KeyOf(x, z, 0) >> LayerBits;
                    int bucket = BucketOf(cell, _bucketBits);
                    int end = bucketEnds[bucket];
                    for (int e = bucket == 0 ? 0 : bucketEnds[bucket - 1]; e < end; e++)
                    {
                        long key = _cellKeys[e];
                        if (key >> LayerBits != cell || (meets & (1u << (int)(key & LayerTable.MaxLayer))) == 0)
                            continue;
                        TestInCell(volumes, i, _cellVolumes[e], x, z);
                    }
                }
            }
        }
    }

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
                if (role == Role.Skipped || alreadyTested)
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

    private void AddFound(int a, int b)
    {
        if (_foundCount == _found.Length)
            Array.Resize(ref _found, Math.Max(64, _found.Length * 2));
        (int low, int high) = a < b ? (a, b) : (b, a);
        _found[_foundCount++] = ((ulong)(uint)low << 32) | (uint)high;
    }

    // Counting sort by the first index, then each volume's short list by the second.
    private void AppendSortedPairs(List<(int A, int B)> pairs, int volumeCount)
    {
        if (_foundCount == 0)
            return;
        if (pairs.Capacity < pairs.Count + _foundCount)
            pairs.Capacity = pairs.Count + _foundCount;
        // A few pairs among many volumes: sorting them beats counting over every volume.
        if (_foundCount * 8 < volumeCount)
        {
            var found = _found.AsSpan(0, _foundCount);
            found.Sort();
            foreach (ulong key in found) pairs.Add(((int)(key >> 32), (int)(uint)key));
            return;
        }
        if (_sortedFound.Length < _foundCount)
            _sortedFound = new ulong[_found.Length];
        Span<int> starts = _pairStarts.AsSpan(0, volumeCount + 1);
        starts.Clear();

        for (int k = 0; k < _foundCount; k++)
            starts[(int)(_found[k] >> 32) + 1]++;
        for (int v = 0; v < volumeCount; v++)
            starts[v + 1] += starts[v];
        for (int k = 0; k < _foundCount; k++)
            _sortedFound[starts[(int)(_found[k] >> 32)]++] = _found[k];

        int runStart = 0;
        for (int v = 0; v < volumeCount; v++)
        {
            SortByKey(_sortedFound.AsSpan(runStart, starts[v] - runStart));
            runStart = starts[v];
        }

        if (pairs.Capacity < pairs.Count + _foundCount)
            pairs.Capacity = pairs.Count + _foundCount;
        for (int k = 0; k < _foundCount; k++)
            pairs.Add(((int)(_sortedFound[k] >> 32), (int)(uint)_sortedFound[k]));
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

    private static void SortByKey(Span<long> keys, Span<int> values)
    {
        if (keys.Length > InsertionSortLimit)
        {
            keys.Sort(values);
            return;
        }
        for (int i = 1; i < keys.Length; i++)
        {
            long key = keys[i];
            int value = values[i];
            int j = i - 1;
            for (; j >= 0 && keys[j] > key; j--)
            {
                keys[j + 1] = keys[j];
                values[j + 1] = values[j];
            }
            keys[j + 1] = key;
            values[j + 1] = value;
        }
    }

    private static void SortByKey(Span<ulong> keys)
    {
        if (keys.Length > InsertionSortLimit)
        {
            keys.Sort();
            return;
        }
        for (int i = 1; i < keys.Length; i++)
        {
            ulong key = keys[i];
            int j = i - 1;
            for (; j >= 0 && keys[j] > key; j--)
                keys[j + 1] = keys[j];
            keys[j + 1] = key;
        }
    }

    /// <summary>Quickselect: reorders <paramref name="values"/> and returns its k-th smallest.</summary>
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
        _layerOf = new byte[size];
        _gridList = new int[size];
        _probeList = new int[size];
        _oversize = new int[size];
        _pairStarts = new int[size + 1];
    }

    private void EnsureEntryCapacity(int count)
    {
        if (_entryKeys.Length >= count)
            return;
        int size = Math.Max(count, Math.Max(256, _entryKeys.Length * 2));
        Array.Resize(ref _entryKeys, size);
        Array.Resize(ref _entryVolumes, size);
        _entryBuckets = new int[size];
        _cellKeys = new long[size];
        _cellVolumes = new int[size];
    }
}
