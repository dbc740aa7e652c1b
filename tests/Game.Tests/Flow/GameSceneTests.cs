using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Flow;

public class GameSceneTests : IDisposable
{
    private readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    private Image Overlay => _game.Scene.img!;

    [Theory]
    [InlineData(0.25f, 0.25)]
    [InlineData(0.0001f, 0.001)]
    public void The_black_screen_fades_waits_runs_and_fades_back_blocking_taps_throughout(float fade, double wait)
    {
        var blackAt = -1.0;
        var whenBlack = Observable.Defer(() =>
        {
            blackAt = _game.World.Clock.Time;
            return Observable.Return(Unit.Default);
        });
        var started = _game.World.Clock.Time;
        var done = false;
        using var sub = _game.Scene.ShowBlackScreen(whenBlack, null, fade).Subscribe(_ => { }, _ => done = true);
        Assert.True(Overlay.RaycastTarget);
        _game.Host.RunUntil(() => done, 200, "the transition ends");
        // the fade runs during the wait: the screen is dark after one wait, clear after two
        Assert.True(blackAt - started >= wait - 1e-6 && blackAt - started < wait + 0.1, $"black at {blackAt - started}");
        Assert.True(_game.World.Clock.Time - started >= 2 * wait - 1e-6);
        Assert.False(Overlay.RaycastTarget);
        Assert.Equal(0, Overlay.Color.A, 3);
    }

    public static TheoryData<string> LevelsThatCannotBeShown => new() { "no record", "a record without a scene", "next after the last level" };

    [Theory]
    [MemberData(nameof(LevelsThatCannotBeShown))]
    public void A_level_that_cannot_be_shown_returns_to_the_selection_with_a_message(string why)
    {
        new GameObject(_game.World, "Leftover", _game.Scene.SceneRoot);
        _game.Scene.ShowGamePanel();
        switch (why)
        {
            case "no record":
                _game.Levels.LoadLevel(29);
                break;
            case "a record without a scene":
                _game.World.Service<ResourceStore>()!.Load<SceneInfo>("Data/Levels/1")!.SceneGo = null;
                _game.Levels.LoadLevel(1);
                break;
            default:
                _game.Levels.nowlevel = 30;
                _game.Scene.NextBtn();
                Assert.Equal(30, _game.Levels.nowlevel); // nothing past the last level is loaded
                break;
        }
        _game.Host.Step(2);
        Assert.DoesNotContain(_game.Scene.SceneRoot!.Children, c => !c.IsDestroyed);
        Assert.True(_game.Scene.selectPanel!.ActiveSelf);
        Assert.False(_game.Scene.gamePanel!.ActiveSelf);
        if (why == "next after the last level") return;

        var message = _game.Host.Get("UICanvas/MessagePanel");
        Assert.True(message.ActiveSelf);
        Assert.Equal("This level isn't ready yet. Coming soon!", message.Find("Card/Text")!.GetComponent<Text>()!.Value);
        Assert.False(message.Find("Card/Button2")!.ActiveSelf); // a notice: one button, "OK"
        Assert.Equal("OK", message.Find("Card/Button1/Text")!.GetComponent<Text>()!.Value);
        _game.Host.Tap(message.Find("Card/Button1")!);
        _game.Host.Step(2);
        Assert.False(message.ActiveSelf);
        Assert.True(_game.Scene.selectPanel.ActiveSelf);
    }

    private sealed class CountingRecorder : Component, IActivationRecorder
    {
        public int Calls;
        public void CheckActivation() => Calls++;
    }

    [Fact]
    public void Remembered_activations_are_reapplied_once_per_object()
    {
        var a = new GameObject(_game.World, "A", _game.Scene.SceneRoot, active: false).AddComponent<CountingRecorder>();
        var b = new GameObject(_game.World, "B", a.GameObject).AddComponent<CountingRecorder>();
        _game.Scene.ReSetActivation();
        Assert.Equal((1, 1), (a.Calls, b.Calls));
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void Leaving_levels_5_10_and_15_shows_the_rating_prompt(int level, bool shown)
    {
        _game.Levels.nowlevel = level;
        var root = new GameObject(_game.World, "Level", _game.Scene.SceneRoot, active: false);
        var caption = new GameObject(_game.World, "LevelImage", root);
        var back = new GameObject(_game.World, "BackImage", caption);
        new GameObject(_game.World, "Text", back).AddComponent<Text>();
        root.AddComponent<InitLevelDataManager>();
        root.SetActive(true);
        Assert.Equal($"Level {level}", back.Find("Text")!.GetComponent<Text>()!.Value);
        _game.Scene.ClearRoots();
        _game.Host.Step();
        Assert.Equal(shown, _game.Scene.pinJia!.ActiveSelf);
    }

    [Fact]
    public void The_rating_prompt_stops_asking_once_rated()
    {
        _game.Scene.showPJ();
        _game.Host.Tap("UICanvas/UIRoot/PinJia/Card/Rate");
        Assert.False(_game.Scene.pinJia!.ActiveSelf);
        _game.Scene.showPJ();
        Assert.False(_game.Scene.pinJia.ActiveSelf);
    }

    [Fact]
    public void Force_win_opens_every_level()
    {
        new GameObject(_game.World, "Cheat").AddComponent<ForceWinScript>().WinGame();
        Assert.Equal(25, CQ.LoadGameData("nowlockLevel"));
        Assert.True(_game.Host.Get("UICanvas/UIRoot/WinOrDie").ActiveSelf);
    }
}

public class AdvertTransitionTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly Recorder _ads = new();

    private sealed class Recorder : TwistEndings.Game.Ads.IAdBridge
    {
        public int Interstitials;
        public void showInterstitialAd() => Interstitials++;
        public void showRewardAd(Action onReward) => onReward();
    }

    public AdvertTransitionTests() => TwistEndings.Game.Ads.AdvertismentManager.Bridge = _ads;

    public void Dispose()
    {
        TwistEndings.Game.Ads.AdvertismentManager.Bridge = null;
        _game.Dispose();
    }

    [Fact]
    public void Every_return_to_the_selection_and_every_retry_asks_for_an_advert_but_the_first_selection_does_not()
    {
        Assert.Equal(0, _ads.Interstitials); // the first selection after start-up
        var gsm = _game.Scene;
        gsm.ShowGamePanel();
        gsm.ShowSelectPanel(); // back during play: an interstitial
        Assert.Equal(1, _ads.Interstitials);
        gsm.Win(0);
        gsm.ShowSelectPanel(); // after a result: a full-screen video (the same bridge call)
        Assert.Equal(2, _ads.Interstitials);
        gsm.Die(1);
        gsm.ResBtn(); // retry after a result
        Assert.Equal(3, _ads.Interstitials);
        gsm.Win(0);
        gsm.NextBtn(); // won, to the next level: nothing here
        Assert.Equal(3, _ads.Interstitials);
    }
}
