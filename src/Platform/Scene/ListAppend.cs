using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HerdRun.Platform;

/// <summary>
/// Adds to the end of the engine's lists of a base type (components, behaviours) as List.Add does, but stores through
/// a span: List.Add's store into an array of a base type checks the item's type against it, every time, and a volley
/// registers thousands of copies in one frame. The list grows by a null, which needs no check.
/// </summary>
internal static class ListAppend
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Add<T>(List<T> list, T item) where T : class
    {
        int n = list.Count;
        list.Add(null!);
        CollectionsMarshal.AsSpan(list)[n] = item;
    }
}
