using System.Numerics;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Tweening;

/// <summary>
/// Runs every tween of the world once a frame, in the tweens phase (after updates and scheduled routines,
/// before late updates). Tweens follow the frame clock (<see cref="FrameClock.Time"/>).
/// <para>
/// A tween that animates an object stops as soon as that object (or the animated component) is destroyed:
/// it is checked every frame and on the world's destroy notice, so a level left mid-animation leaves nothing
/// animating. See <see cref="Tween"/> for what such a tween tells the code waiting on it.
/// </para>
/// <para>
/// The per-frame pass allocates nothing: tweens live in one list, finished ones are swept out in place.
/// Tweens created while the pass runs (from a callback) start with the next frame.
/// </para>
/// </summary>
public sealed class TweenService : IFrameSystem
{
    private static readonly Predicate<Tween> Sweepable = static t => t.IsEnded || t.Parent != null;

    private readonly GameWorld _world;
    private readonly List<Tween> _tweens = new();
    private bool _dirty;
    private int _shakeCounter;

    public TweenService(GameWorld world)
    {
        _world = world;
        world.ObjectDestroyed += OnObjectDestroyed;
    }

    /// <summary>Creates the service for <paramref name="world"/> and registers it as a frame system and a service.</summary>
    public static TweenService Install(GameWorld world)
    {
        var service = new TweenService(world);
        world.AddSystem(service);
        world.SetService(service);
        return service;
    }

    public FramePhase Phase => FramePhase.Tweens;

    public int Order => FrameOrder.Tweens;

    /// <summary>The easing new tweens get (sequences ease linearly).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens are removed once complete.</summary>
    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>Base of the seeds shakes get when none is given; shakes are reproducible from it.</summary>
    public int ShakeSeedBase { get; set; } = 1234;

    internal double Now => _world.Clock.Time;

    /// <summary>Alive tweens at the top level (tweens inside sequences are counted with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (!t.IsEnded && t.Parent == null) n++;
            return n;
        }
    }

    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (t.IsPlaying && t.Parent == null) n++;
            return n;
        }
    }

    // ---- creating ----

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new FloatTweener(getter, setter, end, duration));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new Vector2Tweener(getter, setter, end, duration));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new Vector3Tweener(getter, setter, end, duration));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new ColorTweener(getter, setter, end, duration));

    /// <summary>An empty sequence, playing; fill it before the next frame.</summary>
    public Sequence Sequence() => Register(new Sequence());

    /// <summary>A sequence that only waits: completes after <paramref name="seconds"/>.</summary>
    public Sequence Delay(float seconds) => Sequence().AppendInterval(seconds);

    internal Tweener<T> Shake<T>(Func<T> getter, Action<T> setter, float duration, ShakeSettings settings, int? seed,
        Func<T, Vector3, T> addOffset) where T : struct
    {
        var s = seed ?? unchecked(ShakeSeedBase + 7919 * ++_shakeCounter);
        var tween = new ShakeTweener<T>(getter, setter, duration, settings, s, addOffset);
        Register(tween);
        tween.ease = Ease.Linear;
        return tween;
    }

    private TTween Register<TTween>(TTween tween) where TTween : Tween
    {
        tween.Service = this;
        if (tween is not Tweening.Sequence) tween.ease = DefaultEase;
        tween.autoKill = DefaultAutoKill;
        _tweens.Add(tween);
        tween.BeginPlaying(Now);
        return tween;
    }

    internal void Detach(Tween tween) => _dirty = true;

    internal void NoteEnded() => _dirty = true;

    // ---- the frame ----

    public void RunFrame(GameWorld world)
    {
        var now = world.Clock.Time;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsEnded || t.Parent != null) continue;
            try
            {
                if (t.TargetGone) t.End(TweenEnd.TargetDestroyed);
                else t.Tick(now);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Exception in a tween; it was stopped");
                t.End(TweenEnd.Killed);
            }
        }
        Sweep();
    }

    private void Sweep()
    {
        if (!_dirty) return;
        _dirty = false;
        _tweens.RemoveAll(Sweepable);
    }

    private void OnObjectDestroyed(GameObject obj)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsEnded || t.Parent != null) continue;
            if (t.TargetGone) t.End(TweenEnd.TargetDestroyed);
        }
    }

    // ---- control by target or id ----

    /// <summary>
    /// Whether <paramref name="tween"/> belongs to <paramref name="targetOrId"/>: its target, its id, or (for a
    /// scene object) any tween animating that object or one of its components.
    /// </summary>
    private static bool Matches(Tween tween, object targetOrId)
    {
        if (ReferenceEquals(tween.Target, targetOrId)) return true;
        if (tween.Id != null && tween.Id.Equals(targetOrId)) return true;
        return targetOrId is GameObject go && ReferenceEquals(tween.TargetObject, go);
    }

    private int ForEach(object? targetOrId, Action<Tween> action)
    {
        var n = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsEnded || t.Parent != null) continue;
            if (targetOrId != null && !Matches(t, targetOrId)) continue;
            action(t);
            n++;
        }
        Sweep();
        return n;
    }

    /// <summary>Kills the tweens of a target or id; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false) =>
        ForEach(targetOrId, complete ? static t => t.Kill(true) : static t => t.Kill());

    /// <summary>Completes the tweens of a target or id (endless ones finish their current loop); returns how many.</summary>
    public int Complete(object targetOrId) => ForEach(targetOrId, static t => t.Complete());

    public int Pause(object targetOrId) => ForEach(targetOrId, static t => t.Pause());
    public int Play(object targetOrId) => ForEach(targetOrId, static t => t.Play());
    public int Restart(object targetOrId) => ForEach(targetOrId, static t => t.Restart());
    public int Rewind(object targetOrId) => ForEach(targetOrId, static t => t.Rewind());

    /// <summary>Stops every tween of the world; with <paramref name="complete"/> each jumps to its end first.</summary>
    public int KillAll(bool complete = false) =>
        ForEach(null, complete ? static t => t.Kill(true) : static t => t.Kill());

    public int CompleteAll() => ForEach(null, static t => t.Complete());
    public int PauseAll() => ForEach(null, static t => t.Pause());
    public int PlayAll() => ForEach(null, static t => t.Play());

    /// <summary>Whether a target or id has a tween that is playing.</summary>
    public bool IsTweening(object targetOrId)
    {
        foreach (var t in _tweens)
            if (t.IsPlaying && t.Parent == null && Matches(t, targetOrId)) return true;
        return false;
    }

    /// <summary>The alive top-level tweens of a target or id.</summary>
    public List<Tween> TweensOf(object targetOrId)
    {
        var list = new List<Tween>();
        foreach (var t in _tweens)
            if (!t.IsEnded && t.Parent == null && Matches(t, targetOrId)) list.Add(t);
        return list;
    }
}
