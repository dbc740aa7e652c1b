using TwistEndings.Game.Ads;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Ads.StandIns;

/// <summary>What the advert overlay is showing.</summary>
public enum AdvertKind
{
    None = 0,
    Interstitial = 1,
    RewardedVideo = 2,
}

/// <summary>
/// The desktop's advert: a card over everything, labelled as an advert, with a made-up product picture.
/// An interstitial gets its close button (X, or Esc) after a short countdown and ends by itself a little
/// later; a rewarded video counts down, gives its reward at the end and closes; it cannot be closed before.
/// Runs on the frame clock. While it shows, the full-screen blocker under the card takes every tap.
/// </summary>
public sealed class AdvertOverlay : Component
{
    // ---- wired in Templates/AdvertOverlay ----

    public Image? Picture;
    public Button? CloseButton;

    /// <summary>The X on the close button; shown once the advert can be closed.</summary>
    public GameObject? CloseMark;

    /// <summary>The seconds left before the advert can be closed (or, for a video, until its end).</summary>
    public Text? Countdown;

    /// <summary>The bar that fills as the advert runs.</summary>
    public Image? Progress;

    /// <summary>The line that tells the player the reward comes at the end of the video.</summary>
    public GameObject? RewardNote;

    /// <summary>The time left of a rewarded video ("0:04"), shown while one plays.</summary>
    public Text? VideoCountdown;

    /// <summary>The made-up products, shown in turn.</summary>
    public List<Sprite> Products { get; } = new();

    // ---- state ----

    private readonly List<Action> _rewards = new();
    private readonly List<Action> _closed = new();
    private bool _skippable;
    private double _startedAt;
    private double _closableAt;
    private double _endsAt;
    private int _shownSeconds = -1;
    private int _videoSeconds = -1;
    private int _nextProduct;

    public AdvertKind Showing { get; private set; }

    public bool IsShowing => Showing != AdvertKind.None;

    /// <summary>The player may close it now: an interstitial once its countdown is over, a skippable video at any time.</summary>
    public bool CanClose => Showing == AdvertKind.Interstitial && Now >= _closableAt
                            || Showing == AdvertKind.RewardedVideo && _skippable;

    /// <summary>How many adverts it has shown (each interstitial and each video once).</summary>
    public int ShownCount { get; private set; }

    private double Now => World.Clock.Time;

    /// <summary>Shows an interstitial; false (and nothing changes) when an advert is already showing.</summary>
    public bool ShowInterstitial(double closableAfterSeconds, double lengthSeconds)
    {
        if (IsShowing)
        {
            Log.Info("Advert stand-in: an advert is already showing; the interstitial is skipped");
            return false;
        }
        var length = AdSettings.Usable(lengthSeconds, AdSettings.Default.InterstitialSeconds);
        var closable = Math.Min(AdSettings.Usable(closableAfterSeconds, AdSettings.Default.ClosableAfterSeconds), length);
        Begin(AdvertKind.Interstitial, closable, length);
        return true;
    }

    /// <summary>
    /// Shows a rewarded video whose end runs <paramref name="onRewarded"/> once. A video asked for while one
    /// is running adds its reward to that video (each reward once); an interstitial gives way to the video.
    /// </summary>
    /// <param name="onClosed">Runs when the video goes away, after the reward when it was watched to the end.</param>
    /// <param name="skippable">The player may close it before the end, and then gets no reward (the channel SDK's videos).</param>
    public void ShowRewarded(double lengthSeconds, Action onRewarded, Action? onClosed = null, bool skippable = false)
    {
        ArgumentNullException.ThrowIfNull(onRewarded);
        if (Showing == AdvertKind.RewardedVideo)
        {
            if (!_rewards.Contains(onRewarded)) _rewards.Add(onRewarded);
            if (onClosed != null && !_closed.Contains(onClosed)) _closed.Add(onClosed);
            Log.Info("Advert stand-in: a rewarded video is already running; its end gives this reward too");
            return;
        }
        if (Showing == AdvertKind.Interstitial) Log.Info("Advert stand-in: the interstitial gives way to a rewarded video");
        FinishWithoutNotice();
        _rewards.Add(onRewarded);
        if (onClosed != null) _closed.Add(onClosed);
        _skippable = skippable;
        var length = AdSettings.Usable(lengthSeconds, AdSettings.Default.RewardSeconds);
        Begin(AdvertKind.RewardedVideo, length, length);
    }

