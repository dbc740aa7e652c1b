using Microsoft.Xna.Framework.Audio;
using TwistEndings.Runtime.Audio;

namespace TwistEndings.Runtime.Desktop.Audio;

/// <summary>
/// Plays the game's sounds through MonoGame (OpenAL): each clip becomes a <see cref="SoundEffect"/> once
/// (kept on the clip), each play a <see cref="SoundEffectInstance"/>; looping instances carry the music.
/// Finished voices are disposed in <see cref="Update"/>, so the device's sources are handed back.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<Voice> _voices = new();
    private bool _muted;

    internal MonoGameAudioBackend() { }

    public int ActiveVoices => _voices.Count;

    /// <summary>Silences everything (the window lost focus) without touching the game's own volumes.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            SoundEffect.MasterVolume = value ? 0f : 1f;
        }
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (clip.BackendHandle is not SoundEffect effect || effect.IsDisposed)
        {
            using var stream = new MemoryStream(clip.WavBytes, writable: false);
            effect = SoundEffect.FromStream(stream);
            clip.BackendHandle = effect;
        }
        var instance = effect.CreateInstance();
        instance.IsLooped = loop;
        instance.Volume = Math.Clamp(volume, 0, 1);
        instance.Play();
        var voice = new Voice(instance);
        _voices.Add(voice);
        return voice;
    }

    public void Update(double frameTime)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.IsPlaying) continue;
            v.Release();
            _voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Release();
        _voices.Clear();
    }

    private sealed class Voice : IAudioVoice
    {
        private SoundEffectInstance? _instance;
        private float _volume;

        public Voice(SoundEffectInstance instance)
        {
            _instance = instance;
            _volume = instance.Volume;
        }

        public bool IsPlaying => _instance is { IsDisposed: false } i && i.State == SoundState.Playing;

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0, 1);
                if (_instance is { IsDisposed: false } i) i.Volume = _volume;
            }
        }

        public void Stop()
        {
            if (_instance is { IsDisposed: false } i) i.Stop(immediate: true);
        }

        public void Release()
        {
            var i = _instance;
            _instance = null;
            if (i == null || i.IsDisposed) return;
            i.Stop(immediate: true);
            i.Dispose();
        }
    }
}
