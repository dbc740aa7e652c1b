/*
 * Boots the whole game three ways: with a local game server, with a port nobody listens on, and
 * offline. Each test steps the headless host until a condition holds, through Pump when real
 * network or background work has to catch up, and then checks the icon rows, the stored weights,
 * the server's records or the log. The game's managers are reached through static instances, so a
 * test that needs two games disposes the first before it boots the second.
 */
using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Promo;
using TwistEndings.Game.ServerClient;
using TwistEndings.Game.Tests.ServerClient;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.TestSupport;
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
        // Port 0 lets the system pick free ports. The server has to run before the game is built,
        // because the options below take its port and its promotion list.
        using var server = new GameServer(new GameServerOptions { Port = 0, HttpPort = 0 }).Start();
        // a promotion list cached by an earlier run: its games ask for their taps to be reported
        using var game = new GameTestHost(new GameTestOptions
        {
            Start = GameStart.Boot,
            Adverts = true,
            Offline = false,
            BeforeBoot = h => h.App.Preferences.SetString(CrossPromotionHander.CPDataKey, server.Http.PromotionList()),
            Server = ServerSettings.Default with { Port = server.Port },
            ServerPing = new FixedPing(),
            Promo = PromoSettings.Default,
        });
        var host = game.Host;
        var net = new Pump(host);
        net.Until(() => GameSceneManager.instance.IsAlive() && GameSceneManager.instance!.isStart, "the selection screen");
        // The pictures arrive after the selection screen is up, so the row needs a wait of its
        // own.
        net.Until(() => host.Get(SelectRow + "/Icon2").ActiveSelf, "the selection row shows two promoted games");

        // Checked before the tap, whose report would add another code.
        Assert.Equal(new[] { 0, 8 }, server.AnsweredCodes);
        // The weights are stored as the text the server sent; the next line shows that they were
        // parsed as well.
        Assert.Equal(server.WeightsJson, host.App.Preferences.GetString(AdvertismentManager.AdProbKey));
        Assert.Equal(60f, AdvertismentManager.Instance!.idealProbDic[AdType.FullscreenVideo]["LocalVideo"]);
        Assert.True(host.Get(SelectRow + "/Label").ActiveSelf);
        Assert.False(host.Get(SelectRow + "/Icon3").ActiveSelf); // the list's third game is this one
        var icon = host.Get(SelectRow + "/Icon1");
        // Which game sits in the first icon depends on a draw, so its name is read from the icon
        // instead of being fixed.
        var shown = icon.GetComponent<CPImageTap>()!.GameName!;

        host.Tap(icon);
        net.Until(() => server.Taps.Count == 1, "the server records the tap");

        Assert.Equal(shown, server.Taps.Single().PromotedGame);
        Assert.Equal("KPRWD_IOS", server.Taps.Single().Game);
        Assert.Equal(new[] { server.Http.StoreUrl(shown) }, host.Links.Opened);

        // Sets a level and ends it directly, which brings up the result screen without playing.
        GameSceneManager.instance!.lm!.nowlevel = 1;
        GameSceneManager.instance.Die(1);
        host.Step();
        Assert.True(host.Get(ResultRow + "/Icon1").ActiveSelf);
        Assert.True(host.Get(ResultRow + "/Back").ActiveSelf);
    }

    [Fact]
    public void Without_a_server_the_game_starts_as_fast_and_takes_the_failure_paths()
    {
        // RunUntil returns the number of frames it took, which makes the two starts comparable.
        int FramesToSelection(HeadlessHost host) =>
            host.RunUntil(() => GameSceneManager.instance.IsAlive() && GameSceneManager.instance!.isStart, 400, "the selection screen");

        int offlineFrames;
        // Disposed before the second game boots, leaving only the frame count behind.
        using (var offline = new GameTestHost(new GameTestOptions { Start = GameStart.Boot, Adverts = true }))
            offlineFrames = FramesToSelection(offline.Host);
        // Nothing is expected to listen on this loopback port, so the picture downloads fail
        // without leaving the machine.
        const string closed = "http://127.0.0.1:1/";
        using var game = new GameTestHost(new GameTestOptions
        {
            Start = GameStart.Boot,
            Adverts = true,
            Offline = false,
            Server = ServerSettings.Default with { Port = NetRig.UnusedPort(), ConnectWaitMs = 300, OpeningWaitMs = 200 },
            ServerPing = new FixedPing(),
            Promo = new PromoSettings { BannerUrl = closed + "b.png", IconUrl = closed + "i.png", StoreUrl = closed + "store" },
        });
        var host = game.Host;

        // Exactly equal: trying to reach the server must not hold up the start by a single frame.
        Assert.Equal(offlineFrames, FramesToSelection(host));
        var pump = new Pump(host);
        // The failure path still fills in an entry for each of four kinds of advert, so waiting
        // for 4 means that it has run.
        pump.Until(() => AdvertismentManager.Instance!.idealProbDic.Count == 4, "the empty default weights");
        // Two lines, one for the banner and one for the icon. Only after both failures do the
        // hidden icons below mean anything.
        pump.Until(() => host.Logs.Lines.Count(l => l.Contains("could not be loaded")) == 2, "the promotion pictures fail");

        Assert.True(host.Logs.Contains("Unable to connect to server. Error occured: "));
        Assert.True(host.Logs.Contains("UseLocalData"));
        Assert.False(host.Get(SelectRow + "/Label").ActiveSelf);
        Assert.False(host.Get(SelectRow + "/Icon1").ActiveSelf);
    }

    [Fact]
    public void An_offline_run_opens_no_socket_and_downloads_nothing()
    {
        using var game = new GameHost();
        // Waits until the start-up work has taken its failure path; checking the log earlier would
        // prove little about what it leaves out.
        new Pump(game.Host).Until(() => AdvertismentManager.Instance!.idealProbDic.Count == 4, "the empty default weights");
        new Pump(game.Host).Until(() => game.Host.Logs.Lines.Count(l => l.Contains("no downloads in this run")) == 2, "no picture is fetched");

        Assert.True(game.Host.Logs.Contains("Server ping: -1"));
        // The two spaces belong to the text searched for; with one space this check could pass
        // without testing anything.
        Assert.False(game.Host.Logs.Contains("connecting  to"));
    }

    /// <summary>Frames about 1 ms of real time apart, until a condition holds (bounded).</summary>
    private sealed class Pump(HeadlessHost host)
    {
        /// <summary>
        /// Checks the condition before the first step, so one that already holds costs no frame.
        /// The limit is real time, not frames, because sockets and background tasks do not follow
        /// the game's clock; the short sleep gives them room to run.
        /// </summary>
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
