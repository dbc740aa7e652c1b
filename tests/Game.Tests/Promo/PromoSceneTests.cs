using TwistEndings.Game.Ads;
using TwistEndings.Game.Boot;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Promo;
using TwistEndings.Game.ServerClient;
using TwistEndings.Game.Tests.ServerClient;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Tools.GameServer;

namespace TwistEndings.Game.Tests.Promo;

/// <summary>The whole game against the local game server: weights at start, the promotion rows, a tap.</summary>
public class PromoSceneTests
{
    private const string SelectRow = "UICanvas/UIRoot/SelectPanel/MoreGames";
    private const string ResultRow = "UICanvas/UIRoot/WinOrDie/MoreGames";

    [Fact]
    public void With_the_local_server_the_game_gets_its_weights_fills_the_rows_and_the_server_records_a_tap()
    {
        using var server = new GameServer(new GameServerOptions { Port = 0, HttpPort = 0 }).Start();
        using var host = new HeadlessHost(contentRoot: TestPaths.Content);
        // a promotion list cached by an earlier run: its games ask for their taps to be reported
        host.App.Preferences.SetString(CrossPromotionHander.CPDataKey, server.Http.PromotionList());
        host.Boot(new TwistGameBoot(new GameBootOptions
        {
            Language = GameLanguageManager.SupportedLanguage.English,
            Server = ServerSettings.Default with { Port = server.Port },
            ServerPing = new FixedPing(),
            Promo = PromoSettings.Default,
        }));
        var net = new Pump(host);
        net.Until(() => GameSceneManager.instance.IsAlive() && GameSceneManager.instance!.isStart, "the selection screen");
        try { net.Until(() => host.Get(SelectRow + "/Icon2").ActiveSelf, "the selection row shows two promoted games"); }
        catch (TimeoutException) { Assert.Fail(string.Join("\n", host.Logs.Lines.Where(l => !l.StartsWith("节点")).TakeLast(60))); }

        Assert.Equal(new[] { 0, 8 }, server.AnsweredCodes);
        Assert.Equal(server.WeightsJson, host.App.Preferences.GetString(AdvertismentManager.AdProbKey));
        Assert.Equal(60f, AdvertismentManager.Instance!.idealProbDic[AdType.FullscreenVideo]["LocalVideo"]);
        Assert.True(host.Get(SelectRow + "/Label").ActiveSelf);
        Assert.False(host.Get(SelectRow + "/Icon3").ActiveSelf); // the list's third game is this one
        var icon = host.Get(SelectRow + "/Icon1");
        var shown = icon.GetComponent<CPImageTap>()!.GameName!;

        host.Tap(icon);
        net.Until(() => server.Taps.Count == 1, "the server records the tap");

        Assert.Equal(shown, server.Taps.Single().PromotedGame);
        Assert.Equal("KPRWD_IOS", server.Taps.Single().Game);
        Assert.Equal(new[] { server.Http.StoreUrl(shown) }, host.Links.Opened);

        GameSceneManager.instance!.lm!.nowlevel = 1;
        GameSceneManager.instance.Die(1);
        host.Step();
        Assert.True(host.Get(ResultRow + "/Icon1").ActiveSelf);
        Assert.True(host.Get(ResultRow + "/Back").ActiveSelf);
    }

    [Fact]
    public void Without_a_server_the_game_starts_and_takes_the_failure_paths()
    {
        using var game = new GameHost();
        var host = game.Host;
        new Pump(host).Until(() => AdvertismentManager.Instance!.idealProbDic.Count == 4, "the empty default weights");
        new Pump(host).Until(() => host.Logs.Lines.Count(l => l.Contains("could not be loaded")) == 2, "the promotion pictures fail");

        Assert.True(host.Logs.Contains("Server ping: -1"));
        Assert.True(host.Logs.Contains("UseLocalData"));
        Assert.False(host.Get(SelectRow + "/Label").ActiveSelf);
        Assert.False(host.Get(SelectRow + "/Icon1").ActiveSelf);
    }

    /// <summary>Frames about 1 ms of real time apart, until a condition holds (bounded).</summary>
    private sealed class Pump(HeadlessHost host)
    {
        public void Until(Func<bool> condition, string what, int maxMs = 10000)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (!condition())
            {
                if (sw.ElapsedMilliseconds > maxMs) throw new TimeoutException("Timed out waiting for: " + what);
                host.Step();
                Thread.Sleep(1);
            }
        }
    }
}
