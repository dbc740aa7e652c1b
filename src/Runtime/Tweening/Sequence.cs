using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline: <see cref="Append"/> after everything so far,
/// <see cref="Join"/> alongside the last appended one, <see cref="Insert"/> at a time. The sequence drives its
/// children from its own playhead, so it loops, seeks and completes as a whole. Children are applied in time
/// order going forwards and in reverse order going backwards, so a rewind leaves every value at its start.
/// A sequence is built before it starts; it cannot change afterwards. Sequences ease linearly unless set otherwise.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _duration;
    private float _lastAppendAt;
    private int _targeted;
    private bool _goneLatched;
    private int _seqLoop;
    private double _seqT;

    private sealed class Item
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    internal Sequence() => ease = Ease.Linear;

    public override float Duration => _duration;

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int Count => _items.Count;

    public Sequence Append(Tween tween)
    {
        var at = _duration;
        Add(at, tween, null);
        _lastAppendAt = at;
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> at the same time as the last appended (or joined) one.</summary>
    public Sequence Join(Tween tween)
    {
        Add(_lastAppendAt, tween, null);
        return this;
    }

    public Sequence Insert(float at, Tween tween)
    {
        Add(Math.Max(0, at), tween, null);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        _lastAppendAt = _duration;
        _duration += Math.Max(0, seconds);
        return this;
    }

    /// <summary>Moves everything later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        EnsureEditable();
        seconds = Math.Max(0, seconds);
        foreach (var it in _items) it.At += seconds;
        _lastAppendAt += seconds;
        _duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        Add(_duration, null, callback);
        return this;
    }

    public Sequence InsertCallback(float at, Action callback)
    {
        Add(Math.Max(0, at), null, callback);
        return this;
    }

    private void EnsureEditable()
    {
        if (IsEnded) throw new InvalidOperationException("The sequence has ended");
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change after it has started");
        if (Parent != null) throw new InvalidOperationException("A sequence cannot change once it is inside another sequence");
    }

    private void Add(float at, Tween? tween, Action? callback)
    {
        EnsureEditable();
        var item = new Item { At = at, Callback = callback };
        if (tween != null)
        {
            if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself");
            if (tween.IsEnded) throw new InvalidOperationException("An ended tween cannot join a sequence");
            if (tween.Parent != null) throw new InvalidOperationException("The tween is already in a sequence");
            if (tween.HasStarted) throw new InvalidOperationException("Only a tween that has not started can join a sequence");
            if (tween.loops < 0)
            {
                Log.Warning("An endless tween inside a sequence plays one loop; loop the sequence instead");
                tween.loops = 1;
            }
            tween.Parent = this;
            tween.StopPlayingForNesting();
            tween.Service?.Detach(tween);
            if (tween.HasLiveness) _targeted++;
            item.Tween = tween;
            _duration = Math.Max(_duration, at + (float)tween.FullDuration);
        }
        else _duration = Math.Max(_duration, at);

        // Keep the timeline ordered by start time; equal starts keep their insertion order.
        var index = _items.Count;
        while (index > 0 && _items[index - 1].At > at) index--;
        _items.Insert(index, item);
    }

    private protected override bool SubtreeHasLiveness => _targeted > 0;

    /// <summary>Gone when its own target is gone, or when it animates objects and all of them are gone.</summary>
    internal override bool TargetGone
    {
        get
        {
            if (_goneLatched) return true;
            if (base.TargetGone) return _goneLatched = true;
            if (_targeted == 0) return false;
            for (var i = 0; i < _items.Count; i++)
            {
                var child = _items[i].Tween;
                if (child == null || !child.HasLiveness) continue;
                if (child.EndReason != TweenEnd.TargetDestroyed && !child.TargetGone) return false;
            }
            return _goneLatched = true;
        }
    }

    internal override void Startup() { }

    internal override void Apply(int loop, double t, bool sequenceCallbacks)
    {
        double lt = t;
        if (ease != Ease.Linear && _duration > 0)
            lt = EaseFunctions.Evaluate(ease, (float)(t / _duration)) * (double)_duration;

        if (loop > _seqLoop)
        {
            // Finish the loop that was playing, in its direction, then start the new one.
            var yoyo = loopType == LoopType.Yoyo;
            double oldEnd = yoyo && (_seqLoop & 1) == 1 ? 0 : _duration;
            RenderChildren(_seqT, oldEnd, sequenceCallbacks);
            if (IsEnded) return;
            NoteLoopsDone(loop);
            if (IsEnded) return;
            double newStart = yoyo && (loop & 1) == 1 ? _duration : 0;
            if (!yoyo)
            {
                RenderChildren(oldEnd, 0, false);
                RearmCallbacks();
            }
            else if (oldEnd != newStart) RenderChildren(oldEnd, newStart, false);
            _seqLoop = loop;
            _seqT = newStart;
            RenderChildren(newStart, lt, sequenceCallbacks);
        }
        else
        {
            RenderChildren(_seqT, lt, loop == _seqLoop && sequenceCallbacks);
        }
        _seqLoop = loop;
        _seqT = lt;
    }

    internal override void ApplyRewound()
    {
        RenderChildren(_seqT, 0, false);
        RearmCallbacks();
        _seqLoop = 0;
        _seqT = 0;
    }

    private void RearmCallbacks()
    {
        for (var i = 0; i < _items.Count; i++) _items[i].Fired = false;
    }

    private void RenderChildren(double from, double to, bool callbacks)
    {
        if (to >= from)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (it.At > to) break;
                if (it.Tween != null) RenderChild(it.Tween, Math.Min(to - it.At, it.Tween.FullDuration), allowStart: true, callbacks);
                else if (!it.Fired)
                {
                    it.Fired = true;
                    if (callbacks) Fire(it.Callback);
                }
                if (IsEnded) return;
            }
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var it = _items[i];
                if (it.Tween != null)
                {
                    var cp = Math.Max(0, to - it.At);
                    RenderChild(it.Tween, Math.Min(cp, it.Tween.FullDuration), allowStart: false, false);
                }
                else if (to < it.At || (to == 0 && it.At == 0)) it.Fired = false;
                if (IsEnded) return;
            }
        }
    }

    private static void RenderChild(Tween child, double childPos, bool allowStart, bool callbacks)
    {
        if (child.IsEnded) return;
        if (child.TargetGone)
        {
            child.End(TweenEnd.TargetDestroyed);
            return;
        }
        if (!child.captured)
        {
            if (!allowStart) return;
        }
        else if (childPos == child.pos) return;
        child.RenderNested(childPos, callbacks);
    }

    internal override void EndChildren(TweenEnd reason)
    {
        for (var i = 0; i < _items.Count; i++) _items[i].Tween?.End(reason);
    }
}
