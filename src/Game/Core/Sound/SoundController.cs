using TwistEndings.Runtime;
using TwistEndings.Runtime.Audio;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Tweening;

namespace TwistEndings.Game.Core;

/// <summary>
/// Background music and sound effects from a pool of reusable players. Effect clips by index, named in
/// <see cref="EffectClip"/>; levels may play any other index.
/// </summary>
public sealed class SoundController : Component
{
    private static readonly WorldSlot<SoundController?> InstanceSlot = new();

    /// <summary>
    /// Required: the sound controller, by the name the game's code reaches it. A view of state the current world owns,
    /// cleared when that world is disposed; never delete it as unused.
    /// </summary>
    public static SoundController? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public AudioSource? BackgroundMusic;
    public AudioClip? StartBackgroundMusicAudioClip;
    /// <summary>The effect clips ("audio clips"), by the indexes of <see cref="EffectClip"/>.</summary>
    public AudioClip?[] acs = Array.Empty<AudioClip?>();
    public List<AudioSource> EffectSounds = new();
    public float DefaultVolume = 0.2f;
    public float effectSoundVolume = 1f;

    public float BackgroundMusicVolume
    {
        get => BackgroundMusic?.Volume ?? 0;
        set
        {
            if (BackgroundMusic != null) BackgroundMusic.Volume = value;
        }
    }

    public float EffectSoundVolume
    {
        get => effectSoundVolume;
        set
        {
            effectSoundVolume = value;
            foreach (var player in EffectSounds) player.Volume = value;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        BackgroundMusic = GameObject.AddComponent<AudioSource>();
        BackgroundMusic.PlayOnAwake = false;
        BackgroundMusic.Clip = StartBackgroundMusicAudioClip;
        BackgroundMusic.Volume = DefaultVolume;
        BackgroundMusic.Loop = true;
        BackgroundMusic.Play();
        instance = this;
        World.MarkSurvivesSceneChange(GameObject);
        EffectSounds = new List<AudioSource>();
    }

    /// <summary>Plays the effect clip with this index once at full volume (a missing clip is logged).</summary>
    public void PlayEffect(int index)
    {
        if (index < 0 || index >= acs.Length || acs[index] == null)
        {
            Log.Warning($"Sound effect {index} does not exist");
            return;
        }
        PlaySoundEffect(acs[index]!, false, 1f);
    }

    /// <summary>How many effects have been started (the level explorer tells a silent tap from a heard one).</summary>
    public int EffectsStarted { get; private set; }

    public void PlaySoundEffect(AudioClip ac, bool isLooping, float volume)
    {
        EffectsStarted++;
        AudioSource? player = null;
        foreach (var p in EffectSounds)
            if (!p.IsPlaying) { player = p; break; }
        if (player == null)
        {
            player = GameObject.AddComponent<AudioSource>();
            player.PlayOnAwake = false;
            EffectSounds.Add(player);
        }
        player.Clip = ac;
        player.Volume = volume;
        player.Loop = isLooping;
        player.Play();
    }

    public void StopPlayingSoundEffect(AudioClip ac, float fadeTime)
    {
        foreach (var p in EffectSounds)
        {
            if (!ReferenceEquals(p.Clip, ac)) continue;
            var player = p;
            // the player stops when the fade ends or is interrupted
            player.DOFade(0, fadeTime).OnKill(player.Stop);
        }
    }
}

/// <summary>Scales the music volume from a settings control (0..1 of the default volume).</summary>
public sealed class AudioChanger : Component
{
    public void ChangeGameAudioValue(float i)
    {
        var sc = SoundController.instance;
        if (sc != null) sc.BackgroundMusicVolume = sc.DefaultVolume * i;
    }
}
