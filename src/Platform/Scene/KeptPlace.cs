using System.Numerics;
using System.Runtime.CompilerServices;

namespace HerdRun.Platform;

/// <summary>
/// Where a world place and turn land under a parent, as a copy's Position and Rotation setters work them out, kept by
/// whoever asks for the same again and again: worked out anew only when the parent, the place, the turn or anything
/// from the parent up to its root has changed since, so always the very bits the setters give.
/// </summary>
public struct KeptPlace
{
    private Transform? _parent;
    private Transform.TreeMark _tree;
    private Vector3 _world;
    private Quaternion _turn;
    private Vector3 _local;
    private Quaternion _localTurn;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Under(Transform parent, Vector3 world, Quaternion turn, out Vector3 local, out Quaternion localTurn)
    {
        // A body moves a childless root without a change to note: such a parent is never kept.
        if (ReferenceEquals(_parent, parent) && parent.Driver is null && _tree.Holds
            && Transform.SameBits(_world, world) && Transform.SameBits(_turn, turn))
        {
            local = _local;
            localTurn = _localTurn;
            return;
        }
        local = parent.InverseTransformPoint(world);
        localTurn = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * turn);
        (_parent, _tree, _world, _turn, _local, _localTurn) = (parent, Transform.TreeMark.Of(parent), world, turn, local, localTurn);
    }
}
