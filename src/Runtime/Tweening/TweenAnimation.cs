using System.Numerics;
using R3;
using TwistEndings.Runtime.Audio;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tweening;

/// <summary>What a <see cref="TweenAnimation"/> animates.</summary>
public enum TweenAnimationType
{
    /// <summary>Position in canvas space to EndValue (x, y).</summary>
    Move,
    /// <summary>Local position to EndValue (x, y, depth).</summary>
    LocalMove,
    /// <summary>Position relative to the anchor to EndValue (x, y).</summary>
    AnchorPos,
    /// <summary>Local x to EndFloat.</summary>
    LocalMoveX,
    /// <summary>Local y to EndFloat.</summary>
    LocalMoveY,
    /// <summary>Scale to EndValue (x, y).</summary>
    Scale,
    /// <summary>Rotation to EndValue.z degrees.</summary>
    Rotate,
    /// <summary>Alpha to EndFloat: of the fade group, else of the graphic, else the audio source's volume.</summary>
    Fade,
    /// <summary>Graphic colour to EndColor.</summary>
    Color,
    /// <summary>Image fill amount to EndFloat.</summary>
    Fill,
    /// <summary>Shakes the local position by EndValue as strength.</summary>
    ShakePosition,
    /// <summary>Shakes the rotation by EndValue.z degrees.</summary>
    ShakeRotation,
    /// <summary>Shakes the scale by EndValue (x, y).</summary>
    ShakeScale,
}

/// <summary>
/// A tween placed in scene data. It builds its tween at its first frame, playing when <see cref="AutoPlay"/>
/// is set and paused otherwise; the operations (rewind, play forwards or backwards, restart, kill, complete)
/// drive it. Operations called before the first frame build it on the spot.
/// <para>
/// Unlike a bare tween, the animation stays usable after its tween was killed or auto-killed: the next
/// operation rebuilds the tween from the start values the first build read, at the point where the old one
/// stood, so "rewind and play" always replays the same animation.
/// </para>
/// </summary>
public sealed class TweenAnimation : Component
{
    public TweenAnimationType AnimationType;

    /// <summary>The object animated; its own object when not set.</summary>
    public GameObject? Target;

    public Vector3 EndValue;
    public Color EndColor = Color.White;
    public float EndFloat;
    public float Duration = 1;
    public float Delay;
    public Ease Ease = Ease.OutQuad;
    public int Loops = 1;
    public LoopType LoopType;
    public bool IsRelative;
    public bool IsFrom;
    public bool AutoPlay = true;
    public bool AutoKill = true;
    public string Id = "";

    // Shakes
    public int Vibrato = 10;
    public float Randomness = 90;
    public bool FadeOut = true;
    public bool Snapping;

    private readonly Subject<Unit> _completed = new();
    private Tween? _tween;
    private bool _unusable;

    /// <summary>Calls wired in scene data, run each time the animation completes.</summary>
    public UiEvent OnComplete { get; } = new();

    /// <summary>Emits each time the animation completes; completes when the component is destroyed.</summary>
    public Observable<Unit> Completed => _completed;

    /// <summary>The current tween (null before the first build or when there is nothing to animate).</summary>
    public Tween? Tween => _tween;

    public bool IsPlaying => _tween is { IsPlaying: true };
    public bool IsComplete => _tween is { IsComplete: true };

    protected internal override void Start()
    {
        if (_tween == null) EnsureTween(pausedIfBuilt: !AutoPlay);
    }

    protected internal override void OnDestroy()
    {
        if (_tween is { IsActive: true }) _tween.End(TweenEnd.TargetDestroyed);
        _completed.OnCompleted();
        _completed.Dispose();
    }

    /// <summary>Back to the start, paused (the delay will be waited again).</summary>
    public void Rewind() => EnsureTween()?.Rewind();

    public void PlayForward() => EnsureTween()?.PlayForward();

    /// <summary>Plays towards the start from where it stands.</summary>
    public void PlayBackwards() => EnsureTween()?.PlayBackwards();

    /// <summary>From the start (delay included), forwards.</summary>
    public void Restart() => EnsureTween()?.Restart();

    public void Play() => EnsureTween()?.Play();

    public void Pause() => _tween?.Pause();

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => EnsureTween()?.Complete();

