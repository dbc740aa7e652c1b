using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Game.Ads.StandIns;

namespace TwistEndings.Levels.Tests;

/// <summary>A stuck player fails level 1 and turns to the tip on the result panel, paying with rewarded videos.</summary>
public class TipPlaythroughTests : IDisposable
{
    private const string Panel = "UICanvas/UIRoot/TipPanel";
    /// <summary>
    /// The waits in the tests depend on these times: the pauses of 1.5 and 2 seconds must outlast
    /// the one-second load, and the 5 seconds after an early close must outlast the three-second
    /// reward.
    /// </summary>
    private readonly LevelPlay _play = new(ads: AdSettings.Default with { RewardSeconds = 3, LoadSeconds = 1 });

    public void Dispose() => _play.Dispose();

    private AdvertOverlay? Overlay => _play.Host.World.Service<AdStandIn>()!.Overlay;

    private void FailLevelOne()
    {
        // Without a completed tutorial, entering level 1 would open the tutorial instead.
        _play.CompleteTutorial();
        _play.Enter(1);
        _play.PickUp("Content/LivingRoom/PartyPopper");
        _play.Use(6, "Content/LivingRoom/Grandma/DropArea");
        Assert.Equal("fail", _play.AwaitResult());
        _play.Host.AdvanceSeconds(2); // the fail card has faded in; the next video has loaded
    }

    private void Video(bool watchToTheEnd)
    {
        // The limits are in frames. The overlay may still be null here, hence the null-tolerant
        // read; once a video has shown, the later wait can rely on it.
        _play.Host.RunUntil(() => Overlay?.Showing == AdvertKind.RewardedVideo, 10, "the rewarded video");
        if (watchToTheEnd) _play.Host.RunUntil(() => Overlay!.Showing == AdvertKind.None, 400, "the video's end");
        else _play.Host.Tap("AdvertOverlay/Card/CloseButton");
        _play.Host.Step(3);
    }

    [Fact]
    public void The_tip_then_the_walkthrough_open_after_videos_watched_to_the_end()
    {
        FailLevelOne();
        _play.Host.Tap("UICanvas/UIRoot/WinOrDie/TipButton");
        Assert.True(_play.Host.Get(Panel).ActiveInHierarchy);

        _play.Host.Tap(Panel + "/Root/tip/Cover");
        Video(watchToTheEnd: true);
        Assert.False(_play.Host.Get(Panel + "/Root/tip/Cover").ActiveSelf);
        Assert.Equal(1, CQ.LoadGameData("Level1TipUnlock"));

        _play.Host.AdvanceSeconds(1.5); // the channel SDK loads the next video
        _play.Host.Tap(Panel + "/Root/strategy/StrategyButton");
        Video(watchToTheEnd: true);
        Assert.True(_play.Host.Get(Panel + "/StrategyPanel").ActiveInHierarchy);
        Assert.Equal(1, CQ.LoadGameData("Level1StrategyUnlock"));
        Assert.True(_play.Host.Logs.Contains("回调，显示攻略"));
    }

    [Fact]
    public void A_video_closed_early_opens_nothing()
    {
        FailLevelOne();
        _play.Host.Tap("UICanvas/UIRoot/WinOrDie/TipButton");
        _play.Host.Tap(Panel + "/Root/tip/Cover");
        Video(watchToTheEnd: false);
        // Long enough for a reward that was merely late to appear, so the cover still being there
        // means none was given.
        _play.Host.AdvanceSeconds(5);
        Assert.True(_play.Host.Get(Panel + "/Root/tip/Cover").ActiveSelf);
        Assert.False(CQ.checkKeyExist("Level1TipUnlock"));
        // With the tip still locked, this button brings up the prompt; in the test above, after
        // the tip was unlocked, it started a video.
        _play.Host.Tap(Panel + "/Root/strategy/StrategyButton");
        Assert.True(_play.Host.Get(Panel + "/PromptPanel").ActiveInHierarchy);
    }

    [Fact]
    public void The_tutorial_has_its_own_tip_and_keys()
    {
        _play.Enter(1); // a new player gets the tutorial in level 1's place
        _play.ReadDialogue();
        _play.Host.Tap("UICanvas/UIRoot/GamePanel/TipBtn");
        _play.Settle(); // the bulb's node opens the panel on its next frame
        Assert.True(_play.Host.Get(Panel).ActiveInHierarchy);
        Assert.Equal("The bear wants breakfast. Look left and right: what do bread and honey make?",
            _play.Host.Get(Panel + "/Root/tip/TipText").GetComponent<TwistEndings.Runtime.UI.Text>()!.Value);
        _play.Host.AdvanceSeconds(1.5); // the channel SDK's first video has loaded
        _play.Host.Tap(Panel + "/Root/tip/Cover");
        Video(watchToTheEnd: true);
        // The tutorial stores its tip under level number 0, so paying for it must leave level 1's
        // tip locked.
        Assert.Equal(1, CQ.LoadGameData("Level0TipUnlock"));
        Assert.False(CQ.checkKeyExist("Level1TipUnlock"));
    }
}
