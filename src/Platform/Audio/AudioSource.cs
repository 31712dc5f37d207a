namespace HerdRun.Platform;

/// <summary>Plays one clip at a volume. Play restarts the clip from its start; a volume change is heard at once.</summary>
[RunsIn(FrameStage.LateWork)]
public sealed class AudioSource : Component, IStageWork
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool Loop;

    [NotCopied] private bool _playing;
    [NotCopied] private float _position;
    [NotCopied] private int _playCount;

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackPosition => _position;

    /// <summary>Goes up by one on every <see cref="Play"/>, so a sound output can tell a restart from a held note.</summary>
    public int PlayCount => _playCount;

    public void Play()
    {
        if (clip is null) return;
        _playing = true;
        _position = 0;
        _playCount++;
    }

    public void Stop()
    {
        _playing = false;
        _position = 0;
    }

    // Sound runs on real time: a paused game still finishes the effect it was playing.
    void IStageWork.Run(GameTime time)
    {
        if (!_playing || clip is null) return;
        _position += time.RealFrameTime;
        if (_position < clip.Length) return;
        if (Loop && clip.Length > 0) _position %= clip.Length;
        else { _playing = false; _position = 0; }
    }
}

/// <summary>Where the engine's sound goes: a speaker in the window app, nowhere in tests.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Called once a frame with every live source, so playing, restarts and volumes follow them.</summary>
    void Sync(Engine engine);
}

public sealed class SilentAudio : IAudioOutput
{
    public void Sync(Engine engine) { }
    public void Dispose() { }
}