    /// <summary>Stops where it stands, without completing.</summary>
    public void Kill()
    {
        if (_tween is { IsActive: true }) _tween.Kill();
    }

    private Tween? EnsureTween(bool pausedIfBuilt = true)
    {
        if (_tween is { IsActive: true }) return _tween;
        if (_unusable || IsDestroyed) return null;
        var previous = _tween;
        var tween = Build(rebuilding: previous != null);
        if (tween == null)
        {
            _unusable = true;
            Log.Warning($"TweenAnimation on '{GameObject.Path}': nothing to animate with {AnimationType}");
            return null;
        }
        if (previous != null) tween.AdoptStateFrom(previous);
        if (pausedIfBuilt) tween.Pause();
        _tween = tween;
        return tween;
    }

    private Tween? Build(bool rebuilding)
    {
        // A target that was set but is gone leaves nothing to animate (its own object is not a stand-in).
        if (Target != null && !Target.IsAlive()) return null;
        var obj = Target ?? GameObject;
        var rt = obj.Transform;
        Tween? tween = AnimationType switch
        {
            TweenAnimationType.Move => Configure(rt.DOMove(new Vector2(EndValue.X, EndValue.Y), Duration), rebuilding),
            TweenAnimationType.LocalMove => Configure(rt.DOLocalMove(EndValue, Duration), rebuilding),
            TweenAnimationType.AnchorPos => Configure(rt.DOAnchorPos(new Vector2(EndValue.X, EndValue.Y), Duration), rebuilding),
            TweenAnimationType.LocalMoveX => Configure(rt.DOLocalMoveX(EndFloat, Duration), rebuilding),
            TweenAnimationType.LocalMoveY => Configure(rt.DOLocalMoveY(EndFloat, Duration), rebuilding),
            TweenAnimationType.Scale => Configure(rt.DOScale(new Vector2(EndValue.X, EndValue.Y), Duration), rebuilding),
            TweenAnimationType.Rotate => Configure(rt.DORotate(EndValue.Z, Duration), rebuilding),
            TweenAnimationType.Fade => BuildFade(obj, rebuilding),
            TweenAnimationType.Color => obj.GetComponent<Graphic>() is { } g ? Configure(g.DOColor(EndColor, Duration), rebuilding) : null,
            TweenAnimationType.Fill => obj.GetComponent<Image>() is { } img ? Configure(img.DOFillAmount(EndFloat, Duration), rebuilding) : null,
            TweenAnimationType.ShakePosition => rt.DOShakePosition(Duration, EndValue, Vibrato, Randomness, Snapping, FadeOut),
            TweenAnimationType.ShakeRotation => rt.DOShakeRotation(Duration, EndValue.Z, Vibrato, Randomness, FadeOut),
            TweenAnimationType.ShakeScale => rt.DOShakeScale(Duration, new Vector2(EndValue.X, EndValue.Y), Vibrato, Randomness, FadeOut),
            _ => null,
        };
        if (tween == null) return null;
        tween.SetEase(Ease)
            .SetDelay(Delay)
            .SetLoops(Loops, LoopType)
            .SetAutoKill(AutoKill)
            .SetId(string.IsNullOrEmpty(Id) ? null : Id)
            .SetLink(GameObject)
            .OnComplete(HandleComplete);
        return tween;
    }

    private Tween? BuildFade(GameObject obj, bool rebuilding)
    {
        if (obj.GetComponent<CanvasGroup>() is { } group) return Configure(group.DOFade(EndFloat, Duration), rebuilding);
        if (obj.GetComponent<Graphic>() is { } graphic) return Configure(graphic.DOFade(EndFloat, Duration), rebuilding);
        if (obj.GetComponent<AudioSource>() is { } source) return Configure(source.DOFade(EndFloat, Duration), rebuilding);
        return null;
    }

    private Tween Configure<T>(Tweener<T> tween, bool rebuilding) where T : struct
    {
        // A rebuild takes its start and end from the first build, so a "from" is not applied again.
        if (IsFrom && !rebuilding) tween.From(IsRelative);
        else if (IsRelative && !IsFrom) tween.SetRelative();
        return tween;
    }

    private void HandleComplete()
    {
        _completed.OnNext(Unit.Default);
        OnComplete.Invoke();
    }
}
