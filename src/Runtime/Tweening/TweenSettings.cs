namespace TwistEndings.Runtime.Tweening;

/// <summary>
/// Fluent settings for tweens: <c>image.DOFade(0, 1).SetEase(Ease.InQuad).SetDelay(0.5f).OnComplete(Hide)</c>.
/// Each returns the tween itself with its own type. Set them before the tween starts (the frame after creation);
/// callbacks may be set at any time. Setting a callback again replaces it.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        return t;
    }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.delay = Math.Max(0, seconds);
        return t;
    }

    /// <summary>Number of loops (-1 forever; 0 counts as 1) and how they repeat.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        if (t.loops < 0 && t.Duration <= 0 && t is not Sequence)
        {
            t.loops = 1; // an endless loop of nothing would never end
        }
        t.loopType = loopType;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.id = id;
        return t;
    }

    /// <summary>The object this tween animates: it is killed with Kill(target) and stops when it is destroyed.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.AssignTarget(target);
        return t;
    }

    /// <summary>Ties the tween's life to a scene object besides its target: it stops when that object is destroyed.</summary>
    public static T SetLink<T>(this T t, GameObject? obj) where T : Tween
    {
        t.AssignLink(obj);
        return t;
    }

    /// <summary>Whether the tween is removed once complete (true by default). A kept tween can be rewound and replayed.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    public static T SetTimeScale<T>(this T t, float scale) where T : Tween
    {
        t.TimeScale = scale;
        return t;
    }

    /// <summary>The end value is added to the start value instead of replacing it.</summary>
    public static Tweener<TValue> SetRelative<TValue>(this Tweener<TValue> t, bool relative = true) where TValue : struct
    {
        if (t.HasStarted) throw new InvalidOperationException("SetRelative must be set before the tween starts");
        t.relative = relative;
        return t;
    }

    /// <summary>Plays from the given value to the current one; the given value is applied at once.</summary>
    public static Tweener<TValue> From<TValue>(this Tweener<TValue> t, bool isRelative = false) where TValue : struct
    {
        t.MakeFrom(isRelative);
        return t;
    }

    /// <summary>Starts paused; call Play, PlayForward or Restart later.</summary>
    public static T Paused<T>(this T t) where T : Tween
    {
        t.Pause();
        return t;
    }

    public static T OnStart<T>(this T t, Action? callback) where T : Tween
    {
        t.onStart = callback;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween
    {
        t.onUpdate = callback;
        return t;
    }

    /// <summary>Called when the tween reaches its end (also through Complete); not when killed or when its target is destroyed.</summary>
    public static T OnComplete<T>(this T t, Action? callback) where T : Tween
    {
        t.onComplete = callback;
        return t;
    }

    /// <summary>Called whenever the tween stops being alive: killed, auto-killed after completing, or its target destroyed.</summary>
    public static T OnKill<T>(this T t, Action? callback) where T : Tween
    {
        t.onKill = callback;
        return t;
    }

    /// <summary>Called each time a loop ends.</summary>
    public static T OnStepComplete<T>(this T t, Action? callback) where T : Tween
    {
        t.onStepComplete = callback;
        return t;
    }

    /// <summary>Called when the tween is rewound or played backwards to its start.</summary>
    public static T OnRewind<T>(this T t, Action? callback) where T : Tween
    {
        t.onRewind = callback;
        return t;
    }
}
