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
        int at = SceneObject.IndexIn(CollectionsMarshal.AsSpan(list), item);
        if (at < 0) return false;
        list.RemoveAt(at);
        return true;
    }
}
