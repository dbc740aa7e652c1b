using System.Numerics;
using TwistEndings.Runtime.Audio;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tweening;

public static class GameWorldTweenExtensions
{
    /// <summary>The world's tween service; installed on first use in a bare world (the game app installs it at start).</summary>
    public static TweenService Tweens(this GameWorld world) =>
        world.Service<TweenService>() ?? TweenService.Install(world);
}

/// <summary>
/// Shortcuts that tween a property of a transform, a graphic, a fade group or an audio source. Each tween's
/// target is the object it animates, so it stops when that object is destroyed and answers to Kill(target).
/// Positions: <c>DOMove</c> is the pivot's position in canvas (scene) space; <c>DOLocalMove</c> is relative to the
/// parent's pivot (with depth); <c>DOAnchorPos</c> is relative to the anchor. Rotation is in degrees, counter-clockwise.
/// </summary>
public static class TweenShortcuts
{
    private static TweenService Svc(GameObject obj) => obj.World.Tweens();

    // ---- moves ----

    public static Tweener<Vector2> DOMove(this RectTransform t, Vector2 end, float duration) =>
        Svc(t.GameObject).To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static Tweener<float> DOMoveX(this RectTransform t, float end, float duration) =>
        Svc(t.GameObject).To(() => t.Position.X, v => t.Position = new Vector2(v, t.Position.Y), end, duration).SetTarget(t);

    public static Tweener<float> DOMoveY(this RectTransform t, float end, float duration) =>
        Svc(t.GameObject).To(() => t.Position.Y, v => t.Position = new Vector2(t.Position.X, v), end, duration).SetTarget(t);

    public static Tweener<Vector3> DOLocalMove(this RectTransform t, Vector3 end, float duration) =>
        Svc(t.GameObject).To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveX(this RectTransform t, float end, float duration) =>
        Svc(t.GameObject).To(() => t.LocalPosition.X, v =>
        {
            var p = t.LocalPosition;
            p.X = v;
            t.LocalPosition = p;
        }, end, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveY(this RectTransform t, float end, float duration) =>
        Svc(t.GameObject).To(() => t.LocalPosition.Y, v =>
        {
            var p = t.LocalPosition;
            p.Y = v;
            t.LocalPosition = p;
        }, end, duration).SetTarget(t);

    public static Tweener<Vector2> DOAnchorPos(this RectTransform t, Vector2 end, float duration) =>
        Svc(t.GameObject).To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> DOAnchorPosX(this RectTransform t, float end, float duration) =>
        Svc(t.GameObject).To(() => t.AnchoredPosition.X, v => t.AnchoredPosition = new Vector2(v, t.AnchoredPosition.Y), end, duration).SetTarget(t);

    public static Tweener<float> DOAnchorPosY(this RectTransform t, float end, float duration) =>
        Svc(t.GameObject).To(() => t.AnchoredPosition.Y, v => t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, v), end, duration).SetTarget(t);

    // ---- scale and rotation ----

    public static Tweener<Vector2> DOScale(this RectTransform t, Vector2 end, float duration) =>
        Svc(t.GameObject).To(() => t.Scale, v => t.Scale = v, end, duration).SetTarget(t);

    public static Tweener<Vector2> DOScale(this RectTransform t, float end, float duration) =>
        t.DOScale(new Vector2(end, end), duration);

    public static Tweener<float> DOScaleX(this RectTransform t, float end, float duration) =>
        Svc(t.GameObject).To(() => t.Scale.X, v => t.Scale = new Vector2(v, t.Scale.Y), end, duration).SetTarget(t);

    public static Tweener<float> DOScaleY(this RectTransform t, float end, float duration) =>
        Svc(t.GameObject).To(() => t.Scale.Y, v => t.Scale = new Vector2(t.Scale.X, v), end, duration).SetTarget(t);

