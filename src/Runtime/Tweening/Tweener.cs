using System.Numerics;

namespace TwistEndings.Runtime.Tweening;

/// <summary>
/// A tween of one value read and written through a getter and a setter. The start value is read when the
/// playhead first passes the delay (or at once for a "from" tween), so chained tweens start where the previous
/// one left the value.
/// </summary>
public abstract class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly float _duration;
    private T _endSetting;
    private T _start, _end;
    internal bool relative;
    private bool _fromMode;

    private protected Tweener(Func<T> getter, Action<T> setter, T end, float duration)
    {
        _getter = getter;
        _setter = setter;
        _endSetting = end;
        _duration = Math.Max(0, duration);
    }

    public override float Duration => _duration;

    /// <summary>The value at the start (known once the tween has started).</summary>
    public T StartValue => _start;

    /// <summary>The value at the end (relative ends resolved once the tween has started).</summary>
    public T EndValue => captured ? _end : _endSetting;

    public bool IsRelative => relative;
    public bool IsFrom => _fromMode;

    /// <summary>Changes the end value; a started tween goes on from its start to the new end.</summary>
    public void ChangeEndValue(T end)
    {
        _endSetting = end;
        if (captured) _end = relative ? Add(_start, end) : end;
    }

    public void ChangeStartValue(T start)
    {
        if (!captured)
        {
            captured = true;
            _end = relative ? Add(start, _endSetting) : _endSetting;
        }
        _start = start;
    }

    /// <summary>
    /// Turns this into a "from" tween: the given end value becomes the start (added to the current value when
    /// <paramref name="isRelative"/>), the current value becomes the end, and the start is applied at once.
    /// </summary>
    internal void MakeFrom(bool isRelative)
    {
        if (HasStarted) throw new InvalidOperationException("From() must be set before the tween starts");
        var current = _getter();
        _start = isRelative ? Add(current, _endSetting) : _endSetting;
        _end = current;
        _fromMode = true;
        captured = true;
        if (!TargetGone) _setter(_start);
    }

    internal override void Startup()
    {
        if (_fromMode) return;
        var current = _getter();
        _start = current;
        _end = relative ? Add(current, _endSetting) : _endSetting;
    }

    internal override void Apply(int loop, double t, bool sequenceCallbacks)
    {
        var p = _duration > 0 ? (float)(t / _duration) : 1f;
        _setter(Evaluate(EaseFunctions.Evaluate(ease, p)));
    }

    internal override void ApplyRewound()
    {
        if (!TargetGone) _setter(Evaluate(0f));
    }

    internal override void AdoptStateFrom(Tween previous)
    {
        if (previous is not Tweener<T> old || !old.captured) return;
        _start = old._start;
        _end = old._end;
        _fromMode = old._fromMode;
        captured = true;
        AdoptPlayhead(old);
    }

    /// <summary>The value at eased progress <paramref name="e"/>; exact start and end values at 0 and 1.</summary>
    private protected virtual T Evaluate(float e)
    {
        if (e == 0f) return _start;
        if (e == 1f) return _end;
        return Lerp(_start, _end, e);
    }

    private protected T Start => _start;

    private protected abstract T Lerp(T a, T b, float t);
    private protected abstract T Add(T a, T b);
}

internal sealed class FloatTweener : Tweener<float>
{
    public FloatTweener(Func<float> g, Action<float> s, float end, float d) : base(g, s, end, d) { }
    private protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    private protected override float Add(float a, float b) => a + b;
}

internal sealed class Vector2Tweener : Tweener<Vector2>
{
    public Vector2Tweener(Func<Vector2> g, Action<Vector2> s, Vector2 end, float d) : base(g, s, end, d) { }
    private protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    private protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal sealed class Vector3Tweener : Tweener<Vector3>
{
    public Vector3Tweener(Func<Vector3> g, Action<Vector3> s, Vector3 end, float d) : base(g, s, end, d) { }
    private protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

internal sealed class ColorTweener : Tweener<Color>
{
    public ColorTweener(Func<Color> g, Action<Color> s, Color end, float d) : base(g, s, end, d) { }
    private protected override Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);
    private protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}

/// <summary>Settings of a shake: how far, how often, how irregular, whether it dies down.</summary>
public readonly record struct ShakeSettings(Vector3 Strength, int Vibrato = 10, float Randomness = 90, bool Snapping = false, bool FadeOut = true);

/// <summary>
/// A shake around the start value: a zig-zag through random offsets within <see cref="ShakeSettings.Strength"/>
/// (per axis), about <see cref="ShakeSettings.Vibrato"/> of them per second, each turning away from the last by
/// 180 degrees give or take <see cref="ShakeSettings.Randomness"/>, shrinking to nothing with FadeOut. The path
/// starts and ends at offset zero, so the shake ends exactly at the start value. The offsets come from a seeded
/// random generator, so the same seed gives the same shake.
/// </summary>
internal sealed class ShakeTweener<T> : Tweener<T> where T : struct
{
    private readonly Vector3[] _points;
    private readonly Func<T, Vector3, T> _addOffset;
    private readonly bool _snapping;

    public ShakeTweener(Func<T> getter, Action<T> setter, float duration, ShakeSettings s, int seed, Func<T, Vector3, T> addOffset)
        : base(getter, setter, default, duration)
    {
        _addOffset = addOffset;
        _snapping = s.Snapping;
        _points = BuildPath(Math.Max(0, duration), s, seed);
        ease = Ease.Linear;
    }

    private static Vector3[] BuildPath(float duration, ShakeSettings s, int seed)
    {
        var n = Math.Max(2, (int)(Math.Max(0, s.Vibrato) * duration));
        var points = new Vector3[n + 1];
        var rnd = new Random(seed);
        var randomness = Math.Clamp(s.Randomness, 0, 180);
        var angle = rnd.NextDouble() * 360.0;
        for (var i = 1; i < n; i++)
        {
            if (i > 1) angle = angle - 180.0 + (rnd.NextDouble() * 2 - 1) * randomness;
            var decay = s.FadeOut ? (float)(n - i) / n : 1f;
            var rad = angle * Math.PI / 180.0;
            var sign = (i & 1) == 1 ? 1f : -1f;
            // The depth axis (the rotation of a 2D object) swings back and forth, each swing a little random.
            var zMag = 1f - randomness / 180f * (float)rnd.NextDouble() * 0.5f;
            var p = new Vector3(
                (float)Math.Cos(rad) * s.Strength.X,
                (float)Math.Sin(rad) * s.Strength.Y,
                sign * zMag * s.Strength.Z) * decay;
            points[i] = p;
        }
        return points;
    }

    internal override void Startup()
    {
        base.Startup();
        ChangeEndValue(Start);
    }

    private protected override T Evaluate(float e)
    {
        if (e <= 0f || e >= 1f) return Start;
        var n = _points.Length - 1;
        var seg = e * n;
        var i = Math.Min((int)seg, n - 1);
        var f = seg - i;
        var offset = Vector3.Lerp(_points[i], _points[i + 1], f);
        if (_snapping) offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
        return _addOffset(Start, offset);
    }

    private protected override T Lerp(T a, T b, float t) => a;
    private protected override T Add(T a, T b) => a;
}
