using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Audio;

/// <summary>One playing sound in the backend.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Stop();
}

/// <summary>What plays sounds: the desktop's OpenAL device, or the silent clock-driven stand-in.</summary>
public interface IAudioBackend
{
    IAudioVoice Play(AudioClip clip, float volume, bool loop);
    /// <summary>Called once a frame so the backend can retire finished voices.</summary>
    void Update(double frameTime);
}

/// <summary>
/// Plays nothing but keeps each sound "playing" for its real length on the frame clock, so the game
/// behaves the same with or without a sound device (headless runs, tests, a machine with no audio).
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = new();
    private double _now;

    public IReadOnlyList<IAudioVoice> Voices => _voices;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        var v = new Voice(clip, volume, loop, _now);
        _voices.Add(v);
        return v;
    }

    public void Update(double frameTime)
    {
        _now = frameTime;
        foreach (var v in _voices)
            if (v.IsPlaying && !v.Loop && frameTime - v.StartedAt >= v.Clip.Length) v.Finish();
        _voices.RemoveAll(static v => !v.IsPlaying);
    }

    private sealed class Voice : IAudioVoice
    {
        public Voice(AudioClip clip, float volume, bool loop, double startedAt)
        {
            Clip = clip;
            Volume = volume;
            Loop = loop;
            StartedAt = startedAt;
            IsPlaying = true;
        }

        public AudioClip Clip { get; }
        public bool Loop { get; }
        public double StartedAt { get; }
        public bool IsPlaying { get; private set; }
        public float Volume { get; set; }
        public void Stop() => IsPlaying = false;
        public void Finish() => IsPlaying = false;
    }
}

/// <summary>The audio service: the backend, a master volume (muted when the window loses focus, if set).</summary>
public sealed class AudioService : IFrameSystem
{
    private readonly GameWorld _world;
    private readonly List<AudioSource> _sources = new();
    private float _master = 1;

    public AudioService(GameWorld world, IAudioBackend backend)
    {
        _world = world;
        Backend = backend;
    }

    public IAudioBackend Backend { get; set; }
    public FramePhase Phase => FramePhase.LateUpdates;
    public int Order => FrameOrder.Audio;

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0, 1);
            foreach (var s in _sources) s.ApplyVolume();
        }
    }

    internal void Register(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Unregister(AudioSource s) => _sources.Remove(s);

    public void RunFrame(GameWorld world) => Backend.Update(world.Clock.Time);

    internal IAudioVoice? Play(AudioClip clip, float volume, bool loop)
    {
        try { return Backend.Play(clip, volume * _master, loop); }
        catch (Exception ex)
        {
            Log.Error($"Sound '{clip.Path}' could not play: {ex.Message}");
            return null;
        }
    }
}

/// <summary>A sound player on a scene object: clip, volume, looping; play, stop, is-playing.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private float _volume = 1;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            ApplyVolume();
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    private AudioService? Service => World.Service<AudioService>();

    protected internal override void Awake() => Service?.Register(this);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Service?.Unregister(this);

    public void Play()
    {
        Stop();
        if (Clip == null) return;
        _voice = Service?.Play(Clip, Mute ? 0 : _volume, Loop);
    }

    /// <summary>Plays a clip once over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1) =>
        Service?.Play(clip, (Mute ? 0 : _volume) * volumeScale, loop: false);

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    internal void ApplyVolume()
    {
        if (_voice != null) _voice.Volume = (Mute ? 0 : _volume) * (Service?.MasterVolume ?? 1);
    }
}
