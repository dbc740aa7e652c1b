using TwistEndings.Game.Ads;
using TwistEndings.Game.Ads.StandIns;

namespace TwistEndings.Levels.Tests;

/// <summary>The adverts a new player meets on the desktop: none right after the tutorial.</summary>
public class AdvertPacingPlaythroughTests : IDisposable
{
    private readonly LevelPlay _play = new(ads: AdSettings.Default);

    public void Dispose() => _play.Dispose();

    [Fact]
    public void Skipping_the_tutorial_leads_back_to_the_selection_without_an_advert()
    {
        _play.Enter(1);
        _play.ReadDialogue();
        // Taken before the skip, so only requests made afterwards count.
        var asked = _play.Host.World.Service<AdStandIn>()!.AdActivity.CallCount("showInterstitialAd");
        _play.Tap("Content/Picnic/Skip");
        _play.Host.RunUntil(() => _play.Scene.selectPanel!.ActiveSelf, 120, "back on the selection");
        _play.Host.Step(3);
        var standIn = _play.Host.World.Service<AdStandIn>()!;
        Assert.True(standIn.AdActivity.CallCount("showInterstitialAd") > asked); // the game asked as usual
        // No overlay at all counts as no advert.
        Assert.NotEqual(AdvertKind.Interstitial, standIn.Overlay?.Showing ?? AdvertKind.None);
        Assert.True(_play.Host.Logs.Contains("the tutorial just ended"));
    }
}
