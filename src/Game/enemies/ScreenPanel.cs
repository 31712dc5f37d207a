using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// A screen panel that comes inside a level template: screens draw only top-level canvases,
/// so it steps out of the template's tree as soon as it exists. Its owner still shows and hides it.
/// </summary>
public sealed class ScreenPanel : Behaviour
{
    protected override void OnCreated() => Transform.SetParent(null);
}
