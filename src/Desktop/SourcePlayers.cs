using HerdRun.Platform;

namespace HerdRun.Desktop;

/// <summary>
/// One native player for each sound source that has a clip: made when the source shows up (or changes clip),
/// restarted when its play count moves, stopped when it stops, its volume set every frame, let go when the
/// source is gone. Effects and music differ only in the player they hold.
/// </summary>
public abstract class SourcePlayers<TPlayer> : IDisposable
{
    private sealed class Entry
    {
        public required AudioClip Clip;
        public required TPlayer Player;
        public int PlayCount;
        public bool Seen;
    }

    private readonly Dictionary<AudioSource, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();

    protected abstract TPlayer Load(AudioClip clip);
    protected abstract void Release(TPlayer player);
    protected abstract void SetVolume(TPlayer player, float volume);
    /// <summary>The source was played again: start over, if it is wanted at all.</summary>
    protected abstract void Restart(TPlayer player, bool wanted);
    protected abstract bool IsPlaying(TPlayer player);
    protected abstract void Stop(TPlayer player);
    /// <summary>Work a player needs every frame it is heard (a stream's buffers).</summary>
    protected virtual void Feed(TPlayer player) { }

    public void BeginSync()
    {
        foreach (var e in _entries.Values) e.Seen = false;
    }

    /// <summary>Keeps the source's player in step; <paramref name="gain"/> scales what the source asks for.</summary>
    public void Sync(AudioSource source, AudioClip clip, float gain = 1f)
    {
        if (!_entries.TryGetValue(source, out var entry) || !ReferenceEquals(entry.Clip, clip))
        {
            if (entry is not null) Release(entry.Player);
            entry = new Entry { Clip = clip, Player = Load(clip) };
            _entries[source] = entry;
        }
        entry.Seen = true;

        bool wanted = source.IsPlaying && source.IsActiveAndEnabled;
        SetVolume(entry.Player, Pcm.Volume(source) * gain);
        if (source.PlayCount != entry.PlayCount)
        {
            entry.PlayCount = source.PlayCount;
            Restart(entry.Player, wanted);
        }
        else if (!wanted && IsPlaying(entry.Player)) Stop(entry.Player);
        Feed(entry.Player);
    }

    public void EndSync()
    {
        _gone.Clear();
        foreach (var (source, entry) in _entries)
            if (!entry.Seen) _gone.Add(source);
        foreach (var source in _gone)
        {
            Release(_entries[source].Player);
            _entries.Remove(source);
        }
    }

    public virtual void Dispose()
    {
        foreach (var e in _entries.Values) Release(e.Player);
        _entries.Clear();
    }
}
