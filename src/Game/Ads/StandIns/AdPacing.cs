using TwistEndings.Game.Ads;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Ads.StandIns;

/// <summary>
/// Decides which non-rewarded adverts (interstitials, full-screen videos, pop-ups, banners) the desktop
/// shows when the game asks for one. The game keeps asking at its usual moments; on the desktop at most
/// one full-screen advert shows per <see cref="AdSettings.PacingSeconds"/> of play, none right after the
/// tutorial or a level that failed to load, none over a level's intro card ("LevelImage" of the level's
/// root), and none at all when
/// <see cref="AdSettings.NonRewarded"/> is off. Rewarded videos are never paced. Play time is the frame
/// clock, which stands still while the game is not running.
/// </summary>
public sealed class AdPacing
{
    private readonly GameWorld _world;
    private readonly AdSettings _settings;
    private double _lastShownAt = double.NegativeInfinity;
    private string? _holdReason;

    public AdPacing(GameWorld world, AdSettings settings)
    {
        _world = world;
        _settings = settings;
    }

    /// <summary>Skips the next full-screen advert the game asks for (the tutorial just ended, a level did not load).</summary>
    public void HoldNext(string reason) => _holdReason = reason;

    /// <summary>Whether a full-screen advert asked for now may show; a yes counts as shown.</summary>
    public bool TryShowFullScreen(string what)
    {
        if (!AllowsNonRewarded(what)) return false;
        if (_holdReason != null)
        {
            Log.Info($"Advert stand-in: {what} skipped ({_holdReason})");
            _holdReason = null;
            return false;
        }
        if (IntroCardShowing())
        {
            Log.Info($"Advert stand-in: {what} skipped (the level's intro card is showing)");
            return false;
        }
        var since = _world.Clock.Time - _lastShownAt;
        if (_settings.PacingSeconds > 0 && since < _settings.PacingSeconds)
        {
            Log.Info($"Advert stand-in: {what} skipped ({since:0} s of play since the last one, {_settings.PacingSeconds:0} s needed)");
            return false;
        }
        _lastShownAt = _world.Clock.Time;
        return true;
    }

    /// <summary>Whether any non-rewarded advert (a banner too) may show at all.</summary>
    public bool AllowsNonRewarded(string what)
    {
        if (_settings.NonRewarded) return true;
        Log.Info($"Advert stand-in: {what} not shown (non-rewarded adverts are off)");
        return false;
    }

    // The decision comes a frame after the request, so a Retry's advert sees the restarted level's card.
    private bool IntroCardShowing()
    {
        foreach (var level in _world.FindAll<InitLevelDataManager>())
            if (level.GameObject.Find("LevelImage")?.ActiveInHierarchy == true) return true;
        return false;
    }
}
