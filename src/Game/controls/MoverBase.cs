using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>What the stick's movers share: one warning, not one a frame, when the scene left a field empty.</summary>
public abstract class MoverBase : Behaviour
{
    [NotCopied] private bool _warned;

    protected void WarnIfMissing(object? field, string name, string consequence)
    {
        if (field is not null || _warned) return;
        _warned = true;
        Log.Warn($"{GetType().Name} on \"{Object.Name}\" has no {name}; {consequence}.");
    }
}
