using System.Numerics;
using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>
/// A transform's world place and turn, kept by whoever asks for them again and again (a gun, for its muzzle): worked
/// out anew only when something from the transform up to its root has changed since, other than the root's own
/// place, and always the very bits <see cref="Transform.GetPositionAndRotation(out Vector3, out Quaternion)"/> gives.
/// </summary>
public struct KeptPose
{
    private Transform? _of;
    private Transform? _root;
    private long _innerStamp;
    private Vector3 _offset;
    private Quaternion _rotation;

    // Checked without reading the transform itself: on a tap, thousands of muzzles last read a second ago are
    // cold, and their parents colder. Only the root is read, and it is the crowd, read by every member.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Get(Transform t, out Vector3 position, out Quaternion rotation)
    {
        if (ReferenceEquals(_of, t) && _root is { Parent: null } root && root.InnerStamp == _innerStamp)
        {
            // The root's turn and scale are those the offset was worked out with: this is the walk's last sum. A root
            // with a tree below it is never moved by a body, so its place is its own field.
            position = root.RawLocalPosition + _offset;
            rotation = _rotation;
            return;
        }
        WorkOut(t, out position, out rotation);
    }

    // Out of line: a gun inlines the check above into its shot, whose compiled code has no room to spare.
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    private void WorkOut(Transform t, out Vector3 position, out Quaternion rotation)
    {
        // A root's own values are at hand, and a body moves a childless root without a change to note.
        if (t.Parent is null)
        {
            this = default;
            t.GetPositionAndRotation(out position, out rotation);
            return;
        }
        t.GetOffsetFromRootAndRotation(out var offset, out rotation);
        var r = t.Root;
        position = r.LocalPosition + offset;
        (_of, _root, _innerStamp, _offset, _rotation) = (t, r, r.InnerStamp, offset, rotation);
    }
}
