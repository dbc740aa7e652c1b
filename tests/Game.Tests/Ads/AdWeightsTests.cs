/*
 * Tests how the advertising front gets its brand weights and turns them into an order. WeightsRig
 * prepares a world, a local game server and an optional cached table; the test then calls Wake,
 * waits for the weights and reads the front's dictionaries. The weights come from the server's
 * answer, from the cache if that fails, or from empty default tables. Static state such as the
 * random draw and the registered adapters is put back when the rig is disposed, so every test has
 * to dispose its rig.
 */
using TwistEndings.Game.Ads;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Promo;
using TwistEndings.Game.Tests.ServerClient;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.HostSystem;
using TwistEndings.Runtime.Storage;
using TwistEndings.Tools.GameServer;

namespace TwistEndings.Game.Tests.Ads;

/// <summary>The advertising front on a bare world, its weights fetched from the local game server.</summary>
public sealed class WeightsRig : IDisposable
{
    public WeightsRig(bool serverRunning = true, Action<GameServer>? server = null, string? cachedAdProb = null,
        Func<Game.ServerClient.ServerSettings, Game.ServerClient.ServerSettings>? adjust = null)
    {
        // The short waits let a run without a server reach its fallback quickly. An "adjust"
        // passed by the caller replaces them and is not added on top.
        Net = new NetRig(adjust ?? (s => s with { ConnectWaitMs = 400, OpeningWaitMs = 300 }), serverRunning: serverRunning);
        // The server's answer and the cached table are set up here, before Wake, because waking
        // the front starts the request that may fall back to the cache.
        server?.Invoke(Net.Server);
        if (cachedAdProb != null) Prefs.SetString(AdvertismentManager.AdProbKey, cachedAdProb);
        CrossPromotionHander.Configure(new PromoSettings
        {
            BannerUrl = Net.Server.Http.PictureUrl("mvzn-banner.png"),
            IconUrl = Net.Server.Http.PictureUrl("mvzn-icon.png"),
            StoreUrl = Net.Server.Http.StoreUrl("MVZN"),
        }, Prefs, World.Service<AppServices>()!);
        FrameDispatcher.Create(World);
        // Hub state outlives a single world, so it is reset before this rig's scene objects
        // appear.
        GameSceneReferenceHandler.ResetForNewRun();
    }

    public NetRig Net { get; }
    public GameWorld World => Net.Host.World;
    public Preferences Prefs => World.Service<Preferences>()!;
    public AdvertismentManager? Manager { get; private set; }

    public AdvertismentManager Wake()
    {
        Manager = new GameObject(World, "GameManagers").AddComponent<AdvertismentManager>();
        return Manager;
    }

    /// <summary>Until the weights are in (from the server, the cache or the defaults) and the promotion has started.</summary>
    public void WaitForWeights() => Net.PumpUntil(() => Net.Logged("UseLocalData") || Net.Logged("do not parse"), "the advert weights are set");

    public void Dispose()
    {
        // Restores the random draw that tests replace with constants. The upper bound of Next is
        // exclusive, so the +1 makes exactly 1 possible, and the range runs from 0 to 1 with both
        // ends included. A float holds every whole number up to 2^24 exactly, so no step is lost
        // in the division.
        AdvertismentManager.DrawUnit = () => Random.Shared.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        AdAdapters.Clear();
        Net.Dispose();
    }
}

public class AdWeightsTests
{
    // With equal ideal weights, a brand skipped n times weighs 1 + 0.1 × n^1.5 times as much.
    [Theory]
    [InlineData(0, 50f)]
    [InlineData(1, 55f)]
    [InlineData(2, 64.14214f)]
    [InlineData(4, 90f)]
    [InlineData(9, 185f)]
    public void A_brand_grows_with_the_skips_since_it_was_chosen(int skips, float weight) =>
        Assert.Equal(weight, AdvertismentManager.GrownWeight(50f, skips), 4);