    /// <summary>The close button (X): closes an interstitial once its countdown is over; otherwise nothing.</summary>
    public void Close()
    {
        if (!CanClose) return;
        Log.Info(Showing == AdvertKind.RewardedVideo
            ? "Advert stand-in: the rewarded video was closed before its end; no reward"
            : "Advert stand-in: the interstitial was closed");
        Finish();
    }

    /// <summary>Esc while the advert shows: closes it when it may be closed. The press never reaches the game.</summary>
    public void Back() => Close();

    private void Begin(AdvertKind kind, double closableAfter, double length)
    {
        if (kind == AdvertKind.Interstitial) _skippable = false;
        Showing = kind;
        ShownCount++;
        _startedAt = Now;
        _closableAt = _startedAt + closableAfter;
        _endsAt = _startedAt + length;
        _shownSeconds = -1;
        if (Picture != null && Products.Count > 0)
        {
            Picture.Sprite = Products[_nextProduct % Products.Count];
            _nextProduct++;
        }
        RewardNote?.SetActive(kind == AdvertKind.RewardedVideo);
        VideoCountdown?.GameObject.SetActive(kind == AdvertKind.RewardedVideo);
        _videoSeconds = -1;
        GameObject.SetActive(true);
        Refresh();
        Log.Info(kind == AdvertKind.Interstitial ? "Advert stand-in: interstitial shown" : "Advert stand-in: rewarded video shown");
    }

    protected override void Update()
    {
        if (!IsShowing) return;
        if (Now >= _endsAt)
        {
            if (Showing == AdvertKind.RewardedVideo) Reward();
            else Log.Info("Advert stand-in: the interstitial ended");
            Finish();
            return;
        }
        Refresh();
    }

    private void Reward()
    {
        Log.Info("Advert stand-in: rewarded video watched to the end");
        var rewards = _rewards.ToArray();
        _rewards.Clear();
        foreach (var reward in rewards)
        {
            try { reward(); }
            catch (Exception ex) { Log.Exception(ex, "Advert stand-in: sending the reward failed"); }
        }
    }

    private void Finish()
    {
        var closed = _closed.ToArray();
        FinishWithoutNotice();
        GameObject.SetActive(false);
        foreach (var notice in closed)
        {
            try { notice(); }
            catch (Exception ex) { Log.Exception(ex, "Advert stand-in: sending the close notice failed"); }
        }
    }

    private void FinishWithoutNotice()
    {
        Showing = AdvertKind.None;
        _rewards.Clear();
        _closed.Clear();
        _skippable = false;
    }

    private void Refresh()
    {
        var now = Now;
        var closable = CanClose;
        if (CloseButton != null) CloseButton.Interactable = closable;
        CloseMark?.SetActive(closable);
        var countTo = Showing == AdvertKind.RewardedVideo ? _endsAt : _closableAt;
        var seconds = closable ? 0 : Math.Max(1, (int)Math.Ceiling(countTo - now - 1e-9));
        if (Countdown != null && seconds != _shownSeconds)
        {
            Countdown.Value = seconds > 0 ? seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
            _shownSeconds = seconds;
        }
        if (VideoCountdown != null && Showing == AdvertKind.RewardedVideo)
        {
            var left = Math.Max(0, (int)Math.Ceiling(_endsAt - now - 1e-9));
            if (left != _videoSeconds)
            {
                VideoCountdown.Value = "0:" + left.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
                _videoSeconds = left;
            }
        }
        if (Progress != null)
        {
            var length = _endsAt - _startedAt;
            Progress.FillAmount = length <= 0 ? 1 : (float)Math.Clamp((now - _startedAt) / length, 0, 1);
        }
    }
}
