using System.Numerics;
using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>
/// The order numbers of the entries that left one list since its sweep: every one that went is counted and, up to a
/// volley's worth, noted (a number noted twice, or one the list never held, only costs the sweep a look). The sweep
/// then reads the list only where those numbers stand, not every live entry between the first and the last of them.
/// </summary>
internal sealed class GoneMarks
{
    // More than this many (two crowds' whole clash) are only counted: the sweep then reads from the lowest on, as it
    // would anyway for so many, and the numbers would have grown a large array in the frame of the clash.
    private const int MostNoted = 8192;
    private long[] _numbers = new long[16];
    private ulong[] _bits = [];
    private int _count;
    private long _least = long.MaxValue;

    /// <summary>How many went since the sweep (never fewer).</summary>
    public int Count => _count;

    /// <summary>The lowest number noted since the sweep; long.MaxValue when none was.</summary>
    public long Least => _least;

    /// <summary>Whether every number counted is held, so that a sweep can go by them.</summary>
    public bool AllHeld => _count <= _numbers.Length;

    // A volley notes tens of thousands in one frame, a few lists each: a store and a comparison.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Note(long number)
    {
        if (number < _least) _least = number;
        int i = _count++;
        if (i < _numbers.Length) _numbers[i] = number;
        else NoteBeyond(i, number);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void NoteBeyond(int i, long number)
    {
        if (i >= MostNoted) return;
        // In large steps: what grows past a few goes by the thousand.
        Array.Resize(ref _numbers, Math.Min(MostNoted, 8 * _numbers.Length));
        _numbers[i] = number;
    }

    public void Clear() => (_count, _least) = (0, long.MaxValue);

    /// <summary>Room to note this many (up to the most noted) without growing in the frame they go.</summary>
    public void KeepRoom(int count)
    {
        count = Math.Min(count, MostNoted);
        if (_numbers.Length < count) Array.Resize(ref _numbers, count);
    }

    /// <summary>The highest number held; only when all are held.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public long Most()
    {
        long most = long.MinValue;
        foreach (long n in _numbers.AsSpan(0, _count)) most = Math.Max(most, n);
        return most;
    }

    /// <summary>The numbers noted, each once, lowest first; only when all are held.</summary>
    // A volley's numbers lie close together, in the order its destroys came due: set as bits over their range and
    // read back in order, they cost a pass over a few thousand words, where a comparison sort costs a millisecond.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ReadOnlySpan<long> Ascending()
    {
        var numbers = _numbers.AsSpan(0, _count);
        if (_count < 2) return numbers;
        long least = _least, range = Most() - least + 1;
        if (range > 64L * _count + 4096)
        {
            numbers.Sort();
            int distinct = 1;
            for (int i = 1; i < numbers.Length; i++)
                if (numbers[i] != numbers[distinct - 1]) numbers[distinct++] = numbers[i];
            return numbers[..distinct];
        }
        int words = (int)((range + 63) >> 6);
        if (_bits.Length < words) _bits = new ulong[Math.Max(words, 2 * _bits.Length)];
        var bits = _bits.AsSpan(0, words);
        foreach (long n in numbers)
        {
            long at = n - least;
            bits[(int)(at >> 6)] |= 1UL << (int)(at & 63);
        }
        int k = 0;
        for (int w = 0; w < bits.Length; w++)
        {
            ulong word = bits[w];
            if (word == 0) continue;
            bits[w] = 0;
            long baseNumber = least + ((long)w << 6);
            do
            {
                numbers[k++] = baseNumber + BitOperations.TrailingZeroCount(word);
                word &= word - 1;
            } while (word != 0);
        }
        return numbers[..k];
    }
}
