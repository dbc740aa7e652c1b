using System.Numerics;
using R3;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Animation;

/// <summary>
/// Plays named clips (its states) on its object and the object's descendants, from scene data.
/// <para>
/// Each frame, in its update: a pending trigger takes the first matching transition (any-state transitions
/// first, then those from the current state, each in list order) and the new state starts at time 0;
/// otherwise the clip time advances by the frame time times <see cref="Speed"/> and the tracks are evaluated
/// at that time. A looping clip wraps; a clip that does not loop holds its last pose, reports its end on
/// <see cref="ClipEnded"/> and follows a transition without trigger from its state, if there is one.
/// A trigger with no matching transition stays set until one matches or <see cref="ResetTrigger"/>.
/// </para>
/// <para>
/// Enabled flag: turning the component off freezes the pose where it is and turning it on again goes on from
/// there. Deactivating the object instead resets it: when the object is shown again the default state starts
/// from the beginning and pending triggers are dropped (unless <see cref="KeepStateOnDisable"/>).
/// </para>
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The states, each playing the clip of the same name.</summary>
    public List<AnimationClip> Clips = new();

    /// <summary>The state entered first; the first clip when empty.</summary>
    public string DefaultState = "";

    public List<AnimatorTransition> Transitions = new();

    /// <summary>Playback speed: 1 normal, 0 paused, 2 twice as fast.</summary>
    public float Speed = 1;

    /// <summary>Keep the state when the object is deactivated instead of restarting the default state.</summary>
    public bool KeepStateOnDisable;

    private readonly List<string> _triggers = new();
    private readonly Dictionary<AnimationClip, Binding[]> _bindings = new();
    private readonly Subject<string> _clipEnded = new();
    private AnimationClip? _clip;
    private Binding[] _current = Array.Empty<Binding>();
    private float _time;
    private int _loopsDone;
    private bool _ended;
    private bool _resetOnEnable;

    private sealed class Binding
    {
        public GameObject? Obj;
        public Image? Image;
        public Graphic? Graphic;
        public CanvasGroup? Group;
    }

    /// <summary>The name of the state playing; empty before any.</summary>
    public string CurrentState => _clip?.Name ?? "";

    /// <summary>Seconds into the current clip (within the current loop).</summary>
    public float StateTime => _time;

    /// <summary>Progress through the state: the whole part counts completed loops, the fraction the current one.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_clip == null) return 0;
            if (_clip.Duration <= 0) return 1;
            return _loopsDone + _time / _clip.Duration;
        }
    }

    /// <summary>A state is playing and moving: not at the end of a non-looping clip, speed not 0, component live.</summary>
    public bool IsPlaying => _clip != null && !_ended && Speed != 0 && IsActiveAndEnabled;

    /// <summary>Emits the state's name each time its clip reaches its end (every loop of a looping clip).</summary>
    public Observable<string> ClipEnded => _clipEnded;

    public bool HasState(string name) => FindClip(name) != null;

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Switches to a state now, at <paramref name="normalizedTime"/> (0 = its start), and applies its pose.</summary>
    public void Play(string state, float normalizedTime = 0)
    {
        var clip = FindClip(state);
        if (clip == null)
        {
            Log.Warning($"Animator on '{GameObject.Path}' has no state '{state}'");
            return;
        }
        Enter(clip, normalizedTime);
    }

    public void SetTrigger(string name)
    {
        if (!_triggers.Contains(name)) _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Applies the pose of the current time again (after something else moved the animated objects).</summary>
    public void Sample()
    {
        if (_clip != null) Evaluate(_clip, _current, _time);
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        if (_clip == null || _resetOnEnable)
        {
            _resetOnEnable = false;
            _triggers.Clear();
            EnterDefault();
        }
    }

    protected internal override void OnDisable()
    {
        // The own flag still set means the object went inactive (or is being destroyed), not the component.
        if (Enabled && !KeepStateOnDisable) _resetOnEnable = true;
    }

    protected internal override void OnDestroy()
    {
        _clipEnded.OnCompleted();
        _clipEnded.Dispose();
    }

    protected internal override void Update()
    {
        if (_clip == null)
        {
            // Clips given after the component woke (set up from code): start the default state now.
            if (Clips.Count == 0) return;
            EnterDefault();
            return;
        }
        if (TakeTriggeredTransition()) return;
        if (_ended) return;
        Advance(World.Clock.DeltaTime * Speed);
    }

    // ---- playback ----

    private void Advance(float dt)
    {
        var clip = _clip!;
        var d = clip.Duration;
        var prev = _time;
        if (dt < 0)
        {
            _time = Math.Max(0, prev + dt);
            Evaluate(clip, _current, _time);
            return;
        }
        var next = prev + dt;
        if (d <= 0 || next < d)
        {
            _time = d <= 0 ? 0 : next;
            Evaluate(clip, _current, _time);
            FireEvents(clip, prev, _time, includeFrom: false);
            if (d <= 0) ReachEnd(clip);
            return;
        }
        if (clip.Loop)
        {
            FireEvents(clip, prev, d, includeFrom: false);
            if (_clip != clip) return;
            var wraps = (int)(next / d);
            _loopsDone += wraps;
            _time = next - wraps * d;
            Evaluate(clip, _current, _time);
            Emit(clip);
            if (_clip != clip) return;
            FireEvents(clip, 0, _time, includeFrom: true);
            return;
        }
        _time = d;
        Evaluate(clip, _current, d);
        FireEvents(clip, prev, d, includeFrom: false);
        if (_clip == clip) ReachEnd(clip);
    }

    private void ReachEnd(AnimationClip clip)
    {
        _ended = true;
        Emit(clip);
        if (_clip != clip || !_ended) return; // a listener switched state
        for (var i = 0; i < Transitions.Count; i++)
        {
            var tr = Transitions[i];
            if (tr.Trigger.Length != 0) continue;
            if (!tr.FromAnyState && tr.From != clip.Name) continue;
            var to = FindClip(tr.To);
            if (to == null) continue;
            Enter(to, 0);
            return;
        }
    }

    private bool TakeTriggeredTransition()
    {
        if (_triggers.Count == 0) return false;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < Transitions.Count; i++)
            {
                var tr = Transitions[i];
                if (tr.Trigger.Length == 0) continue;
                if (pass == 0 ? !tr.FromAnyState : tr.FromAnyState || tr.From != CurrentState) continue;
                var index = _triggers.IndexOf(tr.Trigger);
                if (index < 0) continue;
                var to = FindClip(tr.To);
                if (to == null)
                {
                    Log.Warning($"Animator on '{GameObject.Path}': transition to unknown state '{tr.To}'");
                    continue;
                }
                _triggers.RemoveAt(index);
                Enter(to, 0);
                return true;
            }
        }
        return false;
    }

    private void EnterDefault()
    {
        var clip = DefaultState.Length > 0 ? FindClip(DefaultState) : null;
        clip ??= Clips.Count > 0 ? Clips[0] : null;
        if (clip != null) Enter(clip, 0);
    }

    private void Enter(AnimationClip clip, float normalizedTime)
    {
        _clip = clip;
        _current = BindingsFor(clip);
        _ended = false;
        _loopsDone = 0;
        var d = clip.Duration;
        var t = d > 0 ? normalizedTime * d : 0;
        if (clip.Loop && d > 0 && t >= d)
        {
            var wraps = (int)(t / d);
            _loopsDone = wraps;
            t -= wraps * d;
        }
        _time = Math.Clamp(t, 0, Math.Max(0, d));
        Evaluate(clip, _current, _time);
        FireEvents(clip, _time, _time, includeFrom: true);
    }

    private AnimationClip? FindClip(string name)
    {
        for (var i = 0; i < Clips.Count; i++)
            if (Clips[i].Name == name) return Clips[i];
        return null;
    }

    private void Emit(AnimationClip clip)
    {
        try { _clipEnded.OnNext(clip.Name); }
        catch (Exception ex) { Log.Exception(ex, "Exception in an animator clip-end listener"); }
    }

    private void FireEvents(AnimationClip clip, float from, float to, bool includeFrom)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            var after = includeFrom ? ev.Time >= from : ev.Time > from;
            if (!after || ev.Time > to || ev.Function.Length == 0) continue;
            GameObject.SendMessage(ev.Function, ev.Argument);
            if (_clip != clip) return;
        }
    }

    // ---- evaluation ----

    private Binding[] BindingsFor(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var found)) return found;
        var list = new Binding[clip.Tracks.Count];
        for (var i = 0; i < list.Length; i++)
        {
            var track = clip.Tracks[i];
            SortKeys(track.Keys);
            var obj = track.Path.Length == 0 ? GameObject : GameObject.Find(track.Path);
            if (obj == null)
                Log.Warning($"Animator on '{GameObject.Path}': clip '{clip.Name}' animates '{track.Path}', which does not exist");
            list[i] = new Binding
            {
                Obj = obj,
                Image = obj?.GetComponent<Image>(),
                Graphic = obj?.GetComponent<Graphic>(),
                Group = obj?.GetComponent<CanvasGroup>(),
            };
        }
        _bindings[clip] = list;
        return list;
    }

    // Stable, in place: keys given at the same time keep their order.
    private static void SortKeys(List<Keyframe> keys)
    {
        for (var i = 1; i < keys.Count; i++)
        {
            var k = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j].Time > k.Time)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = k;
        }
    }

    private static void Evaluate(AnimationClip clip, Binding[] bindings, float time)
    {
        var tracks = clip.Tracks;
        var n = Math.Min(tracks.Count, bindings.Length);
        for (var i = 0; i < n; i++)
        {
            var b = bindings[i];
            if (!b.Obj.IsAlive()) continue;
            var track = tracks[i];
            if (track.Keys.Count == 0) continue;
            ApplyTrack(track, b, time);
        }
    }

    private static void ApplyTrack(AnimationTrack track, Binding b, float time)
    {
        var keys = track.Keys;
        var obj = b.Obj!;
        var rt = obj.Transform;
        // The last key at or before the time, and how far towards the next one the time lies.
        var i = LastKeyAtOrBefore(keys, time);
        var a = keys[Math.Max(0, i)];
        var next = i >= 0 && i + 1 < keys.Count ? keys[i + 1] : a;
        var f = 0f;
        if (i >= 0 && !ReferenceEquals(next, a) && next.Time > a.Time)
            f = EaseFunctions.Evaluate(a.Ease, (time - a.Time) / (next.Time - a.Time));

        switch (track.Property)
        {
            case AnimatedProperty.LocalPosition:
                rt.LocalPosition = f == 0 ? a.Value : f == 1 ? next.Value : Vector3.Lerp(a.Value, next.Value, f);
                break;
            case AnimatedProperty.AnchoredPosition:
                rt.AnchoredPosition = Lerp2(a.Value, next.Value, f);
                break;
            case AnimatedProperty.LocalPositionX:
            {
                var p = rt.LocalPosition;
                p.X = Lerp(a.Float, next.Float, f);
                rt.LocalPosition = p;
                break;
            }
            case AnimatedProperty.LocalPositionY:
            {
                var p = rt.LocalPosition;
                p.Y = Lerp(a.Float, next.Float, f);
                rt.LocalPosition = p;
                break;
            }
            case AnimatedProperty.Scale:
                rt.Scale = Lerp2(a.Value, next.Value, f);
                break;
            case AnimatedProperty.Rotation:
                rt.Rotation = Lerp(a.Float, next.Float, f);
                break;
            case AnimatedProperty.RotationY:
                rt.RotationY = Lerp(a.Float, next.Float, f);
                break;
            case AnimatedProperty.Alpha:
            {
                var alpha = Lerp(a.Float, next.Float, f);
                if (b.Group.IsAlive()) b.Group!.Alpha = alpha;
                else if (b.Graphic.IsAlive()) b.Graphic!.Color = b.Graphic.Color.WithAlpha(alpha);
                break;
            }
            case AnimatedProperty.Color:
                if (b.Graphic.IsAlive()) b.Graphic!.Color = f == 0 ? a.Color : Color.Lerp(a.Color, next.Color, f);
                break;
            case AnimatedProperty.FillAmount:
                if (b.Image.IsAlive()) b.Image!.FillAmount = Lerp(a.Float, next.Float, f);
                break;
            case AnimatedProperty.Sprite:
                if (b.Image.IsAlive()) b.Image!.Sprite = a.Sprite;
                break;
            case AnimatedProperty.Active:
                obj.SetActive(a.Active);
                break;
        }
    }

    private static int LastKeyAtOrBefore(List<Keyframe> keys, float time)
    {
        int lo = 0, hi = keys.Count - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                found = mid;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        return found;
    }

    private static float Lerp(float a, float b, float f) => f == 0 ? a : f == 1 ? b : a + (b - a) * f;

    private static Vector2 Lerp2(Vector3 a, Vector3 b, float f) =>
        f == 0 ? new Vector2(a.X, a.Y) : f == 1 ? new Vector2(b.X, b.Y) : new Vector2(a.X + (b.X - a.X) * f, a.Y + (b.Y - a.Y) * f);
}
