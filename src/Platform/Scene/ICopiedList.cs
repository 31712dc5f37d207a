using System.Collections;

namespace HerdRun.Platform;

/// <summary>
/// A list type of the game's own that a copy takes a list of its own of, as it does a field's List: the same entries in
/// order, those inside the copied tree swapped for their copies. Any other class is an asset, shared by every copy.
/// </summary>
public interface ICopiedList : IEnumerable
{
    /// <summary>A new, empty list of the same kind.</summary>
    ICopiedList EmptyLike();

    void AddCopied(object? entry);
}