    [Fact]
    public void The_server_table_is_loaded_cached_and_two_choices_of_a_leave_b_at_64_14()
    {
        // "Spinner" is no known advert type: it is left out of the tables, yet the text is cached
        // exactly as received.
        using var rig = new WeightsRig(server: s => s.WeightsJson = "{\"Interstitial\":{\"a\":50,\"b\":50},\"Spinner\":{\"x\":1}}");
        var m = rig.Wake();
        rig.WaitForWeights();

        Assert.True(rig.Net.Logged("send request -- code:8, content:{\"REQUEST_ID\":0,\"REQUEST_CODE\":null,\"REQUEST_CONTENT\":\"KPRWD_ADPROB_IOS\",\"REQUEST_CONTENT2\":null}"));
        Assert.Equal(rig.Net.Server.WeightsJson, rig.Prefs.GetString("AdProb"));
        Assert.Equal(new[] { AdType.Interstitial }, m.idealProbDic.Keys);

        m.UpdateAdOrder(AdType.Interstitial, "a");
        // Each choice of "a" sets its own counter to 0 and raises that of "b" by one, so two
        // choices leave 0 and 2.
        m.UpdateAdOrder(AdType.Interstitial, "a");
        Assert.Equal(0, m.adCounterDic[AdType.Interstitial]["a"]);
        Assert.Equal(2, m.adCounterDic[AdType.Interstitial]["b"]);
        // The score is the grown weight times the draw, so a draw of 1 shows the weight itself: 50
        // × (1 + 0.1 × 2^1.5) = 64.14.
        AdvertismentManager.DrawUnit = () => 1f;
        Assert.Equal(64.14214f, m.GetAdOrder(AdType.Interstitial, "b"), 4);
        // every log entry stays on one line: the line's leading line break is written escaped
        Assert.True(rig.Net.Logged("\\n====================b:64.142136=>64.142136"), string.Join(" | ", rig.Net.Host.Logs.Lines.Where(l => l.Contains("===="))));
        AdvertismentManager.DrawUnit = () => 0.5f;
        // "a" has no skips and keeps its weight of 50, which a draw of 0.5 halves.
        Assert.Equal(25f, m.GetAdOrder(AdType.Interstitial, "a"), 4);
    }

    [Fact]
    public void A_first_run_without_network_has_four_empty_tables_and_the_lowest_score()
    {
        using var rig = new WeightsRig(serverRunning: false);
        var m = rig.Wake();
        rig.WaitForWeights();

        Assert.Equal(new[] { AdType.FullscreenVideo, AdType.RewardVideo, AdType.Banner, AdType.Feed }, m.idealProbDic.Keys);
        Assert.All(m.idealProbDic.Values, Assert.Empty);
        Assert.Equal(m.idealProbDic.Keys, m.adCounterDic.Keys);
        // The lowest float is returned both for a type without a table, as Interstitial here, and
        // for an unknown brand in an existing table. Such a brand thus never outranks one with a
        // weight.
        Assert.Equal(-3.4028235e38f, m.GetAdOrder(AdType.Interstitial, "any"));
        Assert.Equal(-3.4028235e38f, m.GetAdOrder(AdType.Banner, "any"));
        m.UpdateAdOrder(AdType.Banner, "any");
        // Updating an unknown brand must not add it to the counters, and the default tables are
        // not written to the cache.
        Assert.Empty(m.adCounterDic[AdType.Banner]);
        Assert.False(rig.Prefs.HasKey("AdProb"));
    }

    /// <summary>
    /// The first case is a well-formed table under a different answer id, the other two are
    /// unusable tables under id 1. None may overwrite the cache, so an answer has to be checked and
    /// parsed before it is stored.
    /// </summary>
    [Theory]
    [InlineData(2, "{\"Banner\":{\"server\":1}}")]
    [InlineData(1, "{\"Banner\":{\"server\":\"heavy\"}}")]
    [InlineData(1, "not json")]
    public void A_refused_or_malformed_answer_keeps_the_cache_and_loads_it(int answerId, string table)
    {
        const string cached = "{\"RewardVideo\":{\"cachedBrand\":30}}";
        using var rig = new WeightsRig(cachedAdProb: cached, server: s =>
        {
            s.WeightsAnswerId = answerId;
            s.WeightsJson = table;
        });
        var m = rig.Wake();
        rig.WaitForWeights();

        Assert.Equal(cached, rig.Prefs.GetString("AdProb"));
        Assert.Equal(30f, m.idealProbDic[AdType.RewardVideo]["cachedBrand"]);
        Assert.Equal(0, m.adCounterDic[AdType.RewardVideo]["cachedBrand"]);
        // The cache is used alone, with neither the server's Banner table nor the four empty
        // defaults mixed in.
        Assert.Single(m.idealProbDic);
    }

    [Fact]
    public void A_cache_that_does_not_parse_leaves_the_tables_empty_and_starts_no_promotion()
    {
        using var rig = new WeightsRig(serverRunning: false, cachedAdProb: "{broken");
        var m = rig.Wake();
        rig.WaitForWeights();
        // The wait above already ends at the parse error, so the world runs on a little to catch a
        // promotion that starts late.
        rig.Net.PumpFor(50);

        Assert.Empty(m.idealProbDic);
        Assert.Contains(rig.Net.Host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"AdProb\" do not parse"));
        Assert.False(rig.Net.Logged("UseLocalData"));
    }
}
