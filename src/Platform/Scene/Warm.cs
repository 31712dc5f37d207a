using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace HerdRun.Platform;

/// <summary>
/// Asks the processor to start loading an object a loop will reach in a few turns: the engine's loops visit thousands
/// of objects each frame, scattered through memory, and each waits for its object to arrive. A hint only: nothing
/// is read, and an object moved by the collector in the meantime costs nothing but the hint.
/// </summary>
public static class Warm
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Soon(object? o)
    {
        if (!Sse.IsSupported || o is null) return;
        nint at = Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0((void*)at);
        Sse.Prefetch0((void*)(at + 64));
    }

    /// <summary>The same for the first entries of a list, which sit in an array of their own.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void SoonEntries<T>(List<T> list)
    {
        var entries = CollectionsMarshal.AsSpan(list);
        if (!Sse.IsSupported || entries.IsEmpty) return;
        Sse.Prefetch0(Unsafe.AsPointer(ref MemoryMarshal.GetReference(entries)));
    }
}