    public static Tweener<float> DORotate(this RectTransform t, float endDegrees, float duration) =>
        Svc(t.GameObject).To(() => t.Rotation, v => t.Rotation = v, endDegrees, duration).SetTarget(t);

    // ---- fades, colours, fill ----

    /// <summary>Fades the graphic's colour alpha.</summary>
    public static Tweener<float> DOFade(this Graphic g, float endAlpha, float duration) =>
        Svc(g.GameObject).To(() => g.Color.A, a => g.Color = g.Color.WithAlpha(a), endAlpha, duration).SetTarget(g);

    public static Tweener<float> DOFade(this CanvasGroup group, float endAlpha, float duration) =>
        Svc(group.GameObject).To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration).SetTarget(group);

    /// <summary>Fades the source's volume.</summary>
    public static Tweener<float> DOFade(this AudioSource source, float endVolume, float duration) =>
        Svc(source.GameObject).To(() => source.Volume, v => source.Volume = v, endVolume, duration).SetTarget(source);

    public static Tweener<Color> DOColor(this Graphic g, Color end, float duration) =>
        Svc(g.GameObject).To(() => g.Color, c => g.Color = c, end, duration).SetTarget(g);

    public static Tweener<float> DOFillAmount(this Image image, float end, float duration) =>
        Svc(image.GameObject).To(() => image.FillAmount, f => image.FillAmount = f, end, duration).SetTarget(image);

    // ---- shakes ----

    /// <summary>
    /// Shakes the local position (x, y by <paramref name="strength"/>'s x and y; depth by its z) and returns to it.
    /// <paramref name="vibrato"/>: shakes per second; <paramref name="randomness"/>: 0..180 degrees of direction change
    /// jitter; <paramref name="fadeOut"/>: the shake dies down; <paramref name="seed"/>: the same seed, the same shake.
    /// </summary>
    public static Tweener<Vector3> DOShakePosition(this RectTransform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true, int? seed = null) =>
        Svc(t.GameObject).Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration,
            new ShakeSettings(new Vector3(strength.X, strength.Y, strength.Z), vibrato, randomness, snapping, fadeOut),
            seed, static (start, off) => start + off).SetTarget(t);

    public static Tweener<Vector3> DOShakePosition(this RectTransform t, float duration, float strength = 1, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true, int? seed = null) =>
        t.DOShakePosition(duration, new Vector3(strength, strength, 0), vibrato, randomness, snapping, fadeOut, seed);

    /// <summary>Shakes the rotation by up to <paramref name="strength"/> degrees either way and returns to it.</summary>
    public static Tweener<float> DOShakeRotation(this RectTransform t, float duration, float strength = 90, int vibrato = 10,
        float randomness = 90, bool fadeOut = true, int? seed = null) =>
        Svc(t.GameObject).Shake(() => t.Rotation, v => t.Rotation = v, duration,
            new ShakeSettings(new Vector3(0, 0, strength), vibrato, randomness, false, fadeOut),
            seed, static (start, off) => start + off.Z).SetTarget(t);

    /// <summary>Shakes the scale by up to <paramref name="strength"/> per axis and returns to it.</summary>
    public static Tweener<Vector2> DOShakeScale(this RectTransform t, float duration, Vector2 strength, int vibrato = 10,
        float randomness = 90, bool fadeOut = true, int? seed = null) =>
        Svc(t.GameObject).Shake(() => t.Scale, v => t.Scale = v, duration,
            new ShakeSettings(new Vector3(strength, 0), vibrato, randomness, false, fadeOut),
            seed, static (start, off) => start + new Vector2(off.X, off.Y)).SetTarget(t);

    public static Tweener<Vector2> DOShakeScale(this RectTransform t, float duration, float strength = 1, int vibrato = 10,
        float randomness = 90, bool fadeOut = true, int? seed = null) =>
        t.DOShakeScale(duration, new Vector2(strength, strength), vibrato, randomness, fadeOut, seed);
}
