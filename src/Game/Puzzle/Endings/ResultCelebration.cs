using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// What makes a result feel like one. A win: the ending's star flies into its socket on the card and confetti
/// falls. The last ending of a level found (won or failed): a banner says every ending is found, with a second,
/// golden shower and the all-endings fanfare.
/// </summary>
public sealed class ResultCelebration : Component
{
    /// <summary>The fanfare of a level whose every ending is found, in the sound controller's effect list.</summary>
    public const int AllEndingsClip = EffectClip.AllEndingsFound;

    /// <summary>The gold star of the win card; it flies into its parent, the grey socket, and rests exactly on it.</summary>
    public GameObject? Star;

    /// <summary>Where confetti falls: a full-screen object over the cards that takes no taps.</summary>
    public GameObject? ConfettiRoot;

    public Sprite? ConfettiPicture;

    /// <summary>The banner over the card when the level's last ending is found.</summary>
    public GameObject? AllEndingsBanner;

    public int confettiPieces = 36;

    /// <summary>Seconds before the star sets off (the card settles first).</summary>
    public float starDelay = 0.25f;

    public float starSeconds = 0.65f;

    private static readonly Color[] Palette =
    {
        new(0.91f, 0.42f, 0.57f), new(0.24f, 0.78f, 0.63f), new(1f, 0.78f, 0.24f),
        new(0.54f, 0.44f, 0.87f), new(0.33f, 0.63f, 0.95f), new(1f, 0.55f, 0.3f),
    };

    private static readonly Color[] Gold = { new(1f, 0.84f, 0.3f), new(1f, 0.72f, 0.15f), new(1f, 0.95f, 0.6f) };

    private readonly List<Tween> _tweens = new();
    private readonly Random _random = new(7);

    /// <summary>Whether the all-endings banner shows now.</summary>
    public bool AllEndingsShown => AllEndingsBanner.IsAlive() && AllEndingsBanner!.ActiveSelf;

    /// <summary>The confetti pieces falling now.</summary>
    public int ConfettiFalling => ConfettiRoot.IsAlive() ? ConfettiRoot!.ChildCount : 0;

    /// <summary>Plays the result's celebration over <paramref name="card"/> (the card shown).</summary>
    public void Play(bool win, bool allEndingsFound, GameObject card)
    {
        Stop();
        if (win)
        {
            FlyStar(card);
            Burst(confettiPieces, Palette, 0.15f);
        }
        if (allEndingsFound) CelebrateAllEndings(card, win ? starDelay + starSeconds : 0.3f);
    }

    /// <summary>Ends every animation at once and clears the confetti (the panel is left).</summary>
    public void Stop()
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
        if (ConfettiRoot.IsAlive())
            foreach (var piece in ConfettiRoot!.Children.ToArray()) GameObject.Destroy(piece);
        if (AllEndingsBanner.IsAlive()) AllEndingsBanner!.SetActive(false);
        if (Star.IsAlive())
        {
            Star!.Transform.LocalPosition = Vector3.Zero;
            Star.Transform.Scale = Vector2.One;
            Star.Transform.Rotation = 0;
        }
    }

    protected override void OnDisable() => Stop();

    private void FlyStar(GameObject card)
    {
        if (!Star.IsAlive()) return;
        var t = Star!.Transform;
        var socket = t.Parent;
        // from the middle of the card, large and turned, into the socket
        var middle = card.Transform.TransformPoint(card.Transform.LocalRect.Center);
        var start = socket != null ? socket.InverseTransformPoint(middle) : Vector2.Zero;
        t.LocalPosition = new Vector3(start, 0);
        t.Scale = new Vector2(3.2f, 3.2f);
        t.Rotation = -200;
        Keep(t.DOLocalMove(Vector3.Zero, starSeconds).SetDelay(starDelay).SetEase(Ease.InOutQuad));
        Keep(t.DOScale(1f, starSeconds).SetDelay(starDelay).SetEase(Ease.OutBack));
        Keep(t.DORotate(0, starSeconds).SetDelay(starDelay).SetEase(Ease.OutQuad));
        if (socket != null) Keep(socket.DOShakeScale(0.35f, 0.25f, 8, 0).SetDelay(starDelay + starSeconds));
    }

    private void CelebrateAllEndings(GameObject card, float delay)
    {
        if (AllEndingsBanner.IsAlive())
        {
            var banner = AllEndingsBanner!;
            var top = card.Transform.AnchoredPosition.Y + card.Transform.SizeDelta.Y / 2;
            banner.Transform.AnchoredPosition = new Vector2(banner.Transform.AnchoredPosition.X, top + banner.Transform.SizeDelta.Y / 2 + 14);
            banner.Transform.Scale = Vector2.Zero;
            banner.SetActive(true);
            Keep(banner.Transform.DOScale(1f, 0.4f).SetDelay(delay).SetEase(Ease.OutBack));
        }
        Keep(World.Tweens().Delay(delay).OnComplete(() =>
        {
            SoundController.instance?.PlayEffect(AllEndingsClip);
            Burst(confettiPieces * 2, Gold, 0.5f);
        }));
    }

    /// <summary>Confetti from above the top edge, drifting down past the bottom; each piece goes when it lands.</summary>
    private void Burst(int pieces, Color[] colours, float spread)
    {
        if (!ConfettiRoot.IsAlive()) return;
        var size = ConfettiRoot!.Transform.LocalRect;
        for (var i = 0; i < pieces; i++)
        {
            var piece = new GameObject(World, "Confetti", ConfettiRoot);
            var image = piece.AddComponent<Image>();
            image.Sprite = ConfettiPicture;
            image.RaycastTarget = false;
            image.Color = colours[_random.Next(colours.Length)];
            var t = piece.Transform;
            var w = 10 + (float)_random.NextDouble() * 10;
            t.SizeDelta = new Vector2(w, w * (1.4f + (float)_random.NextDouble()));
            var x = ((float)_random.NextDouble() - 0.5f) * size.Width;
            t.AnchoredPosition = new Vector2(x, size.Height / 2 + 20 + (float)_random.NextDouble() * 200);
            t.Rotation = (float)_random.NextDouble() * 360;
            var seconds = 1.8f + (float)_random.NextDouble() * 1.2f;
            var delay = (float)_random.NextDouble() * spread;
            var drift = ((float)_random.NextDouble() - 0.5f) * 240;
            Keep(t.DOAnchorPos(new Vector2(x + drift, -size.Height / 2 - 40), seconds).SetDelay(delay).SetEase(Ease.InQuad)
                .OnComplete(() => GameObject.Destroy(piece)));
            Keep(t.DORotate(t.Rotation + 360 * (_random.Next(2) == 0 ? -2 : 2), seconds).SetDelay(delay).SetEase(Ease.Linear));
        }
    }

    private void Keep(Tween tween) => _tweens.Add(tween);
}
