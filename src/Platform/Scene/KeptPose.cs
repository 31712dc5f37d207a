using System.Numerics;
using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>
/// A transform's world place and turn, kept by whoever asks for them again and again (a gun, for its muzzle): worked
/// out anew only when something from the transform up to its root has changed since, and always the very bits
/// <see cref="Transform.GetPositionAndRotation(out Vector3, out Quaternion)"/> gives.
/// </summary>
public struct KeptPose
{
    private Transform? _of;
    private Transform.TreeMark _tree;
    private Vector3 _position;
    private Quaternion _rotation;

    // Checked without reading the transform itself: on a tap, thousands of muzzles last read a second ago are
    // cold, and their parents colder.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Get(Transform t, out Vector3 position, out Quaternion rotation)
    {
        if (ReferenceEquals(_of, t) && _tree.Holds)
        {
            position = _position;
            rotation = _rotation;
            return;
        }
        t.GetPositionAndRotation(out position, out rotation);
        // A root's own values are at hand, and a body moves a childless root without a change to note.
        if (t.Parent is null)
        {
            this = default;
            return;
        }
        (_of, _tree, _position, _rotation) = (t, Transform.TreeMark.Of(t), position, rotation);
    }
}
