/*
 * Activates the friend object a button stands for and leaves the others as they were.
 */
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>Three buttons, each showing one of three friend objects.</summary>
public sealed class FriendsSeletion : Behaviour
{
    public SceneObject[] Friends = [];
    [Slot] public static FriendsSeletion? ins;

    public void isFirst() => Show(0);
    public void isSecond() => Show(1);
    public void isThird() => Show(2);

    private void Show(int index)
    {
        // An index past the array's end or a friend no longer live is skipped silently.
        if (index < Friends.Length && Friends[index].IsLive()) Friends[index].SetActive(true);
    }
}
