using R3;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Tweening;

/// <summary>How a tween with more than one loop repeats.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>Why a tween stopped being alive.</summary>
public enum TweenEnd
{
    /// <summary>Still alive (it may be playing, paused or complete and kept).</summary>
    None,
    /// <summary>It reached its end and was removed (auto-kill).</summary>
    Completed,
    /// <summary>Killed by code, without reaching its end.</summary>
    Killed,
    /// <summary>The object it animates was destroyed; no further values were applied.</summary>
    TargetDestroyed,
}

/// <summary>
/// Something animated over time: a single value (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>.
/// <para>
/// Time: a tween's playhead is computed from the frame clock, not accumulated, so it can be seeked
/// (<see cref="Goto"/>) and finished (<see cref="Complete"/>) at any moment. The timeline is the delay,
/// then <see cref="Loops"/> loops of <see cref="Duration"/> each. Values are a pure function of the playhead.
/// </para>
/// <para>
/// Endings and the completion stream (<see cref="ToObservable"/>):
/// reaching the end (or <see cref="Complete"/>) fires OnComplete and the stream emits one value and completes;
/// a tween whose target object is destroyed stops at once, applies nothing more and fires no OnComplete, but its
/// stream still emits and completes, so that whatever waits on it goes on (it copes with the object being gone);
/// an explicit <see cref="Kill"/> without completing fires no OnComplete and its stream completes without a value.
/// In every case the stream ends: nothing waiting on a tween is ever left hanging.
/// </para>
/// </summary>
public abstract class Tween
{
    internal TweenService? Service;
    internal Sequence? Parent;

    // settings (set through the fluent extensions in TweenSettings)
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal bool autoKill = true;
    internal object? id;
    internal Action? onStart, onUpdate, onComplete, onKill, onStepComplete, onRewind;

    private float _timeScale = 1;
    private object? _target;
    private GameObject? _targetObject;
    private Component? _targetComponent;
    private GameObject? _link;

    // playhead state
    private double _anchorTime, _anchorPos;
    internal double pos;
    internal bool captured;
    private bool _playing;
    private bool _backwards;
    private bool _startFired;
    private bool _complete;
    private int _loop;
    private int _loopsDone;
    private TweenEnd _end;
    private List<Waiter>? _waiters;

    // ---- what it is ----

    /// <summary>The thing it animates (a transform, a graphic, a fade group...), used by Kill(target) and for liveness.</summary>
    public object? Target => _target;

    /// <summary>A free id (usually a string) for Kill(id) / Complete(id).</summary>
    public object? Id => id;

    public float Delay => delay;

    /// <summary>Length of one loop in seconds.</summary>
    public abstract float Duration { get; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;
    public Ease Ease => ease;
    public bool AutoKill => autoKill;

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public double FullDuration => loops < 0 ? double.PositiveInfinity : delay + (double)Duration * loops;

    /// <summary>Playback speed of this tween (1 = normal).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set { Reanchor(); _timeScale = Math.Max(0, value); }
    }

    // ---- where it stands ----

    /// <summary>Alive: not killed, not auto-killed after completing, its target not destroyed.</summary>
    public bool IsActive => _end == TweenEnd.None;

    public bool IsPlaying => _playing && _end == TweenEnd.None;
    public bool IsComplete => _complete;
    public bool IsBackwards => _backwards;
    public TweenEnd EndReason => _end;

    /// <summary>Inside a sequence: driven by it, not controllable on its own.</summary>
    public bool IsNested => Parent != null;

    /// <summary>Seconds played past the delay, over all loops.</summary>
    public double Elapsed => Math.Max(0, pos - delay);

    /// <summary>The playhead including the delay.</summary>
    public double Position => pos;

    public int CompletedLoops => _loopsDone;

    // ---- control ----

