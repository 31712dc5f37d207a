using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>Taking a soldier off a crowd's list of thousands: the first place it stands, found by reference.</summary>
internal static class Roster
{
    // The list's own search asks every entry whether it equals the one sought: a call per entry, thousands
    // of times a frame when two crowds meet. Scene objects are equal only to themselves. Compiled for speed at
    // its first call: it runs little until two big crowds meet, and then thousands of times in one step.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Remove(List<SceneObject> list, SceneObject item)
    {
        var entries = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < entries.Length; i++)
        {
            if (!ReferenceEquals(entries[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