    /// <summary>Resumes in the current direction. Does nothing on a complete tween playing forwards.</summary>
    public void Play()
    {
        if (!Controllable()) return;
        if (_playing) return;
        if (!_backwards && _complete) return;
        if (_backwards && pos <= BackwardsFloor) return;
        _playing = true;
        Reanchor();
    }

    public void Pause()
    {
        if (!Controllable()) return;
        _playing = false;
    }

    public void TogglePause()
    {
        if (IsPlaying) Pause();
        else Play();
    }

    public void PlayForward()
    {
        if (!Controllable()) return;
        _backwards = false;
        if (_complete) { _playing = false; return; }
        _playing = true;
        Reanchor();
    }

    /// <summary>Plays towards the start from where it stands; stops at the start (OnRewind), no completion.</summary>
    public void PlayBackwards()
    {
        if (!Controllable()) return;
        _backwards = true;
        if (pos <= BackwardsFloor) { _playing = false; return; }
        _playing = true;
        Reanchor();
    }

    /// <summary>Back to the start values, paused. With <paramref name="includeDelay"/> the delay is waited again.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!Controllable() || EndIfTargetGone()) return;
        _playing = false;
        _backwards = false;
        _complete = false;
        _startFired = false;
        if (captured) ApplyRewound();
        if (_end != TweenEnd.None) return;
        pos = includeDelay ? 0 : delay;
        _loop = 0;
        _loopsDone = 0;
        Fire(onRewind);
    }

    /// <summary>Rewinds and plays forwards.</summary>
    public void Restart(bool includeDelay = true)
    {
        Rewind(includeDelay);
        PlayForward();
    }

    /// <summary>
    /// Seeks to <paramref name="time"/> seconds past the delay (over all loops) and pauses there, or plays on
    /// with <paramref name="andPlay"/>. Sequence callbacks in between are skipped; reaching the end completes the tween.
    /// </summary>
    public void Goto(double time, bool andPlay = false)
    {
        if (!Controllable() || EndIfTargetGone()) return;
        var full = FullDuration;
        var target = Math.Min(delay + Math.Max(0, time), full);
        Render(target, sequenceCallbacks: false);
        if (_end != TweenEnd.None) return;
        if (target >= full) { FinishComplete(); return; }
        _playing = andPlay;
        if (andPlay)
        {
            _backwards = false;
            Reanchor();
        }
    }

    /// <summary>
    /// Jumps to the end (firing sequence callbacks on the way) and completes. An endless tween completes at the
    /// end of its current loop.
    /// </summary>
    public void Complete()
    {
        if (!Controllable() || EndIfTargetGone()) return;
        if (_complete) return;
        _backwards = false;
        // An endless tween finishes the loop it is in: from here on it counts that many loops.
        if (loops < 0) loops = _loop + 1;
        Render(FullDuration, sequenceCallbacks: true);
        if (_end != TweenEnd.None) return;
        FinishComplete();
    }

    /// <summary>Stops the tween for good. With <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (_end != TweenEnd.None) return;
        if (Parent != null)
        {
            Log.Warning("A tween inside a sequence cannot be killed on its own; kill the sequence");
            return;
        }
        if (complete) Complete();
        End(TweenEnd.Killed);
    }

    /// <summary>
    /// A completion stream: emits one <see cref="Unit"/> and completes when the tween completes (at once if it
    /// already has) or when its target is destroyed; completes without a value when the tween is killed.
    /// Disposing the subscription before that kills the tween (the subscriber owned the wait).
    /// </summary>
    public Observable<Unit> ToObservable() => new CompletionObservable(this);

    // ---- engine side ----

    internal bool IsEnded => _end != TweenEnd.None;

    internal bool HasLiveness => _targetObject != null || _link != null || SubtreeHasLiveness;

    private protected virtual bool SubtreeHasLiveness => false;

    /// <summary>The animated object (or the linked one) was destroyed.</summary>
    internal virtual bool TargetGone =>
        (_targetComponent != null ? _targetComponent.IsDestroyed : _targetObject is { IsDestroyed: true })
        || _link is { IsDestroyed: true };

    internal void AssignTarget(object? target)
    {
        _target = target;
        _targetComponent = target as Component;
        _targetObject = target switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            RectTransform rt => rt.GameObject,
            _ => null,
        };
    }

    internal void AssignLink(GameObject? obj) => _link = obj;

    internal GameObject? TargetObject => _targetObject;
    internal bool HasStarted => captured || pos > 0;

    internal void BeginPlaying(double now)
    {
        _playing = true;
        _anchorTime = now;
        _anchorPos = pos;
    }

    internal void StopPlayingForNesting() => _playing = false;

    private double Now => Service?.Now ?? 0;

    private double BackwardsFloor => pos >= delay ? delay : 0;

    private void Reanchor()
    {
        _anchorTime = Now;
        _anchorPos = pos;
    }

    private bool Controllable()
    {
        if (_end != TweenEnd.None) return false;
        if (Parent == null) return true;
        Log.Warning("A tween inside a sequence is driven by the sequence; control the sequence instead");
        return false;
    }

    private bool EndIfTargetGone()
    {
        if (!TargetGone) return false;
        End(TweenEnd.TargetDestroyed);
        return true;
    }

    /// <summary>One frame of a root tween: the playhead follows the clock from where it was last anchored.</summary>
    internal void Tick(double now)
    {
        if (!_playing) return;
        var delta = (now - _anchorTime) * _timeScale;
        var target = _backwards ? _anchorPos - delta : _anchorPos + delta;
        var full = FullDuration;
        var floor = BackwardsFloor;
        if (target >= full) target = full;
        if (_backwards && target < floor) target = floor;
        if (target < 0) target = 0;
        Render(target, sequenceCallbacks: true);
        if (_end != TweenEnd.None) return;
        if (!_backwards && target >= full && !_complete) FinishComplete();
        else if (_backwards && target <= floor)
        {
            _playing = false;
            Fire(onRewind);
        }
    }

    /// <summary>Rendering by a parent sequence, with the playhead already clamped to this tween's timeline.</summary>
    internal void RenderNested(double childPos, bool sequenceCallbacks)
    {
        Render(childPos, sequenceCallbacks);
        if (_end != TweenEnd.None) return;
        if (childPos >= FullDuration && !_complete) FinishComplete();
    }

    /// <summary>Puts the playhead at <paramref name="p"/> (delay included) and applies the values there.</summary>
    internal void Render(double p, bool sequenceCallbacks)
    {
        pos = p;
        if (p < FullDuration) _complete = false;
        if (p < delay)
        {
            if (captured) ApplyRewound();
            _loop = 0;
            _loopsDone = 0;
            return;
        }
        if (!captured)
        {
            captured = true;
            Startup();
            if (_end != TweenEnd.None) return;
        }
        if (!_startFired)
        {
            _startFired = true;
            Fire(onStart);
            if (_end != TweenEnd.None) return;
        }
        ComputeLoop(p - delay, out var loop, out var t);
        _loop = loop;
        Apply(loop, t, sequenceCallbacks);
        if (_end != TweenEnd.None) return;
        NoteLoopsDone(p >= FullDuration ? loops : loop);
        if (_end != TweenEnd.None) return;
        Fire(onUpdate);
    }

    /// <summary>Records how many loops are done; a new one fires the step notice (sequences call it between loops).</summary>
    internal void NoteLoopsDone(int done)
    {
        var more = done > _loopsDone;
        _loopsDone = done;
        if (more) Fire(onStepComplete);
    }

    private void ComputeLoop(double local, out int loop, out double t)
    {
        double d = Duration;
        if (d <= 0)
        {
            loop = loops > 0 ? loops - 1 : 0;
            t = 0;
            return;
        }
        if (loops >= 0 && local >= d * loops)
        {
            loop = loops - 1;
            t = d;
        }
        else
        {
            var l = Math.Floor(local / d);
            loop = l >= int.MaxValue ? int.MaxValue - 1 : (int)l;
            t = local - loop * d;
            if (t > d) t = d;
        }
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) t = d - t;
    }

    private void FinishComplete()
    {
        _complete = true;
        _playing = false;
        Fire(onComplete);
        NotifyWaiters(withValue: true);
        if (Parent == null && autoKill && _end == TweenEnd.None) End(TweenEnd.Completed);
    }

    /// <summary>Ends the tween (idempotent): no more values, OnKill, and the completion stream ends.</summary>
    internal void End(TweenEnd reason)
    {
        if (_end != TweenEnd.None) return;
        _end = reason;
        _playing = false;
        Service?.NoteEnded();
        EndChildren(reason);
        Fire(onKill);
        // Killed from its own OnComplete it has still completed: waiters hear a completion.
        NotifyWaiters(withValue: reason != TweenEnd.Killed || _complete);
    }

    /// <summary>Reads start values and prepares the animation; runs once, when the playhead first passes the delay.</summary>
    internal abstract void Startup();

    /// <summary>Applies the values at time <paramref name="t"/> (0..Duration, yoyo already folded) of loop <paramref name="loop"/>.</summary>
    internal abstract void Apply(int loop, double t, bool sequenceCallbacks);

    /// <summary>Applies the start values (rewind).</summary>
    internal abstract void ApplyRewound();

    internal virtual void EndChildren(TweenEnd reason) { }

    /// <summary>Takes over the start values a previous build of the same animation had read (see TweenAnimation).</summary>
    internal virtual void AdoptStateFrom(Tween previous) { }

    internal void AdoptPlayhead(Tween previous)
    {
        pos = Math.Min(previous.pos, FullDuration);
        _loop = previous._loop;
        _loopsDone = previous._loopsDone;
        _complete = previous._complete;
        _startFired = previous._startFired;
        _playing = false;
    }

    internal static void Fire(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex) { Log.Exception(ex, "Exception in a tween callback"); }
    }

    // ---- completion stream ----

    private void NotifyWaiters(bool withValue)
    {
        var list = _waiters;
        if (list == null) return;
        _waiters = null;
        foreach (var w in list)
        {
            if (w.Done) continue;
            w.Done = true;
            try
            {
                if (withValue) w.Observer.OnNext(Unit.Default);
                w.Observer.OnCompleted();
            }
            catch (Exception ex) { Log.Exception(ex, "Exception in a tween completion subscriber"); }
        }
    }

    private IDisposable AddWaiter(Observer<Unit> observer)
    {
        if (_complete || _end is TweenEnd.Completed or TweenEnd.TargetDestroyed)
        {
            observer.OnNext(Unit.Default);
            observer.OnCompleted();
            return Disposable.Empty;
        }
        if (_end == TweenEnd.Killed)
        {
            observer.OnCompleted();
            return Disposable.Empty;
        }
        var w = new Waiter(this, observer);
        (_waiters ??= new List<Waiter>()).Add(w);
        return w;
    }

    private sealed class Waiter : IDisposable
    {
        private readonly Tween _tween;
        public readonly Observer<Unit> Observer;
        public bool Done;

        public Waiter(Tween tween, Observer<Unit> observer)
        {
            _tween = tween;
            Observer = observer;
        }

        public void Dispose()
        {
            if (Done) return;
            Done = true;
            _tween._waiters?.Remove(this);
            if (_tween.IsActive && !_tween._complete && _tween.Parent == null) _tween.Kill();
        }
    }

    private sealed class CompletionObservable : Observable<Unit>
    {
        private readonly Tween _tween;
        public CompletionObservable(Tween tween) => _tween = tween;
        protected override IDisposable SubscribeCore(Observer<Unit> observer) => _tween.AddWaiter(observer);
    }
}
